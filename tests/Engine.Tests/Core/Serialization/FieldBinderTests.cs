/*
 * Checks how FieldBinder writes JSON values into the fields of an object, and how
 * ComponentRegistry turns type names into types. Target has fields for the kinds of value under
 * test, along with ones that must be refused. Bind parses a text, hands its members to the binder
 * with a TableResolver for references, and returns the filled target, the captured log and the
 * number of fields set; the caller must dispose the log. A good text must leave the log empty,
 * while a wrong value costs one line and leaves the other fields bound.
 */
using System.Text.Json;

namespace Engine.Tests.Core.Serialization;

public enum Mood { Calm, Angry }

[Flags] public enum Perm { None = 0, Read = 1, Write = 2 }

/// <summary>
/// The default for Max counts when binding: {"min": 1} gives (1, 10), and the JSON name matches Min
/// in spite of its case.
/// </summary>
public record Range(float Min, float Max = 10f);

public class Settings
{
    /// <summary>
    /// Starts at 3, so a test can tell whether a nested object kept its own defaults when the JSON
    /// leaves count out or gives a wrong value.
    /// </summary>
    public int count = 3;
    public string label = "";
    public Vector3 offset;
    public int Prop { get; set; }
}

public struct Pair
{
    public int a;
    public float b;
}

public struct Keyframe
{
    public float time { get; set; }
    public float value { get; set; }
    public float inTangent { get; set; }
    public float outTangent { get; set; }
}

/// <summary>Shaped like the engine's keyframed curve, which the binder recognises by name and "keys".</summary>
public class AnimationCurve
{
    public Keyframe[] keys { get; set; } = Array.Empty<Keyframe>();
    public Mood preWrapMode { get; set; }
}

public class Target
{
    /// <summary>
    /// The starting values of s and maybe aren't null, so binding a JSON null to them leaves a
    /// visible change.
    /// </summary>
    public int i; public float f; public double d; public long l; public byte by; public bool b; public string? s = "x";
    public Mood mood; public Perm perm; public int? maybe = 1;
    public Vector2 v2; public Vector3 v3; public Vector4 v4; public Quaternion qe; public Quaternion q4;
    public Color c; public Color hex; public Color32 c32; public Rect r; public Bounds bounds; public Vector3 v3obj;
    public int[] ints = Array.Empty<int>(); public List<string> names = new(); public List<Pair> pairs = new();
    public Dictionary<string, float> weights = new();
    public Settings? settings; public Pair pair; public Range? range; public AnimationCurve? curve;
    public Material? mat; public Texture2D? tex; public List<Material?> mats = new();
    /// <summary>
    /// A private field takes part only when marked Stored, so hidden can be set while secret below
    /// can't; NotStored takes a public field out.
    /// </summary>
    [Stored] private int hidden = 0;
    public int Hidden => hidden;
    private int secret = 5;
    public int Secret => secret;
    [NotStored] public int skipped = 7;
    public Action? callback;
    public object? anything;
}

public class FieldBinderTests
{
    /// <summary>Resolves refs from a table; assets and templates say they are missing.</summary>
    private sealed class TableResolver(Dictionary<string, object> table) : IReferenceResolver
    {
        /// <summary>
        /// Ignores fieldType, so an object of the wrong type is handed back without an error, and
        /// finding that ref 'text' isn't a Material is left to the binder.
        /// </summary>
        public object? ResolveRef(string key, Type fieldType, out string? error)
        {
            error = table.ContainsKey(key) ? null : "no such object";
            return table.GetValueOrDefault(key);
        }
        /// <summary>
        /// The prefix keeps assets and refs apart in one table: path images/x is looked up as
        /// asset:images/x.
        /// </summary>
        public object? ResolveAsset(string path, Type fieldType, out string? error) => ResolveRef("asset:" + path, fieldType, out error);
        public object? ResolveTemplate(string name, Type fieldType, out string? error) { error = "no templates"; return null; }
    }

    private static readonly Material s_Red = new(Shader.Find("Standard")) { name = "Red" };

    private static (Target target, LogCapture log, int set) Bind(string json)
    {
        // Must exist before the binder runs, or lines written during binding would be missed.
        var log = new LogCapture();
        var target = new Target();
        using var doc = JsonDocument.Parse(json);
        // Members go over as a list of pairs, which keeps their order. Clone frees each value from
        // the JsonDocument, which is disposed when this method returns.
        var fields = doc.RootElement.EnumerateObject().Select(p => new KeyValuePair<string, JsonElement>(p.Name, p.Value.Clone())).ToList();
        var ctx = new BindContext("test.json", "object 'A', component 'Target'",
            new TableResolver(new() { ["m1"] = s_Red, ["asset:images/x"] = new Texture2D(2, 2) { name = "x" }, ["text"] = new TextAsset("t") }));
        int set = FieldBinder.Bind(target, fields, ctx);
        return (target, log, set);
    }

