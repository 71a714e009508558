/*
 * Tests loading assets by path from a content folder on disk. Each test gets a TempContent, which
 * points the content root at a new folder, and writes files under "resources/" there. It then
 * loads them by their path below that folder, without extension, and checks the result, the cached
 * instance or the logged lines. Sharing a collection keeps these tests from running alongside
 * others that move the content root, and Dispose clears the root and deletes the folder.
 */
namespace Engine.Tests.Core;

[Collection(nameof(ContentCollection))]
public sealed class ResourcesTests : IDisposable
{
    private readonly TempContent m_Content = new();

    public void Dispose() => m_Content.Dispose();

    /// <summary>
    /// Encodes a picture of a single colour, so the tests need no image files of their own.
    /// </summary>
    private static byte[] Png(int w, int h, Color32 fill)
    {
        var t = new Texture2D(w, h);
        t.SetPixels32(Enumerable.Repeat(fill, w * h).ToArray());
        return t.EncodeToPNG();
    }

    [Fact]
    public void LoadsEachKindByPathWithoutExtension()
    {
        m_Content.Write("resources/images/Grass.png", Png(4, 2, new Color32(0, 200, 0, 255)));
        m_Content.Write("resources/text/hello.txt", "hi there");
        m_Content.Write("resources/data/level.json", "{\"a\": 1}");
        m_Content.Write("resources/materials/Ground.mat.json",
            "{ \"shader\": \"Unlit/Texture\", \"color\": \"#FF000080\", \"texture\": \"images/Grass\", \"scale\": [2, 3], \"offset\": [0.5, 0],"
            + " \"floats\": {\"_Glossiness\": 0.25}, \"renderQueue\": 2100, \"enableInstancing\": true }");

        var grass = Resources.Load<Texture2D>("images/Grass");
        Assert.NotNull(grass);
        Assert.Equal((4, 2, "Grass"), (grass!.width, grass.height, grass.name));
        Assert.Equal(new Color32(0, 200, 0, 255), (Color32)grass.GetPixel(3, 1));

        var sprite = Resources.Load<Sprite>("images/Grass");
        // The sprite is built on the texture already loaded, not on a second copy, and covers all
        // of its 4 by 2 pixels.
        Assert.Same(grass, sprite!.texture);
        Assert.Equal(new Rect(0, 0, 4, 2), sprite.rect);

        Assert.Equal("hi there", Resources.Load<TextAsset>("text/hello")!.text);
        Assert.Equal("{\"a\": 1}", ((TextAsset)Resources.Load("data/level")!).text);

        var mat = Resources.Load<Material>("materials/Ground")!;
        Assert.Equal(("Ground", "Unlit/Texture"), (mat.name, mat.shader!.name));
        // The last two hex digits of "#FF000080" are the alpha: 80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), mat.color);
        // The material's "texture" entry is a resource path too and goes through the same cache,
        // so it gives the same instance.
        Assert.Same(grass, mat.mainTexture);
        Assert.Equal(new Vector2(2, 3), mat.mainTextureScale);
        Assert.Equal(new Vector2(0.5f, 0), mat.mainTextureOffset);
        Assert.Equal((0.25f, 2100, true), (mat.GetFloat("_Glossiness"), mat.renderQueue, mat.enableInstancing));

        // An untyped load prefers the material to a text asset of the same stem.
        Assert.IsType<Material>(Resources.Load("materials/Ground"));
        Assert.Same(mat, Resources.Load<Material>("materials/Ground"));
    }

    [Fact]
    public void CacheKeepsInstancesStillInUseAcrossUnload()
    {
        m_Content.Write("resources/t.txt", "one");
        var first = Resources.Load<TextAsset>("t");
        // The asset is still referenced by first, which is used again below, so it must stay in
        // the cache.
        Resources.UnloadUnusedAssets();
        Assert.Same(first, Resources.Load<TextAsset>("t"));

        m_Content.Write("resources/t.txt", "two");
        // Drops the asset from the cache even though first still refers to it, so the next load
        // reads the changed file.
        Resources.UnloadAsset(first!);
        Assert.Equal("two", Resources.Load<TextAsset>("t")!.text);
    }

    /// <summary>
    /// The misses are a path with no file, a path whose file is of another kind than the one asked
    /// for, and an empty path. Each gives exactly one log line.
    /// </summary>
    [Theory]
    [InlineData("nothing/here")]
    [InlineData("text/hello")]       // exists only as another kind
    [InlineData("")]
    public void MissingResourceGivesNullAndOneLine(string path)
    {
        m_Content.Write("resources/text/hello.txt", "x");
        using var log = new LogCapture();
        Assert.Null(Resources.Load<Material>(path));
        var line = Assert.Single(log.Lines);
        Assert.Contains(path.Length > 0 ? $"'{path}'" : "empty", line);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("a/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/etc/hostname")]
    [InlineData("C:/secret")]
    public void PathsLeavingTheResourcesFolderAreRefused(string path)
    {
        // Lies beside the resources folder, where "../secret" would lead. "a/../../secret" gets
        // there as well: into a, back to resources, then up to the content folder.
        m_Content.Write("secret.txt", "do not read");
        using var log = new LogCapture();
        Assert.Null(Resources.Load(path));
        Assert.Empty(Resources.LoadAll(path));
        // One line comes from Load and one from LoadAll.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("leaves the resources folder")));
    }

