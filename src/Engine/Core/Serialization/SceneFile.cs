/*
 * Reads the text of scene and template files into plain node trees, logging problems as it goes.
 * Load and LoadTemplate fetch the text and hand it to Parse and ParseTemplate, which share
 * ParseJson for syntax and ReadObject for the object tree. ReadObject calls itself for children
 * and ReadComponent for components, passing down one id table so that duplicates are found across
 * the whole tree. The JSON document is disposed before a result is returned, so raw elements that
 * are kept must be cloned. Component field values stay raw JSON and are not checked against any
 * type here.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads scene and template files into <see cref="SceneDocument"/> trees. A file that is not JSON
/// gives one log line and no document; a bad part of a good file gives one line and is skipped
/// (or takes its default), and the rest is read.
/// </summary>
public static class SceneFile
{
    /// <summary>
    /// ParseJson applies these to scenes and templates alike, so both may contain comments and
    /// trailing commas.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Reads a scene file from disk; null (logged) when it is missing or malformed.</summary>
    public static SceneDocument? Load(string path)
    {
        // ReadFile has already logged the reason when it returns null, so no second message is
        // written here.
        var text = ReadFile(path);
        return text == null ? null : Parse(text, path);
    }

    /// <summary>Reads a template file from disk: one object tree.</summary>
    public static ObjectNode? LoadTemplate(string path)
    {
        var text = ReadFile(path);
        return text == null ? null : ParseTemplate(text, path);
    }

    /// <summary>
    /// Only I/O and access failures turn into a log line and null. Other exceptions, such as the
    /// ArgumentException for an empty path, reach the caller.
    /// </summary>
    private static string? ReadFile(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"'{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads scene text: {"name", "gravity", "objects": [...], other settings}.</summary>
    public static SceneDocument? Parse(string text, string file)
    {
        // The document's memory is released when this method returns, so the scene may hold only
        // copied strings and values or cloned elements.
        using var doc = ParseJson(text, file);
        if (doc == null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"'{file}': a scene file must hold one JSON object, found {JsonValues.Describe(root)}.");
            return null;
        }
        var scene = new SceneDocument(file);
        // Maps each id to the path of the object that claimed it, for the duplicate message. The
        // comparison is ordinal, so "Door" and "door" are different ids.
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        // A key that occurs twice is handled twice: a later valid name or gravity replaces the
        // earlier one, while a second "objects" list adds to the first.
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    if (p.Value.ValueKind == JsonValueKind.String) scene.Name = p.Value.GetString();
                    else Log.Error($"'{file}': the scene's 'name' must be a text.");
                    break;
                case "gravity":
                    if (JsonValues.TryVector3(p.Value, out var g)) scene.Gravity = g;
                    else Log.Error($"'{file}': the scene's 'gravity' must be [x, y, z], found {JsonValues.Describe(p.Value)}.");
                    break;
                case "objects":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        Log.Error($"'{file}': 'objects' must be a list, found {JsonValues.Describe(p.Value)}.");
                        break;
                    }
                    int i = 0;
                    foreach (var o in p.Value.EnumerateArray())
                    {
                        // The counter also advances for skipped entries, so the number in a
                        // message is the position in the file, not in scene.Objects.
                        var node = ReadObject(o, file, "", $"objects[{i++}]", ids);
                        if (node != null) scene.Objects.Add(node);
                    }
                    break;
                default:
                    // Without the clone, reading the setting after this method has returned would
                    // throw, because its document is disposed by then.
                    scene.Settings[p.Name] = p.Value.Clone();
                    break;
            }
        }
        return scene;
    }

    /// <summary>Reads template text: one object, or a scene-like {"objects": [one object]}.</summary>
    public static ObjectNode? ParseTemplate(string text, string file)
    {
        using var doc = ParseJson(text, file);
        if (doc == null) return null;
        var root = doc.RootElement;
        // The kind test must come first, since TryGetProperty throws on anything but an object. An
        // "objects" key marks the scene-like form, whose other top-level keys are ignored.
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array || objects.GetArrayLength() != 1)
            {
                Log.Error($"'{file}': a template holds exactly one root object.");
                return null;
            }
            root = objects[0];
        }
        // A fresh id table means ids need to be unique only within this template. A root that is
        // not an object is reported by ReadObject.
        return ReadObject(root, file, "", "the template", new Dictionary<string, string>(StringComparer.Ordinal));
    }

    /// <summary>
    /// Returns null after logging when the text can't be used. Otherwise the caller owns the
    /// document and must dispose it, as both callers do with using.
    /// </summary>
    private static JsonDocument? ParseJson(string text, string file)
    {
        try
        {
            var doc = JsonDocument.Parse(text, s_options);
            try
            {
                CheckTexts(doc.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // An escaped lone surrogate parses but cannot be read as a text later on.
                doc.Dispose();
                Log.Error($"'{file}' is not valid JSON: {e.Message}");
                return null;
            }
            return doc;
        }
        catch (JsonException e)
        {
            Log.Error($"'{file}' is not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {FirstSentence(e.Message)}");
            return null;
        }
        catch (ArgumentException e)
        {
            // Text that is not valid UTF-16 (a lone surrogate) cannot be transcoded for the reader.
            Log.Error($"'{file}' is not valid JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads every name and text once, so that later reads cannot fail on one.</summary>
    private static void CheckTexts(JsonElement root)
    {
        // An explicit stack replaces recursion. The order of visits doesn't matter, because the
        // walk produces nothing and only has to touch every text.
        var pending = new Stack<JsonElement>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var e = pending.Pop();
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    // The value is discarded; the call is made for the InvalidOperationException
                    // it throws on an unreadable text, which ParseJson catches and logs.
                    _ = e.GetString();
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray()) pending.Push(item);
                    break;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        _ = p.Name;
                        pending.Push(p.Value);
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Drops everything from " Path:" on, so "Bad value. Path: $.a" becomes "Bad value."; a message
    /// without that marker is returned whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Returns null only when the element is not an object; a bad key inside it is logged and the
    /// rest is still read. The "where" text locates the element by its position until its name, and
    /// so its path, is known.
    /// </summary>
    private static ObjectNode? ReadObject(JsonElement e, string file, string parentPath, string where, Dictionary<string, string> ids)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"'{file}': {where} must be an object, found {JsonValues.Describe(e)}; skipped.");
            return null;
        }
        var node = new ObjectNode();
        // The name is read ahead of the loop because messages and child paths need it, wherever
        // the key stands in the object.
        if (e.TryGetProperty("name", out var nameEl))
        {
            if (nameEl.ValueKind == JsonValueKind.String) node.Name = nameEl.GetString()!;
            else Log.Error($"'{file}': {where}: 'name' must be a text.");
        }
        // A root "Car" has the path "Car" and its child "Wheel" has "Car/Wheel". Siblings with the
        // same name get the same path.
        node.Path = parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
        var place = $"object '{node.Path}'";

        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "name": break;
                case "id":
                    if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0) { Bad(file, place, p.Name, "a text", v); break; }
                    var id = v.GetString()!;
                    // The first object to reach this point keeps the id; a later one is still read
                    // but its Id stays null. First means reading order, so a child listed before
                    // its parent's "id" key claims the id ahead of the parent.
                    if (ids.TryGetValue(id, out var other))
                        Log.Error($"'{file}': {place}: the id '{id}' is already used by '{other}'; references go to the first.");
                    else
                    {
                        ids[id] = node.Path;
                        node.Id = id;
                    }
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = v.GetBoolean();
                    else Bad(file, place, p.Name, "true or false", v);
                    break;
                case "layer":
                    // A text is stored without checking that such a layer exists. A number must be
                    // a whole one from 0 to 31: TryGetInt32 refuses 1.5, and the range test
                    // refuses 32.
                    if (v.ValueKind == JsonValueKind.String) node.LayerName = v.GetString();
                    else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int layer) && layer is >= 0 and < 32) node.LayerNumber = layer;
                    else Bad(file, place, p.Name, "a layer name or a number 0..31", v);
                    break;
                case "tag":
                    if (v.ValueKind == JsonValueKind.String) node.Tag = v.GetString();
                    else Bad(file, place, p.Name, "a text", v);
                    break;
                case "position":
                    if (JsonValues.TryVector3(v, out var pos)) node.Position = pos;
                    else Bad(file, place, p.Name, "[x, y, z]", v);
                    break;
                case "rotation":
                    if (JsonValues.TryQuaternion(v, out var rot)) node.Rotation = rot;
                    else Bad(file, place, p.Name, "Euler degrees [x, y, z] or [x, y, z, w]", v);
                    break;
                case "scale":
                    // A single number scales all axes alike, so 2 gives (2, 2, 2).
                    if (JsonValues.TryVector3(v, out var scale)) node.Scale = scale;
                    else if (JsonValues.TryFloat(v, out var uniform)) node.Scale = new Vector3(uniform, uniform, uniform);
                    else Bad(file, place, p.Name, "[x, y, z] or a number", v);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) { Bad(file, place, p.Name, "a list of objects", v); break; }
                    int ci = 0;
                    foreach (var c in v.EnumerateArray())
                    {
                        // The child gets this node's path as its prefix and the same id table, and
                        // its position is added to this object's place for messages. A skipped
                        // child still uses up a number.
                        var child = ReadObject(c, file, node.Path, $"{place}, children[{ci++}]", ids);
                        if (child != null) node.Children.Add(child);
                    }
                    break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) { Bad(file, place, p.Name, "a list of components", v); break; }
                    int index = 0;
                    foreach (var c in v.EnumerateArray())
                    {
                        // The index counts skipped entries too: if the first of two components is
                        // bad, the second is stored with Index 1 although it is first in
                        // node.Components.
                        var comp = ReadComponent(c, file, place, index++);
                        if (comp != null) node.Components.Add(comp);
                    }
                    break;
                default:
                    // An unknown key is only a warning and its value is dropped, unlike unknown
                    // top-level scene keys, which are kept in Settings.
                    Log.Warning($"'{file}': {place}: unknown key '{p.Name}' ignored.");
                    break;
            }
        }
        return node;
    }

    /// <summary>
    /// A component without a usable type name is skipped whole, since its fields would belong to
    /// nothing. Whether the named type exists is not checked here.
    /// </summary>
    private static ComponentNode? ReadComponent(JsonElement e, string file, string place, int index)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"'{file}': {place}, components[{index}] must be an object, found {JsonValues.Describe(e)}; skipped.");
            return null;
        }
        if (!e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String || type.GetString()!.Length == 0)
        {
            Log.Error($"'{file}': {place}, components[{index}] has no \"type\" text; skipped.");
            return null;
        }
        var node = new ComponentNode { TypeName = type.GetString()!, Index = index };
        // Fields keep their file order, and a repeated name is stored each time. The values are
        // cloned because they outlive the document that the callers dispose.
        foreach (var p in e.EnumerateObject())
            if (p.Name != "type") node.Fields.Add(new KeyValuePair<string, JsonElement>(p.Name, p.Value.Clone()));
        return node;
    }

    /// <summary>
    /// Only logs. The message holds because callers assign to the node only after a successful
    /// read, which leaves the initial value from ObjectNode in place on failure.
    /// </summary>
    private static void Bad(string file, string place, string key, string expected, JsonElement found) =>
        Log.Error($"'{file}': {place}: '{key}' must be {expected}, found {JsonValues.Describe(found)}; the default is used.");
}
