/*
 * Writes JSON values into object fields through reflection. Bind looks up each name in the target
 * type's stored fields, and Convert turns the value into the field's type, calling itself for list
 * elements, dictionary entries, curve keys and nested members. Engine objects are not built here
 * but looked up through the context's resolver. A converter that returns false has already
 * reported the problem to the BindContext, so its caller just skips the value or puts a default in
 * its place. The member maps found by reflection are cached per type and shared by all binds.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Sets an object's stored fields from JSON values: its public fields unless [NotStored] (or
/// [NonSerialized]) and its [Stored] non-public ones. Values may be numbers, flags, texts, enums,
/// engine value types, curves, arrays, lists, text-keyed dictionaries, nested records, classes and
/// structs, and the reference forms {"ref"}, {"asset"} and {"template"}. A value that doesn't fit
/// its field is reported once and the field keeps what it had.
/// </summary>
public static class FieldBinder
{
    /// <summary>
    /// A field's own value has depth 0 and each step into an element or member adds one, so depth
    /// 33 is refused. This bounds the recursion for types that contain themselves, where the file
    /// alone decides how deep the nesting goes.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>
    /// Filled on first use of a type and then shared between threads. Two threads may build the
    /// same map at once, which does no harm because both get equal content and one is kept. The
    /// maps must not be changed after that.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_storedFields = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> s_dataMembers = new();

    /// <summary>Sets each named field of the target; returns how many were set.</summary>
    public static int Bind(object target, IEnumerable<KeyValuePair<string, JsonElement>> fields, BindContext ctx)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Names must match exactly here, including case. Members of nested data are looked up more
        // loosely, see FindMember.
        var stored = StoredFields(target.GetType());
        int set = 0;
        foreach (var (name, value) in fields)
        {
            if (!stored.TryGetValue(name, out var field))
            {
                ctx.Report(name, $"{target.GetType().Name} has no stored field of that name; ignored", LogLevel.Warning);
                continue;
            }
            // Convert has reported the reason already, so a second report here would count the
            // problem twice. The remaining fields are still bound.
            if (!TryConvert(value, field.FieldType, name, ctx, out var converted)) continue;
            try
            {
                // A JSON null for a reference-type field arrives here as a converted null and
                // clears the field; it does not mean "leave as is".
                field.SetValue(target, converted);
                set++;
            }
            catch (Exception e) when (e is ArgumentException or FieldAccessException or TargetException)
            {
                ctx.Report(name, $"could not be set ({e.Message})");
            }
        }
        return set;
    }

    /// <summary>The stored fields of a type by name (the most derived one wins a name clash).</summary>
    public static IReadOnlyDictionary<string, FieldInfo> StoredFields(Type type) => s_storedFields.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // The walk goes from the derived type up and TryAdd keeps the first entry, which is how
        // the most derived field wins. DeclaredOnly with a step per base type is needed because
        // GetFields on a derived type leaves out the private fields of its bases. The walk stops
        // before the engine's Object, so the fields declared there can't be set from a file.
        for (var x = t; x != null && x != typeof(object) && x != typeof(Object) && x != typeof(ValueType); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsStored(f)) map.TryAdd(f.Name, f);
        return map;
    });

    public static bool IsStored(FieldInfo f)
    {
        // Constants, statics and readonly fields are out even when marked [Stored]. A type with
        // readonly data can still receive it through a constructor, see ConvertData.
        if (f.IsStatic || f.IsLiteral || f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        if (f.IsDefined(typeof(NotStoredAttribute), true)) return false;
        // The hidden fields behind auto-properties carry this attribute. They are refused even if
        // marked [Stored], so a file can't address them by their generated names.
        if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) return false;
        return f.IsPublic || f.IsDefined(typeof(StoredAttribute), true);
    }

    /// <summary>Converts one JSON value to the type; reports and returns false when it doesn't fit.</summary>
    public static bool TryConvert(JsonElement value, Type type, string path, BindContext ctx, out object? result) =>
        Convert(value, type, path, ctx, 0, out result);

    /// <summary>
    /// Picks the converter by target type, and the order of the tests matters: references, scalars,
    /// engine values, collections and curves must be caught before the general data case at the
    /// end, which would treat some of them as plain objects with members. False means the problem
    /// was reported and the result is not to be used. True may still come with reports, since a
    /// list with one bad element is converted all the same.
    /// </summary>
    private static bool Convert(JsonElement v, Type t, string path, BindContext ctx, int depth, out object? result)
    {
        result = null;
        if (depth > MaxDepth) return Fail(ctx, path, "values are nested too deeply");

        // For int? and the like, null is a valid value and anything else is converted as the plain
        // type; reflection accepts the boxed int for an int? field.
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null)
        {
            if (v.ValueKind == JsonValueKind.Null) return true;
            t = underlying;
        }
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Covers texts, lists, classes and engine references alike, so null is the way to
            // store an empty reference without a "dangling" report.
            if (!t.IsValueType) return true;
            return Fail(ctx, path, $"expected {Expected(t)}, found null");
        }

        // Has to come before the data case, or an object in the file would be built as a new
        // engine object instead of being looked up.
        if (typeof(Object).IsAssignableFrom(t)) return ConvertReference(v, t, path, ctx, out result);
        if (t == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.String) return Mismatch(ctx, path, t, v);
            result = v.GetString();
            return true;
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Mismatch(ctx, path, t, v);
            result = v.GetBoolean();
            return true;
        }
        if (t.IsEnum) return ConvertEnum(v, t, path, ctx, out result);
        if (IsNumber(t)) return ConvertNumber(v, t, path, ctx, out result);
        if (t == typeof(char))
        {
            // Length counts UTF-16 units, so a character outside the basic plane, such as an
            // emoji, has length 2 and is refused.
            if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length != 1) return Mismatch(ctx, path, t, v);
            result = v.GetString()![0];
            return true;
        }
        if (t == typeof(LayerMask)) return ConvertLayerMask(v, path, ctx, out result);
        if (TryEngineValue(v, t, out result, out bool handled)) return true;
        // Handled with no success means no accepted form matched. When handled is false the type
        // is either not an engine value or the value is an object, and the tests below go on with
        // it.
        if (handled) return Mismatch(ctx, path, t, v);

        if (t.IsArray)
        {
            // Rules out int[,] but not int[][], which is a rank 1 array whose elements are arrays.
            if (t.GetArrayRank() != 1) return Fail(ctx, path, $"fields of type {t.Name} can't be stored");
            if (v.ValueKind != JsonValueKind.Array) return Mismatch(ctx, path, t, v);
            var element = t.GetElementType()!;
            var array = Array.CreateInstance(element, v.GetArrayLength());
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                // A bad element leaves its slot at the type's default, so the later ones keep
                // their index: [1, "x", 3] for an int[] gives 1, 0, 3 and one report for
                // "path[1]".
                if (Convert(item, element, $"{path}[{i}]", ctx, depth + 1, out var e)) array.SetValue(e, i);
                i++;
            }
            result = array;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (v.ValueKind != JsonValueKind.Array) return Mismatch(ctx, path, t, v);
            var element = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                // The list grows as it is read, so a bad element needs an explicit default here to
                // keep the following ones at their positions.
                list.Add(Convert(item, element, $"{path}[{i}]", ctx, depth + 1, out var e) ? e : Default(element));
                i++;
            }
            result = list;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.Object) return Mismatch(ctx, path, t, v);
            var valueType = t.GetGenericArguments()[1];
            var dict = (IDictionary)Activator.CreateInstance(t)!;
            // Unlike in lists, an entry that fails is left out, as no position depends on it. When
            // a key occurs twice, the later value that converts replaces the earlier one.
            foreach (var p in v.EnumerateObject())
                if (Convert(p.Value, valueType, $"{path}.{p.Name}", ctx, depth + 1, out var e)) dict[p.Name] = e;
            result = dict;
            return true;
        }
        // Must precede the data case: a curve would pass as plain data there, but then a bare list
        // of keys would not be accepted.
        if (IsCurve(t, out var keysProperty)) return ConvertCurve(v, t, keysProperty!, path, ctx, depth, out result);
        if (!CanHoldData(t)) return Fail(ctx, path, $"fields of type {t.Name} can't be stored");
        return ConvertData(v, t, path, ctx, depth, out result);
    }

    // ---- references ----

    private static bool ConvertReference(JsonElement v, Type t, string path, BindContext ctx, out object? result)
    {
        result = null;
        if (v.ValueKind != JsonValueKind.Object || !TryReferenceForm(v, out var form, out var key))
            return Fail(ctx, path, $"expected {{\"ref\": ...}}, {{\"asset\": ...}} or {{\"template\": ...}} for a {t.Name}, found {JsonValues.Describe(v)}");
        string? error;
        // TryReferenceForm lets three names through, so the last arm can stand for "template".
        object? found = form switch
        {
            "ref" => ctx.Resolver.ResolveRef(key, t, out error),
            "asset" => ctx.Resolver.ResolveAsset(key, t, out error),
            _ => ctx.Resolver.ResolveTemplate(key, t, out error),
        };
        if (found == null) return Fail(ctx, path, $"dangling {form} '{key}': {error ?? "not found"}");
        // The type is checked here because array and list elements are stored without a try block;
        // an object of the wrong type would otherwise throw out of the whole bind.
        if (!t.IsInstanceOfType(found)) return Fail(ctx, path, $"{form} '{key}' is a {found.GetType().Name}, not a {t.Name}");
        result = found;
        return true;
    }

    /// <summary>True for an object with one property "ref", "asset" or "template" holding a text.</summary>
    public static bool TryReferenceForm(JsonElement v, out string form, out string key)
    {
        form = key = "";
        if (v.ValueKind != JsonValueKind.Object) return false;
        int n = 0;
        foreach (var p in v.EnumerateObject())
        {
            // Stops at a second property, so {"ref": "a", "x": 1} is no reference, and neither is
            // an empty object. Form and key may already be filled when this returns false and must
            // then be ignored.
            if (++n > 1 || p.Name is not ("ref" or "asset" or "template") || p.Value.ValueKind != JsonValueKind.String) return false;
            form = p.Name;
            key = p.Value.GetString()!;
        }
        return n == 1;
    }

    // ---- scalars ----

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    private static bool ConvertNumber(JsonElement v, Type t, string path, BindContext ctx, out object? result)
    {
        result = null;
        if (v.ValueKind != JsonValueKind.Number) return Mismatch(ctx, path, t, v);
        bool ok;
        if (t == typeof(float))
        {
            // Reads through double so that overflow can be seen: 1e39 is a finite double but
            // becomes infinity as a float, and is refused rather than stored. Digits beyond float
            // precision are rounded without a report.
            ok = v.TryGetDouble(out double d) && (float.IsFinite((float)d) || !double.IsFinite(d));
            result = (float)d;
        }
        else if (t == typeof(double)) { ok = v.TryGetDouble(out double d); result = d; }
        else if (t == typeof(decimal)) { ok = v.TryGetDecimal(out decimal d); result = d; }
        else if (t == typeof(int)) { ok = v.TryGetInt32(out int i); result = i; }
        else if (t == typeof(long)) { ok = v.TryGetInt64(out long i); result = i; }
        else if (t == typeof(short)) { ok = v.TryGetInt16(out short i); result = i; }
        else if (t == typeof(byte)) { ok = v.TryGetByte(out byte i); result = i; }
        else if (t == typeof(uint)) { ok = v.TryGetUInt32(out uint i); result = i; }
        else if (t == typeof(ulong)) { ok = v.TryGetUInt64(out ulong i); result = i; }
        else if (t == typeof(ushort)) { ok = v.TryGetUInt16(out ushort i); result = i; }
        else { ok = v.TryGetSByte(out sbyte i); result = i; }
        // The integer readers fail on fractions and on values outside the type's range, so 2.5 for
        // an int or 300 for a byte ends here instead of being cut to fit.
        if (!ok)
        {
            // The branches above have boxed a value even when the read failed; clear it so that no
            // caller sees a wrong number.
            result = null;
            return Fail(ctx, path, $"{v.GetRawText()} is not {Expected(t)}");
        }
        return true;
    }

    private static bool ConvertEnum(JsonElement v, Type t, string path, BindContext ctx, out object? result)
    {
        result = null;
        // Decides how strict the check is: a [Flags] enum takes combinations such as "A, B" or a
        // number with several bits, while other enums must end up at a defined value.
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (v.ValueKind == JsonValueKind.String)
        {
            // Enum.TryParse would also accept "3" as the value 3, hence the test of the first
            // character. The exact spelling is tried before the one ignoring case, so that of two
            // names differing just in case the one written is found.
            var s = v.GetString()!.Trim();
            // Numbers in texts are not names.
            if (s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-'
                && (Enum.TryParse(t, s, false, out var e) || Enum.TryParse(t, s, true, out e))
                && (flags || Enum.IsDefined(t, e!)))
            {
                result = e;
                return true;
            }
            return Fail(ctx, path, $"'{s}' is not {Expected(t)}");
        }
        // A fraction or a number too large for a long fails TryGetInt64 and falls through to the
        // mismatch below.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n))
        {
            var e = Enum.ToObject(t, n);
            if (flags || Enum.IsDefined(t, e)) { result = e; return true; }
            return Fail(ctx, path, $"{n} is not {Expected(t)}");
        }
        return Mismatch(ctx, path, t, v);
    }

    // A mask as its number, one layer name or a list of layer names.
    private static bool ConvertLayerMask(JsonElement v, string path, BindContext ctx, out object? result)
    {
        result = null;
        if (v.ValueKind == JsonValueKind.Number)
        {
            // The number is read as a signed 32-bit value: a mask with every bit set is written
            // -1, while 4294967295 is refused.
            if (!v.TryGetInt32(out int mask)) return Fail(ctx, path, $"{v.GetRawText()} is not a layer mask");
            result = new LayerMask(mask);
            return true;
        }
        var names = new List<string>();
        if (v.ValueKind == JsonValueKind.String) names.Add(v.GetString()!);
        else if (v.ValueKind == JsonValueKind.Array && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
            names.AddRange(v.EnumerateArray().Select(e => e.GetString()!));
        else return Fail(ctx, path, $"expected a layer mask number, a layer name or a list of layer names, found {JsonValues.Describe(v)}");
        // Names are all checked before the mask is made, so one unknown layer refuses the whole
        // value instead of giving a mask that lacks a layer. The report lists the unknown ones
        // together.
        var unknown = names.Where(n => LayerMask.NameToLayer(n) < 0).ToList();
        if (unknown.Count > 0) return Fail(ctx, path, $"no layer is named {string.Join(", ", unknown.Select(n => $"'{n}'"))}");
        result = new LayerMask(LayerMask.GetMask(names.ToArray()));
        return true;
    }

    // Engine value types in their array (or text) forms. handled = the type is one of them but the
    // value has no form it knows, except objects, which bind member by member like other structs.
    private static bool TryEngineValue(JsonElement v, Type t, out object? result, out bool handled)
    {
        result = null;
        // Starts as true so that each matching branch needs to set just ok; the final else takes
        // it back for other types. Bounds returns early on failure with handled still true,
        // because its own form is an object and should not be tried again member by member.
        handled = true;
        bool ok;
        if (t == typeof(Vector2)) { ok = JsonValues.TryVector2(v, out var x); result = x; }
        else if (t == typeof(Vector3)) { ok = JsonValues.TryVector3(v, out var x); result = x; }
        else if (t == typeof(Vector4)) { ok = JsonValues.TryVector4(v, out var x); result = x; }
        else if (t == typeof(Quaternion)) { ok = JsonValues.TryQuaternion(v, out var x); result = x; }
        else if (t == typeof(Color)) { ok = JsonValues.TryColor(v, out var x); result = x; }
        else if (t == typeof(Color32)) { ok = JsonValues.TryColor32(v, out var x); result = x; }
        else if (t == typeof(Rect)) { ok = JsonValues.TryRect(v, out var x); result = x; }
        else if (t == typeof(Bounds)) { ok = JsonValues.TryBounds(v, out var x); result = x; if (!ok) return false; }
        else { handled = false; return false; }
        if (!ok)
        {
            result = null;
            // Sends an object such as {"x": 1, "y": 2} on to ConvertData, where members the object
            // doesn't name keep their default.
            if (v.ValueKind == JsonValueKind.Object) handled = false;
        }
        return ok;
    }

    // ---- curves ----

    // A keyframed curve type (present once the animation layer exists): named AnimationCurve,
    // with a settable array property "keys".
    private static bool IsCurve(Type t, out PropertyInfo? keys)
    {
        keys = null;
        // The type is recognised by its short name, whatever its namespace. The other conditions
        // are what ConvertCurve relies on: it creates the curve without arguments and assigns a
        // whole array to keys. Use the out value just when this returns true.
        if (t.Name != "AnimationCurve" || !t.IsClass) return false;
        keys = t.GetProperty("keys", BindingFlags.Instance | BindingFlags.Public);
        return keys is { CanWrite: true } && keys.PropertyType.IsArray && t.GetConstructor(Type.EmptyTypes) != null;
    }

    private static bool ConvertCurve(JsonElement v, Type t, PropertyInfo keys, string path, BindContext ctx, int depth, out object? result)
    {
        result = null;
        JsonElement? keyList = null;
        var curve = Activator.CreateInstance(t)!;
        if (v.ValueKind == JsonValueKind.Array) keyList = v;
        else if (v.ValueKind == JsonValueKind.Object)
        {
            var members = DataMembers(t);
            foreach (var p in v.EnumerateObject())
            {
                // Held back until the loop is over, so the keys are assigned after the curve's
                // other members, wherever they stand in the file.
                if (p.Name == "keys") { keyList = p.Value; continue; }
                SetDataMember(curve, members, p.Name, p.Value, $"{path}.{p.Name}", ctx, depth);
            }
        }
        else return Mismatch(ctx, path, t, v);
        // An object without "keys" leaves the curve with whatever its constructor gave it. If the
        // keys are not a list the whole curve fails, but one bad key inside the list becomes a
        // default key.
        if (keyList is { } k)
        {
            if (!Convert(k, keys.PropertyType, path + ".keys", ctx, depth + 1, out var arr)) return false;
            keys.SetValue(curve, arr);
        }
        result = curve;
        return true;
    }

    // ---- nested data ----

    private static bool CanHoldData(Type t)
    {
        // These either can't be created from a file or would let it choose something other than
        // data, so the field is refused before any member is looked up.
        if (t.IsInterface || t.IsAbstract || t.IsPointer || t.IsByRef || t == typeof(object) || typeof(Delegate).IsAssignableFrom(t)
            || typeof(MemberInfo).IsAssignableFrom(t) || t.ContainsGenericParameters)
            return false;
        // Framework types other than the collections handled above are not data the files describe.
        return t.Namespace == null || !t.Namespace.StartsWith("System", StringComparison.Ordinal);
    }

    /// <summary>The members of a nested data type that a file may set: stored fields and public settable properties.</summary>
    private static Dictionary<string, MemberInfo> DataMembers(Type type) => s_dataMembers.GetOrAdd(type, static t =>
    {
        // Stored fields go in first and TryAdd leaves them in place, so a field wins over a
        // property of the same name. Init-only setters count as public setters, which lets records
        // be filled after construction; indexers are skipped because they need an argument.
        var map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        foreach (var (name, f) in StoredFields(t)) map[name] = f;
        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && !p.IsDefined(typeof(NotStoredAttribute), true))
                map.TryAdd(p.Name, p);
        return map;
    });

    private static MemberInfo? FindMember(Dictionary<string, MemberInfo> members, string name)
    {
        // The exact name comes first. The slower scan ignoring case lets a file write "Time" for a
        // member time; if several members differ just in case and none matches exactly, which one
        // is taken is not defined.
        if (members.TryGetValue(name, out var m)) return m;
        foreach (var (k, v) in members)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    private static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private static void SetDataMember(object target, Dictionary<string, MemberInfo> members, string name, JsonElement value, string path, BindContext ctx, int depth)
    {
        var m = FindMember(members, name);
        if (m == null)
        {
            ctx.Report(path, $"{target.GetType().Name} has no member of that name; ignored", LogLevel.Warning);
            return;
        }
        // On failure the member keeps the value its constructor gave it, and the rest of the
        // object is still read.
        if (!Convert(value, MemberType(m), path, ctx, depth + 1, out var converted)) return;
        try
        {
            if (m is FieldInfo f) f.SetValue(target, converted);
            else ((PropertyInfo)m).SetValue(target, converted);
        }
        catch (Exception e) when (e is ArgumentException or TargetException or TargetInvocationException or FieldAccessException)
        {
            // An exception thrown inside a property setter arrives wrapped, so the inner message
            // is the one that tells the reader something.
            ctx.Report(path, $"could not be set ({(e.InnerException ?? e).Message})");
        }
    }

    private static bool ConvertData(JsonElement v, Type t, string path, BindContext ctx, int depth, out object? result)
    {
        result = null;
        var members = DataMembers(t);
        // A keyframe-like value may be written as [time, value(, inTangent, outTangent)].
        if (v.ValueKind == JsonValueKind.Array && FindMember(members, "time") != null && FindMember(members, "value") != null
            && JsonValues.TryFloats(v, 2, 4, out var f))
        {
            // The short form fills members by position: [0.5, 2] sets time to 0.5 and value to 2
            // and leaves both tangents at their defaults. The names array has four entries,
            // matching the upper limit of four numbers.
            var key = Activator.CreateInstance(t)!;
            string[] names = { "time", "value", "inTangent", "outTangent" };
            for (int i = 0; i < f.Length; i++)
            {
                var m = FindMember(members, names[i]);
                if (m == null || !IsNumber(MemberType(m))) continue;
                // The values are floats, and SetValue would not narrow one to an int or turn it
                // into a decimal, so each is changed to the member's own type first.
                var number = System.Convert.ChangeType(f[i], MemberType(m), System.Globalization.CultureInfo.InvariantCulture);
                if (m is FieldInfo fi) fi.SetValue(key, number); else ((PropertyInfo)m).SetValue(key, number);
            }
            result = key;
            return true;
        }
        if (v.ValueKind != JsonValueKind.Object) return Mismatch(ctx, path, t, v);

        // Typed as object on purpose of the later writes: a struct stays in this one box, and
        // reflection changes the box. Held as its own type it would be copied on each SetValue and
        // the changes lost.
        object instance;
        var used = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // Structs are tested separately because they can be created without declaring a
        // parameterless constructor, so GetConstructor may find none. For classes a non-public one
        // is enough.
        if (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
        {
            try { instance = Activator.CreateInstance(t, nonPublic: true)!; }
            catch (Exception e) { return Fail(ctx, path, $"a {t.Name} could not be made ({(e.InnerException ?? e).Message})"); }
        }
        else
        {
            // Positional records and other immutable types: the public constructor whose parameters the value names.
            var names = v.EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
            // A constructor qualifies if each parameter is named in the value or has a default;
            // the one with the most named parameters wins. With constructors (x) and (x, y), {"x":
            // 1, "y": 2} picks the second, while {"x": 1} leaves just the first.
            var ctor = t.GetConstructors()
                .Where(c => c.GetParameters().All(p => names.Contains(p.Name!) || p.HasDefaultValue))
                .OrderByDescending(c => c.GetParameters().Count(p => names.Contains(p.Name!)))
                .FirstOrDefault();
            if (ctor == null) return Fail(ctx, path, $"a {t.Name} needs the values {string.Join(", ", t.GetConstructors().SelectMany(c => c.GetParameters()).Select(p => p.Name).Distinct())}");
            var args = new List<object?>();
            foreach (var p in ctor.GetParameters())
            {
                var item = v.EnumerateObject().FirstOrDefault(x => string.Equals(x.Name, p.Name, StringComparison.OrdinalIgnoreCase));
                // FirstOrDefault gives an empty JsonProperty when nothing matches, recognised by
                // its Undefined kind. The parameter then has a default value, as the choice of
                // constructor made sure.
                if (item.Value.ValueKind != JsonValueKind.Undefined)
                {
                    used.Add(item.Name);
                    // An argument that doesn't convert is replaced by the parameter's default, or
                    // else the type's, so one bad value doesn't lose the whole object.
                    args.Add(Convert(item.Value, p.ParameterType, $"{path}.{item.Name}", ctx, depth + 1, out var a) ? a
                        : p.HasDefaultValue ? p.DefaultValue : Default(p.ParameterType));
                }
                else args.Add(p.DefaultValue);
            }
            try { instance = ctor.Invoke(args.ToArray()); }
            catch (Exception e) { return Fail(ctx, path, $"a {t.Name} could not be made ({(e.InnerException ?? e).Message})"); }
        }

        // Properties used as constructor arguments are skipped, or they would be converted and
        // reported a second time. For types created without arguments the set is empty and all
        // properties are set here.
        foreach (var p in v.EnumerateObject())
            if (!used.Contains(p.Name)) SetDataMember(instance, members, p.Name, p.Value, $"{path}.{p.Name}", ctx, depth);
        result = instance;
        return true;
    }

    // ---- messages ----

    private static object? Default(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    private static bool Mismatch(BindContext ctx, string path, Type t, JsonElement v) =>
        Fail(ctx, path, $"expected {Expected(t)}, found {JsonValues.Describe(v)}");

    private static bool Fail(BindContext ctx, string path, string message)
    {
        // Reporting and returning false in one call lets a converter end with a single return; its
        // out result must be assigned before that.
        ctx.Report(path, message);
        return false;
    }

    private static string Expected(Type t)
    {
        if (t == typeof(string)) return "a text";
        if (t == typeof(bool)) return "true or false";
        // Comes before the IsNumber test, which is also true for these three types and would call
        // them whole numbers.
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(t))}";
        if (IsNumber(t)) return $"a whole number that fits a {t.Name}";
        if (t == typeof(char)) return "a text of one character";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Vector4)) return "[x, y, z, w]";
        if (t == typeof(Quaternion)) return "Euler degrees [x, y, z] or [x, y, z, w]";
        if (t == typeof(Color)) return "[r, g, b(, a)] or \"#RRGGBB[AA]\"";
        if (t == typeof(Color32)) return "[r, g, b(, a)] in 0..255 or \"#RRGGBB[AA]\"";
        if (t == typeof(Rect)) return "[x, y, width, height]";
        if (t == typeof(Bounds)) return "{\"center\": [x, y, z], \"size\": [x, y, z]}";
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) return "a list";
        return $"an object for {t.Name}";
    }
}