    [Fact]
    public void LoadAllTakesTheFolderAndSubfoldersInPathOrder()
    {
        m_Content.Write("resources/levels/b.txt", "b");
        m_Content.Write("resources/levels/a.json", "a");
        m_Content.Write("resources/levels/deep/c.txt", "c");
        m_Content.Write("resources/levels/m.mat.json", "{}");
        m_Content.Write("resources/levels/ignored.xyz", "?");
        m_Content.Write("resources/other/d.txt", "d");

        // The order follows the path and not the order of writing, and the material isn't returned
        // as a text.
        Assert.Equal(new[] { "a", "b", "c" }, Resources.LoadAll<TextAsset>("levels").Select(t => t.text));
        // c comes before m because "deep/c.txt" sorts ahead of "m.mat.json"; files in subfolders
        // aren't held back to the end. The unknown extension .xyz is skipped without a result.
        Assert.Equal(new[] { "a", "b", "c", "m" }, Resources.LoadAll("levels").Select(o => o.name));
        Assert.Single(Resources.LoadAll<Material>("levels"));
        // For LoadAll an empty path means the whole resources folder: a, b and c plus d from
        // "other".
        Assert.Equal(4, Resources.LoadAll<TextAsset>("").Length);
    }

    [Fact]
    public void BadMaterialEntriesAreLoggedAndTheRestLoads()
    {
        // Has three bad entries and one good one: "red" isn't accepted as a colour, the texture
        // doesn't exist, and true isn't a number. The scale is still applied, and with no shader
        // named the material gets "Standard".
        m_Content.Write("resources/m.mat.json", "{ \"color\": \"red\", \"scale\": [1, 2], \"texture\": \"none/such\", \"floats\": {\"_A\": true} }");
        m_Content.Write("resources/broken.mat.json", "{ \"color\": [1, ");
        using var log = new LogCapture();

        var m = Resources.Load<Material>("m")!;
        Assert.Equal("Standard", m.shader!.name);
        Assert.Equal(new Vector2(1, 2), m.mainTextureScale);
        Assert.Contains(log.Lines, l => l.Contains("'color'") && l.Contains("m.mat.json"));
        Assert.Contains(log.Lines, l => l.Contains("'texture'") && l.Contains("none/such"));
        Assert.Contains(log.Lines, l => l.Contains("'floats._A'"));

        log.Clear();
        // When the file can't be parsed at all, no partial material is made and the result is
        // null.
        Assert.Null(Resources.Load<Material>("broken"));
        Assert.Contains(log.Lines, l => l.Contains("broken.mat.json") && l.Contains("not valid JSON"));
    }

    /// <summary>Links of each kind into the resources folder: outside targets refused, inside ones followed.</summary>
    [Fact]
    public void LinksAreConfinedByWhereTheyLead()
    {
        if (OperatingSystem.IsWindows()) return; // links need extra rights there
        // The parent of the content folder, which TempContent.Dispose deletes, so the files put
        // here are removed too.
        var outside = Path.GetDirectoryName(m_Content.Dir)!;
        m_Content.Write("secret.txt", "do not read");
        Directory.CreateDirectory(Path.Combine(outside, "secrets"));
        File.WriteAllText(Path.Combine(outside, "secrets", "key.txt"), "do not read");
        m_Content.Write("resources/inside/real.txt", "fine");
        var res = Path.Combine(m_Content.Dir, "resources");
        // The first three links lead out of the resources folder, by absolute path, by relative
        // path and through a folder; the last two stay within it.
        File.CreateSymbolicLink(Path.Combine(res, "fileLink.txt"), Path.Combine(m_Content.Dir, "secret.txt"));
        File.CreateSymbolicLink(Path.Combine(res, "relativeLink.txt"), "../secret.txt");
        Directory.CreateSymbolicLink(Path.Combine(res, "folderLink"), Path.Combine(outside, "secrets"));
        File.CreateSymbolicLink(Path.Combine(res, "innerLink.txt"), "inside/real.txt");
        Directory.CreateSymbolicLink(Path.Combine(res, "innerFolder"), "inside");

        using var log = new LogCapture();
        foreach (var path in new[] { "fileLink", "relativeLink", "folderLink/key" })
            Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Empty(Resources.LoadAll<TextAsset>("folderLink"));
        // Three refusals come from the loads above and one from LoadAll on the linked folder.
        Assert.Equal(4, log.Lines.Count(l => l.Contains("leaves the resources folder; refused")));

        Assert.Equal("fine", Resources.Load<TextAsset>("innerLink")!.text);
        Assert.Equal("fine", Resources.Load<TextAsset>("innerFolder/real")!.text);
        log.Clear();
        var all = Resources.LoadAll<TextAsset>("").Select(t => t.text).ToArray();
        Assert.All(all, t => Assert.Equal("fine", t));
        // A load of the whole tree refuses each outward link once: fileLink, relativeLink and
        // folderLink.
        Assert.Equal(3, log.Lines.Count(l => l.Contains("leaves the resources folder; refused")));
    }
}
