/*
 * Checks loading of single resources, numbered series, folders and JSON records, and the merging
 * of unload requests, through a small subclass of the manager. Each test first writes its own
 * content under resources/, then asks for it by a path without that folder or the extension. A
 * load that finds nothing gives null or an empty collection instead of throwing, and the series,
 * folder and JSON loads also leave a log line that the tests compare.
 */
using Engine;

namespace Game.Tests;

public class AResourcesManagerTests : GameWorldTest
{
    /// <summary>
    /// Counts the unloads really carried out, not the requests for them; the base call keeps the
    /// normal unload running.
    /// </summary>
    private sealed class Manager : AResourcesManager
    {
        public int unloads;
        protected override void UnloadUnused() { unloads++; base.UnloadUnused(); }
    }

    /// <summary>
    /// LoadJson fills these public fields by name from the JSON.
    /// </summary>
    public sealed class TipRecord
    {
        public string title = "";
        public int weight;
        public List<string> lines = new();
    }

    /// <summary>
    /// The manager is added to the harness's world so that H.Step drives it, which the unload test
    /// depends on.
    /// </summary>
    private Manager NewManager() => H.Add<Manager>("Resources");

    [Fact]
    public void NumberedSeriesStopsAtTheFirstGap()
    {
        Content.Write("resources/tips/tip0.txt", "zero");
        Content.Write("resources/tips/tip1.txt", "one");
        Content.Write("resources/tips/tip3.txt", "three");
        var m = NewManager();

        // Numbers are added to the path from the start index until one is missing: tip0 and tip1
        // load, tip2 is absent, so tip3 is not reached.
        var tips = m.LoadIterator<TextAsset>("tips/tip", 0);

        Assert.Equal(new[] { "zero", "one" }, tips.Select(t => t.text));
        Assert.Contains("[tips/tip] : 2 TextAsset load !", LogLines.Lines);
        // Reaching the gap is the normal end of a series, so it logs no warning or error.
        Assert.DoesNotContain(LogLines.Entries, e => e.Level != LogLevel.Info);

        // From a later start, and from a start with nothing at all.
        Assert.Equal(new[] { "three" }, m.LoadIterator<TextAsset>("tips/tip", 3).Select(t => t.text));
        Assert.Empty(m.LoadIterator<TextAsset>("tips/tip", 2));
        Assert.Contains("[tips/tip] : 0 TextAsset load !", LogLines.Lines);
    }

    [Fact]
    public void DictionaryKeysByNameAndALaterDuplicateWins()
    {
        Content.Write("resources/lang/a/hello.txt", "first");
        Content.Write("resources/lang/b/hello.txt", "second");
        Content.Write("resources/lang/bye.txt", "bye");
        var m = NewManager();

        // Keys are bare file names from the folder and its subfolders, so the two hello files
        // share one key and the one in b, read later, replaces the one in a. The log counts the 2
        // entries left, not the 3 files.
        var dict = m.LoadDictionary<TextAsset>("lang");

        Assert.Equal(new[] { "bye", "hello" }, dict.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal("second", dict["hello"].text);
        Assert.Contains("[lang] : 2 TextAsset load !", LogLines.Lines);

        Assert.Empty(m.LoadDictionary<TextAsset>("nothing/here"));
        Assert.Contains("[nothing/here] : 0 TextAsset load !", LogLines.Lines);
    }

    [Fact]
    public void LoadGivesTheTypedResourceOrNone()
    {
        Content.Write("resources/texts/note.txt", "hi");
        var m = NewManager();
        Assert.Equal("hi", m.Load<TextAsset>("texts/note")!.text);
        Assert.Null(m.Load<TextAsset>("texts/missing"));
        // The resource exists but is a text, so asking for another type gives null.
        Assert.Null(m.Load<Material>("texts/note"));
    }

    [Fact]
    public void JsonAssetBecomesARecord()
    {
        // "unknown" matches no field of the record and is ignored.
        Content.Write("resources/data/tip.json", """{ "title": "Aim high", "weight": 3, "lines": ["a", "b"], "unknown": 1 }""");
        var m = NewManager();

        var rec = m.LoadJson<TipRecord>("data/tip");

        Assert.NotNull(rec);
        Assert.Equal("Aim high", rec!.title);
        Assert.Equal(3, rec.weight);
        Assert.Equal(new[] { "a", "b" }, rec.lines);
    }

    /// <summary>
    /// The cases are a missing file, cut-off text, a value of the wrong type, an array in place of
    /// an object, and the literal null. The last is valid JSON that yields no record, so it has a
    /// message of its own.
    /// </summary>
    [Theory]
    [InlineData(null, "[ JSON: data/tip not found !")]
    [InlineData("{ \"title\": ", "[ JSON: data/tip is not a valid TipRecord record")]
    [InlineData("{ \"weight\": \"heavy\" }", "[ JSON: data/tip is not a valid TipRecord record")]
    [InlineData("[1, 2]", "[ JSON: data/tip is not a valid TipRecord record")]
    [InlineData("null", "[ JSON: data/tip holds no TipRecord record !")]
    public void MissingOrMalformedJsonLogsAndGivesNone(string? text, string expected)
    {
        if (text != null) Content.Write("resources/data/tip.json", text);
        var m = NewManager();

        Assert.Null(m.LoadJson<TipRecord>("data/tip"));
        var line = Assert.Single(LogLines.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith(expected, line.Message);
    }

    [Fact]
    public void ManyUnloadRequestsInOneFrameCauseOneUnload()
    {
        var m = NewManager();
        // A step with no request pending unloads nothing.
        H.Step();
        Assert.Equal(0, m.unloads);

        m.UnloadUnusedAssets();
        m.UnloadUnusedAssets();
        m.UnloadUnusedAssets();
        H.Step();
        Assert.Equal(1, m.unloads);

        // The request is used up by the unload it caused, so further steps do not repeat it, while
        // a new request below works again.
        H.Step(3);
        Assert.Equal(1, m.unloads);

        m.UnloadUnusedAssets();
        H.Step();
        Assert.Equal(2, m.unloads);
    }

    [Fact]
    public void InspectorAttributesKeepTheirSettings()
    {
        var hide = new BlBoolHideAttribute("useRemote", true);
        Assert.Equal("useRemote", hide.ConditionalSourceField);
        Assert.True(hide.HideWhenEqualToValue);
        // A null field name is stored as an empty string.
        Assert.Equal("", new BlBoolHideAttribute(null!, false).ConditionalSourceField);
    }
}