    [Fact]
    public void EveryKindOfValueIsSet()
    {
        // The text mixes long and short forms. qe has three numbers and is read as Euler angles,
        // q4 has four and is read as the quaternion itself; c and c32 leave out alpha and get full
        // opacity; v3obj leaves out y and gets 0.
        var (t, log, set) = Bind("""
        {
          "i": -4, "f": 1.5, "d": 2.25, "l": 9000000000, "by": 255, "b": true, "s": null,
          "mood": "Angry", "perm": "Read, Write", "maybe": null,
          "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "qe": [0, 90, 0], "q4": [0, 0, 0, 1],
          "c": [1, 0.5, 0], "hex": "#FF800040", "c32": [10, 20, 30], "r": [1, 2, 3, 4],
          "bounds": {"center": [1, 1, 1], "size": [2, 4, 6]}, "v3obj": {"x": 5, "z": 6},
          "ints": [1, 2, 3], "names": ["a", "b"], "pairs": [{"a": 1, "b": 0.5}], "weights": {"x": 0.5},
          "settings": {"label": "hi", "offset": [0, 1, 0], "Prop": 8},
          "pair": {"a": 3}, "range": {"min": 1},
          "curve": {"keys": [[0, 0], {"time": 1, "value": 2, "inTangent": 0.5}], "preWrapMode": "Angry"},
          "mat": {"ref": "m1"}, "tex": {"asset": "images/x"}, "mats": [{"ref": "m1"}, null],
          "hidden": 12
        }
        """);
        using (log)
        {
            Assert.Empty(log.Lines);
            // Counts top-level members only: the text has 33, with s and maybe included although
            // their value is null, and nested ones such as settings.label left out.
            Assert.Equal(33, set);
            Assert.Equal((-4, 1.5f, 2.25, 9000000000L, (byte)255, true, (string?)null), (t.i, t.f, t.d, t.l, t.by, t.b, t.s));
            Assert.Equal((Mood.Angry, Perm.Read | Perm.Write, (int?)null), (t.mood, t.perm, t.maybe));
            Assert.Equal(new Vector2(1, 2), t.v2);
            Assert.Equal(new Vector3(1, 2, 3), t.v3);
            Assert.Equal(new Vector4(1, 2, 3, 4), t.v4);
            Assert.True(Quaternion.Euler(0, 90, 0) == t.qe);
            Assert.Equal(Quaternion.identity, t.q4);
            Assert.Equal(new Color(1, 0.5f, 0, 1), t.c);
            Assert.Equal((Color)new Color32(255, 128, 0, 64), t.hex);
            Assert.Equal(new Color32(10, 20, 30, 255), t.c32);
            Assert.Equal(new Rect(1, 2, 3, 4), t.r);
            Assert.Equal(new Bounds(Vector3.one, new Vector3(2, 4, 6)), t.bounds);
            Assert.Equal(new Vector3(5, 0, 6), t.v3obj);
            Assert.Equal(new[] { 1, 2, 3 }, t.ints);
            Assert.Equal(new[] { "a", "b" }, t.names);
            Assert.Equal((1, 0.5f), (t.pairs[0].a, t.pairs[0].b));
            Assert.Equal(0.5f, t.weights["x"]);
            Assert.Equal((3, "hi", Vector3.up, 8), (t.settings!.count, t.settings.label, t.settings.offset, t.settings.Prop));
            Assert.Equal(3, t.pair.a);
            Assert.Equal(new Range(1, 10), t.range);
            Assert.Equal(Mood.Angry, t.curve!.preWrapMode);
            Assert.Equal(2, t.curve.keys.Length);
            Assert.Equal((1f, 2f, 0.5f), (t.curve.keys[1].time, t.curve.keys[1].value, t.curve.keys[1].inTangent));
            Assert.Same(s_Red, t.mat);
            Assert.Equal("x", t.tex!.name);
            Assert.Equal(new[] { s_Red, null }, t.mats);
            Assert.Equal(12, t.Hidden);
        }
    }

