/*
 * Checks the asset objects that drawing relies on: shaders looked up by name, materials with their
 * named properties, sprites cut from a texture, and text assets. The objects are built directly,
 * without a harness. Where a call is meant to fail, a LogCapture opened just before it shows that
 * the failure is logged as well as returned as null.
 */
namespace Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void FindReturnsOneSharedShaderPerName()
    {
        Assert.Same(Shader.Find("Standard"), Shader.Find("Standard"));
        Assert.Equal("Unlit/Color", Shader.Find("Unlit/Color")!.name);
        Assert.Equal(3000, Shader.Find("Sprites/Default")!.renderQueue);
        using var log = new LogCapture();
        Assert.Null(Shader.Find("No/Such"));
        Assert.Contains(log.Lines, l => l.Contains("No/Such"));
    }

    [Fact]
    public void PropertiesByNameAndTheirShortcuts()
    {
        var m = new Material(Shader.Find("Standard"));
        Assert.Equal(Color.white, m.color);
        Assert.Equal(Vector2.one, m.mainTextureScale);
        Assert.True(m.HasProperty("_Glossiness"));
        // A name the shader does not declare is absent until a setter stores it; the same check
        // turns true after SetFloat below.
        Assert.False(m.HasProperty("_Custom"));

        var tex = new Texture2D(2, 2);
        m.SetColor("_Color", Color.red);
        m.mainTexture = tex;
        m.mainTextureScale = new Vector2(2, 3);
        m.SetFloat("_Custom", 0.5f);
        m.SetVector("_Wind", new Vector4(1, 2, 3, 4));

        Assert.Equal(Color.red, m.color);
        Assert.Same(tex, m.GetTexture("_MainTex"));
        Assert.Equal(new Vector2(2, 3), m.GetTextureScale("_MainTex"));
        Assert.Equal(0.5f, m.GetFloat("_Custom"));
        Assert.True(m.HasProperty("_Custom"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Wind"));
        // Reading a property that was never set yields zero instead of throwing.
        Assert.Equal(0f, m.GetFloat("_Missing"));

        Object.Destroy(tex);
        // Assert.Null looks at the reference itself, so the getter has to return a real null for a
        // destroyed texture.
        Assert.Null(m.mainTexture);
    }

    [Fact]
    public void CopyIsIndependentOfItsSource()
    {
        var a = new Material(Shader.Find("Unlit/Texture")) { name = "A", enableInstancing = true, renderQueue = 2450 };
        a.color = Color.blue;
        a.SetFloat("_F", 1f);
        a.EnableKeyword("_EMISSION");

        var b = new Material(a);
        b.color = Color.green;
        b.SetFloat("_F", 2f);

        Assert.Equal(Color.blue, a.color);
        Assert.Equal(1f, a.GetFloat("_F"));
        Assert.Equal((Color.green, 2f, "A", 2450, true, true), (b.color, b.GetFloat("_F"), b.name, b.renderQueue, b.enableInstancing, b.IsKeywordEnabled("_EMISSION")));
        Assert.Same(a.shader, b.shader);

        // -1 clears the copied override of 2450, so the getter answers 2000 rather than -1.
        b.renderQueue = -1;
        Assert.Equal(2000, b.renderQueue);
    }

    [Fact]
    public void SpritePivotAndBoundsInWorldUnits()
    {
        var tex = new Texture2D(200, 100) { name = "atlas" };
        // At 50 pixels per unit the 100 by 50 rect is 2 by 1 units. The pivot sits at the middle
        // of the bottom edge, so the bounds centre lies 0.5 above it, and uv[3] is (100 / 200, 50
        // / 100).
        var s = Sprite.Create(tex, new Rect(0, 0, 100, 50), new Vector2(0.5f, 0f), 50f)!;
        Assert.Equal(new Vector2(50, 0), s.pivot);
        Assert.Equal(new Vector3(0, 0.5f, 0), s.bounds.center);
        Assert.Equal(new Vector3(2, 1, 0), s.bounds.size);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.uv[3]);

        using var log = new LogCapture();
        // 150 + 100 = 250 runs past the texture's width of 200.
        Assert.Null(Sprite.Create(tex, new Rect(150, 0, 100, 50), Vector2.zero));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void TextAssetFromBytesDropsTheByteOrderMark()
    {
        var t = new TextAsset(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' }, "greeting");
        Assert.Equal("hi", t.text);
        // Only the text loses the three mark bytes; the raw bytes keep all 3 + 2.
        Assert.Equal(5, t.bytes.Length);
        Assert.Equal("greeting", t.name);
    }
}
