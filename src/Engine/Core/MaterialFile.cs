/*
 * Builds a Material from an already parsed JSON object. Read picks the shader first, because the
 * Material is constructed with it, then walks the properties in file order and applies each one to
 * that material. SetTexture and ForEach handle the entries that name resources or hold nested
 * objects, and malformed values end in Bad, which logs and lets the loop go on. A file with
 * mistakes therefore still gives a material, without the entries that failed.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// The material file format (.mat.json):
/// {"shader": "Standard", "color": [r,g,b,a] or "#RRGGBB[AA]", "texture": "images/Grass",
///  "scale": [x,y], "offset": [x,y], "renderQueue": 3000, "enableInstancing": true,
///  "colors": {"_EmissionColor": ..}, "floats": {"_Glossiness": 0.2}, "vectors": {..}, "textures": {"_BumpMap": ".."}}
/// A bad entry is logged with the file and key and skipped; the rest of the material loads.
/// </summary>
internal static class MaterialFile
{
    /// <summary>
    /// The root must be a JSON object, since TryGetProperty and EnumerateObject throw on other
    /// kinds. The file argument is used only in log messages.
    /// </summary>
    public static Material? Read(JsonElement root, string file, string name)
    {
        Shader? shader = null;
        if (root.TryGetProperty("shader", out var s))
        {
            if (s.ValueKind == JsonValueKind.String) shader = Shader.Find(s.GetString()!);
            else Bad(file, "shader", "expected a shader name");
        }
        // Reached with null when the key is absent, is not a string, or Find returned null.
        shader ??= Shader.Find("Standard");
        var mat = new Material(shader) { name = name };

        // Entries apply in file order, so when two set the same property, such as "color" given
        // twice, the later one wins.
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                // Already handled above; the empty case keeps it from being logged as an unknown
                // key.
                case "shader": break;
                case "color":
                    if (JsonValues.TryColor(v, out var c)) mat.color = c; else Bad(file, p.Name, "expected [r, g, b(, a)] or \"#RRGGBB[AA]\"", v);
                    break;
                case "texture":
                    SetTexture(mat, Material.MainTexProperty, v, file, p.Name);
                    break;
                case "scale":
                    if (JsonValues.TryVector2(v, out var sc)) mat.mainTextureScale = sc; else Bad(file, p.Name, "expected [x, y]", v);
                    break;
                case "offset":
                    if (JsonValues.TryVector2(v, out var off)) mat.mainTextureOffset = off; else Bad(file, p.Name, "expected [x, y]", v);
                    break;
                case "renderQueue":
                    // The kind is tested first because TryGetInt32 throws on a non-number. It
                    // returns false for 3000.5, which is then reported.
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int q)) mat.renderQueue = q; else Bad(file, p.Name, "expected a whole number", v);
                    break;
                case "enableInstancing":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) mat.enableInstancing = v.GetBoolean(); else Bad(file, p.Name, "expected true or false", v);
                    break;
                case "colors":
                    ForEach(v, file, p.Name, (k, e) => { if (JsonValues.TryColor(e, out var col)) { mat.SetColor(k, col); return true; } return false; }, "expected a colour");
                    break;
                case "floats":
                    ForEach(v, file, p.Name, (k, e) => { if (JsonValues.TryFloat(e, out var f)) { mat.SetFloat(k, f); return true; } return false; }, "expected a number");
                    break;
                case "vectors":
                    // Missing parts become 0, so [1, 2] is stored as (1, 2, 0, 0).
                    ForEach(v, file, p.Name, (k, e) => { if (JsonValues.TryFloats(e, 2, 4, out var f)) { mat.SetVector(k, new Vector4(f[0], f[1], f.Length > 2 ? f[2] : 0f, f.Length > 3 ? f[3] : 0f)); return true; } return false; }, "expected [x, y(, z(, w))]");
                    break;
                case "textures":
                    if (v.ValueKind != JsonValueKind.Object) { Bad(file, p.Name, "expected an object", v); break; }
                    // The inner name is the shader property itself, and the joined key makes a log
                    // line read like 'textures._BumpMap'.
                    foreach (var t in v.EnumerateObject()) SetTexture(mat, t.Name, t.Value, file, p.Name + "." + t.Name);
                    break;
                default:
                    Log.Warning($"Material file '{file}': unknown key '{p.Name}' ignored.");
                    break;
            }
        }
        return mat;
    }

    private static void SetTexture(Material mat, string property, JsonElement v, string file, string key)
    {
        if (v.ValueKind != JsonValueKind.String) { Bad(file, key, "expected a resource path", v); return; }
        // A load that gives null or something other than a Texture2D leaves the property unset and
        // logs a warning, while a value of the wrong JSON kind is an error.
        var tex = Resources.TryLoad(v.GetString()!, typeof(Texture2D), out var error) as Texture2D;
        if (tex != null) mat.SetTexture(property, tex);
        else Log.Warning($"Material file '{file}', '{key}': {error}");
    }

    /// <summary>
    /// The set callback returns false when it could not convert the value; that entry is reported
    /// as, say, 'floats._Glossiness' and the remaining ones are still tried.
    /// </summary>
    private static void ForEach(JsonElement v, string file, string key, Func<string, JsonElement, bool> set, string expected)
    {
        if (v.ValueKind != JsonValueKind.Object) { Bad(file, key, "expected an object", v); return; }
        foreach (var p in v.EnumerateObject())
            if (!set(p.Name, p.Value)) Bad(file, key + "." + p.Name, expected, p.Value);
    }

    /// <summary>
    /// Without a found element the message ends after the expectation, as for a shader that is not
    /// a string.
    /// </summary>
    private static void Bad(string file, string key, string expected, JsonElement? found = null) =>
        Log.Error($"Material file '{file}', '{key}': {expected}" + (found is { } f ? $", found {JsonValues.Describe(f)}." : "."));
}
