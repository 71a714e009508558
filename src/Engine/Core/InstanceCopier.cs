using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Deep copy of an object tree for Instantiate. A component's stored state is its public fields
/// (unless [NotStored] or [NonSerialized]) and its [Stored] fields; arrays, lists and plain data
/// objects are copied, and references to objects and components inside the copied tree point at
/// the copies. References outside the tree (assets, other scene objects) are kept as they are.
/// </summary>
internal sealed class InstanceCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_storedFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_dataFields = new();
    private static readonly ConcurrentDictionary<Type, bool> s_plainValue = new();

    private readonly Dictionary<Object, Object> m_Map = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, object> m_Data = new(ReferenceEqualityComparer.Instance);

    // Makes the blank instance a plain data object's fields are copied into.
    private readonly Func<Type, object> m_MakeBlank;

    private InstanceCopier(Func<Type, object>? makeBlank) => m_MakeBlank = makeBlank ?? RuntimeHelpers.GetUninitializedObject;

    /// <summary>
    /// Copies the tree under original into a new detached tree (no callbacks run). makeBlank
    /// stands in for the runtime's blank-instance maker (tests use it to make a copy fail).
    /// </summary>
    public static (GameObject root, Dictionary<Object, Object> map) CopyTree(GameObject original, Func<Type, object>? makeBlank = null)
    {
        var copier = new InstanceCopier(makeBlank);
        var pairs = new List<(Component from, Component to)>();
        var root = copier.CopyObject(original, null, pairs);
        foreach (var (from, to) in pairs) copier.CopyFields(from, to);
        return (root, copier.m_Map);
    }

    private GameObject CopyObject(GameObject original, Transform? parentCopy, List<(Component, Component)> pairs)
    {
        var copy = GameObject.CreateDetached(original.name);
        copy.SetActiveSelfSilently(original.activeSelf);
        copy.layer = original.layer;
        copy.tag = original.tag;
        m_Map[original] = copy;
        m_Map[original.transform] = copy.transform;
        var t = copy.transform;
        t.localPosition = original.transform.localPosition;
        t.localRotation = original.transform.localRotation;
        t.localScale = original.transform.localScale;
        if (parentCopy != null) t.SetParent(parentCopy, false);
        foreach (var c in original.ComponentsInternal)
        {
            if (c is Transform || c.isDestroyed) continue;
            var cc = copy.CreateComponent(c.GetType(), addRequired: false);
            if (cc == null) continue;
            m_Map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in original.transform.ChildrenInternal.ToArray())
            if (!child.isDestroyed) CopyObject(child.gameObject, t, pairs);
        return copy;
    }

    /// <summary>The stored fields of a component type: public or [Stored], declared anywhere in its chain.</summary>
    internal static FieldInfo[] StoredFields(Type type) => s_storedFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(Object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsStored(f)) list.Add(f);
        return list.ToArray();
    });

    internal static bool IsStored(FieldInfo f)
    {
        if (f.IsStatic || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        if (f.IsDefined(typeof(NotStoredAttribute), true)) return false;
        return f.IsPublic || f.IsDefined(typeof(StoredAttribute), true);
    }

    private void CopyFields(Component from, Component to)
    {
        foreach (var f in StoredFields(from.GetType()))
        {
            try { f.SetValue(to, CopyValue(f.GetValue(from), 0, f.Name)); }
            catch (Exception e) { Log.Error($"Copying {from.GetType().Name}.{f.Name} of '{from.gameObject.name}' failed: {e.Message}"); }
        }
    }

    /// <summary>The copy of a stored value; field names the component field it hangs under, for the log.</summary>
    private object? CopyValue(object? v, int depth, string field)
    {
        switch (v)
        {
            case null: return null;
            case Object o: return m_Map.TryGetValue(o, out var mapped) ? mapped : o;
            case string or Delegate or Type: return v;
        }
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum || depth > 32) return v;
        if (type.IsValueType)
        {
            if (IsPlainValue(type)) return v;
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in DataFields(type)) f.SetValue(boxed, CopyValue(f.GetValue(v), depth + 1, field));
            return boxed;
        }
        if (m_Data.TryGetValue(v, out var done)) return done;
        if (v is Array arr)
        {
            if (arr.Rank != 1) return arr.Clone();
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            m_Data[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), depth + 1, field), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            m_Data[v] = list;
            foreach (var item in (IList)v) list.Add(CopyValue(item, depth + 1, field));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            m_Data[v] = dict;
            foreach (DictionaryEntry e in (IDictionary)v) dict[CopyValue(e.Key, depth + 1, field)!] = CopyValue(e.Value, depth + 1, field);
            return dict;
        }
        // Framework types other than the collections above are shared, not copied.
        if (type.Namespace != null && type.Namespace.StartsWith("System", StringComparison.Ordinal)) return v;
        object data;
        try { data = m_MakeBlank(type); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or MemberAccessException or TypeInitializationException)
        {
            // Sharing is the only thing left to do, and the copy is then not independent: say so.
            Log.Warning($"Instantiate: field '{field}' could not be copied ({type.Name}: {e.Message}); the copy shares the original's object.");
            return v;
        }
        m_Data[v] = data;
        foreach (var f in DataFields(type)) f.SetValue(data, CopyValue(f.GetValue(v), depth + 1, field));
        return data;
    }

    // All instance fields of a plain data type (its whole state, private fields too).
    private static FieldInfo[] DataFields(Type type) => s_dataFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsDefined(typeof(NotStoredAttribute), true)) list.Add(f);
        return list.ToArray();
    });

    // A struct with no references inside can be copied as is.
    private static bool IsPlainValue(Type type) => s_plainValue.GetOrAdd(type, static t =>
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft == t) continue;
            if (!ft.IsValueType || !IsPlainValue(ft)) return false;
        }
        return true;
    });
}
