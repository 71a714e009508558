/*
 * Keeps a shader reference and tables of named values that drawing code reads back by property
 * name. A property setter writes into the table for its type and calls Touch, which raises
 * version, so a backend can spot stale values by comparing with the number it last saw. A getter
 * given a name without a value returns a default instead of throwing. CopyPropertiesFromMaterial
 * does the table copying for the copy constructor too, but only the constructor also takes over
 * the shader and the name.
 */
namespace Engine;

/// <summary>
/// Material data: a shader plus named properties (colours, floats, vectors, textures with scale and
/// offset). Nothing here touches the GPU; backends read the values and watch <see cref="version"/>.
/// </summary>
public class Material : Object
{
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";

    /// <summary>
    /// Names are matched by exact case, and the tables are independent: one name can hold a colour
    /// and a float at once, each read by its own getter.
    /// </summary>
    private readonly Dictionary<string, Color> m_Colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> m_Vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> m_Textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> m_TexScales = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> m_TexOffsets = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Keywords = new(StringComparer.Ordinal);
    private Shader? m_Shader;
    /// <summary>
    /// -1 means no queue of its own; 0 is a real setting, which is why the getter tests for &gt;=
    /// 0.
    /// </summary>
    private int m_RenderQueue = -1;

    public Material(Shader? shader)
    {
        m_Shader = shader;
        name = shader != null ? shader.name : "";
    }

    /// <summary>A copy of another material's shader and every property.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        CopyPropertiesFromMaterial(source);
        // Set separately because the property copy leaves the shader and name alone.
        m_Shader = source.m_Shader;
        name = source.name;
    }

    public Shader? shader { get => m_Shader; set { m_Shader = value; Touch(); } }

    /// <summary>Bumped on every change.</summary>
    public int version { get; private set; }

    /// <summary>Draw order; reads the shader's queue until set (set -1 to go back to it).</summary>
    public int renderQueue
    {
        // With no own queue and no shader this reads 2000. Setting 3000 reads back 3000; setting
        // -5 stores -1 and reads the shader's queue again.
        get => m_RenderQueue >= 0 ? m_RenderQueue : m_Shader?.renderQueue ?? 2000;
        set { m_RenderQueue = value < 0 ? -1 : value; Touch(); }
    }

    public bool enableInstancing { get; set; }

    public Color color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture? mainTexture { get => GetTexture(MainTexProperty); set => SetTexture(MainTexProperty, value); }
    public Vector2 mainTextureScale { get => GetTextureScale(MainTexProperty); set => SetTextureScale(MainTexProperty, value); }
    public Vector2 mainTextureOffset { get => GetTextureOffset(MainTexProperty); set => SetTextureOffset(MainTexProperty, value); }

    /// <summary>True when the shader declares the property or it was given a value.</summary>
    public bool HasProperty(string name) =>
        (m_Shader != null && m_Shader.Declares(name)) || m_Colors.ContainsKey(name) || m_Floats.ContainsKey(name)
        || m_Vectors.ContainsKey(name) || m_Textures.ContainsKey(name);

    public void SetColor(string name, Color value) { m_Colors[name] = value; Touch(); }
    // An unset colour reads white for the main colour (so textures show unchanged) and clear otherwise.
    public Color GetColor(string name) => m_Colors.TryGetValue(name, out var c) ? c : name == ColorProperty ? Color.white : Color.clear;

    public void SetFloat(string name, float value) { m_Floats[name] = value; Touch(); }
    public float GetFloat(string name) => m_Floats.TryGetValue(name, out var f) ? f : 0f;
    /// <summary>
    /// Integers share the float table, so SetFloat and GetInt see the same entry. GetInt drops the
    /// fraction (2.9 reads as 2), and integers beyond 16777216 may come back rounded.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) { m_Vectors[name] = value; Touch(); }
    /// <summary>
    /// A colour stored under the name stands in when no vector was set; GetColor does not look the
    /// other way.
    /// </summary>
    public Vector4 GetVector(string name) => m_Vectors.TryGetValue(name, out var v) ? v : m_Colors.TryGetValue(name, out var c) ? c : Vector4.zero;

    /// <summary>
    /// Storing null keeps the key, so HasProperty stays true for it.
    /// </summary>
    public void SetTexture(string name, Texture? value) { m_Textures[name] = value; Touch(); }
    /// <summary>
    /// A destroyed texture reads as null although its entry remains in the table.
    /// </summary>
    public Texture? GetTexture(string name) => m_Textures.TryGetValue(name, out var t) && IsAlive(t) ? t : null;

    public void SetTextureScale(string name, Vector2 value) { m_TexScales[name] = value; Touch(); }
    public Vector2 GetTextureScale(string name) => m_TexScales.TryGetValue(name, out var s) ? s : Vector2.one;
    public void SetTextureOffset(string name, Vector2 value) { m_TexOffsets[name] = value; Touch(); }
    public Vector2 GetTextureOffset(string name) => m_TexOffsets.TryGetValue(name, out var o) ? o : Vector2.zero;

    /// <summary>
    /// Touches only when the set really changes, so enabling a keyword twice raises version once.
    /// </summary>
    public void EnableKeyword(string keyword) { if (m_Keywords.Add(keyword)) Touch(); }
    public void DisableKeyword(string keyword) { if (m_Keywords.Remove(keyword)) Touch(); }
    public bool IsKeywordEnabled(string keyword) => m_Keywords.Contains(keyword);
    /// <summary>
    /// Sorted so that the same keywords give the same array whatever order they were enabled in.
    /// </summary>
    public string[] shaderKeywords => m_Keywords.OrderBy(k => k, StringComparer.Ordinal).ToArray();

    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Replace(m_Colors, source.m_Colors);
        Replace(m_Floats, source.m_Floats);
        Replace(m_Vectors, source.m_Vectors);
        Replace(m_Textures, source.m_Textures);
        Replace(m_TexScales, source.m_TexScales);
        Replace(m_TexOffsets, source.m_TexOffsets);
        m_Keywords.Clear();
        m_Keywords.UnionWith(source.m_Keywords);
        m_RenderQueue = source.m_RenderQueue;
        enableInstancing = source.enableInstancing;
        Touch();
    }

    private static void Replace<T>(Dictionary<string, T> into, Dictionary<string, T> from)
    {
        // Emptied first so that properties the source lacks do not survive the copy. Textures are
        // copied as references, so both materials then show the same texture objects.
        into.Clear();
        foreach (var (k, v) in from) into[k] = v;
    }

    private void Touch() => version++;
}