    /// <summary>
    /// Each case gives the JSON, a piece of the expected line, and the name of a composite field
    /// that is still set in part, or an empty text.
    /// </summary>
    [Theory]
    [InlineData("""{"i": "four"}""", "field 'i': expected a whole number", "")]
    [InlineData("""{"i": 1.5}""", "field 'i': 1.5 is not a whole number", "")]
    [InlineData("""{"by": 300}""", "field 'by': 300 is not a whole number that fits a Byte", "")]
    [InlineData("""{"f": 1e300}""", "field 'f': 1e300 is not a number", "")]
    [InlineData("""{"b": 1}""", "field 'b': expected true or false, found a number", "")]
    [InlineData("""{"mood": "Sleepy"}""", "field 'mood': 'Sleepy' is not one of Calm, Angry", "")]
    [InlineData("""{"mood": 7}""", "field 'mood': 7 is not one of", "")]
    [InlineData("""{"v3": [1, 2]}""", "field 'v3': expected [x, y, z], found a list of 2", "")]
    [InlineData("""{"c": "#12345"}""", "field 'c': expected [r, g, b(, a)]", "")]
    [InlineData("""{"c32": [300, 0, 0]}""", "field 'c32'", "")]
    [InlineData("""{"ints": [1, "x", 3]}""", "field 'ints[1]': expected a whole number", "ints")]
    [InlineData("""{"settings": {"count": false}}""", "field 'settings.count'", "settings")]
    [InlineData("""{"settings": {"nope": 1}}""", "field 'settings.nope': Settings has no member", "settings")]
    [InlineData("""{"mat": "Red"}""", "field 'mat': expected {\"ref\": ...}", "")]
    [InlineData("""{"mat": {"ref": "gone"}}""", "field 'mat': dangling ref 'gone': no such object", "")]
    [InlineData("""{"mat": {"ref": "text"}}""", "field 'mat': ref 'text' is a TextAsset, not a Material", "")]
    [InlineData("""{"mat": {"template": "T"}}""", "field 'mat': dangling template 'T'", "")]
    [InlineData("""{"tex": {"asset": "images/none"}}""", "field 'tex': dangling asset 'images/none'", "")]
    [InlineData("""{"skipped": 1}""", "field 'skipped': Target has no stored field", "")]
    [InlineData("""{"secret": 1}""", "field 'secret': Target has no stored field", "")]
    [InlineData("""{"callback": 1}""", "field 'callback': fields of type Action can't be stored", "")]
    [InlineData("""{"anything": 1}""", "field 'anything': fields of type Object can't be stored", "")]
    [InlineData("""{"pair": [1, 2]}""", "field 'pair': expected an object for Pair", "")]
    public void AWrongValueIsOneLineAndTheOtherFieldsAreSet(string json, string expected, string partlySet)
    {
        // Each case also carries a good field that must still be set.
        var (t, log, _) = Bind(json.Insert(1, "\"i\": 42, ").Replace("\"i\": 42, \"i\"", "\"i\""));
        using (log)
        {
            var line = Assert.Single(log.Lines);
            Assert.StartsWith("'test.json': object 'A', component 'Target', field '", line);
            Assert.Contains(expected, line);
            // In a case about i itself, the replace above took the good entry out again, so there
            // is no 42 to look for. Elsewhere {"by": 300} became {"i": 42, "by": 300}.
            if (!json.Contains("\"i\"")) Assert.Equal(42, t.i);
            Assert.Equal(5, t.Secret);
            Assert.Equal(7, t.skipped);
            Assert.Equal(Mood.Calm, t.mood);
            // A bad item keeps its place with the default value: [1, "x", 3] gives 1, 0, 3, so
            // later items don't move up.
            if (partlySet == "ints") Assert.Equal(new[] { 1, 0, 3 }, t.ints);
            if (partlySet == "settings") Assert.Equal(3, t.settings!.count);
        }
    }

    [Fact]
    public void NestingDeeperThanTheLimitIsRefused()
    {
        // Forty nested lists are within the depth of 64 that System.Text.Json parses by default,
        // so the text gets through to the binder and it is the binder that complains.
        var json = "{\"ints\": " + new string('[', 40) + new string(']', 40) + "}";
        var (_, log, _) = Bind(json);
        using (log) Assert.Contains(log.Lines, l => l.Contains("ints[0]"));
    }

    [Fact]
    public void RegistryResolvesOnlySubclassesOfItsBase()
    {
        var registry = new ComponentRegistry(typeof(Texture));
        Assert.Equal(typeof(Texture2D), registry.Resolve("Texture2D", out _));
        Assert.Equal(typeof(Texture2D), registry.Resolve("Engine.Texture2D", out _));
        // Material exists but doesn't derive from Texture, and it is reported as an unknown type.
        Assert.Null(registry.Resolve("Material", out var notSub));
        Assert.Contains("unknown component type 'Material'", notSub);
        Assert.Null(registry.Resolve("System.IO.FileInfo", out _));
        Assert.Null(registry.Resolve("Texture", out _));   // abstract
        Assert.Null(registry.Resolve("", out var empty));
        Assert.NotNull(empty);
    }

    [Fact]
    public void A_referenced_assembly_that_cannot_be_loaded_is_logged_with_the_reason()
    {
        using var log = new LogCapture();
        // A failed load is turned into null and one log line; no exception reaches the caller.
        Assert.Null(ComponentRegistry.TryLoad(new System.Reflection.AssemblyName("No.Such.Assembly")));
        var line = Assert.Single(log.Lines);
        Assert.Contains("'No.Such.Assembly' not scanned", line);
        Assert.Contains("No.Such.Assembly, ", line);   // the loader's own message names the assembly again
    }
}
