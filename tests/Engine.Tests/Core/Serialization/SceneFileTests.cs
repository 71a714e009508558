/*
 * Checks loading of scenes and templates from JSON files, from the written text to woken
 * components. The constructor writes a material and a template into TempContent, and a test writes
 * any further file before it asks SceneManager or GameObject.InstantiateTemplate to load it by
 * name. Spinner and Marker are the main components named in those files; Spinner also records what
 * its fields held in Awake, which shows that binding comes first. One bad piece must cost one log
 * line and no more, while a file that can't be read as a whole leaves the current scene in place.
 */
namespace Engine.Tests.Core.Serialization;

/// <summary>A component with one field of each reference kind, recording what Awake saw.</summary>
public class Spinner : Behaviour
{
    public float speed;
    public Mood mood;
    public Color tint;
    public LayerMask mask;
    public Transform? hand;
    public GameObject? target;
    public Spinner? other;
    public Material? mat;
    public GameObject? prefab;
    public List<Transform?> points = new();
    public Range? range;

    /// <summary>
    /// These three are results of Awake, not input, so NotStored keeps files from setting them; -1
    /// differs from the speeds the files give.
    /// </summary>
    [NotStored] public float speedInAwake = -1;
    [NotStored] public bool handInAwake;
    [NotStored] public int awakeCount;

    public override void Awake()
    {
        awakeCount++;
        speedInAwake = speed;
        // True only if the reference was already resolved when Awake ran, so it catches a loader
        // that wakes objects before linking them.
        handInAwake = hand != null;
    }
}

public class Marker : Behaviour { public int n; }

[Collection(nameof(ContentCollection))]
public sealed class SceneFileTests : Engine.Tests.Core.WorldTest
{
    private readonly TempContent m_Content = new();

    public SceneFileTests()
    {
        // Reached from scenes as the asset materials/Red: the path starts below resources and
        // drops the .mat.json ending.
        m_Content.Write("resources/materials/Red.mat.json", "{ \"shader\": \"Unlit/Color\", \"color\": [1, 0, 0] }");
        // Peel has no id, so the ref Banana/Peel is a path made of object names.
        m_Content.Write("templates/Banana.json", """
            { "name": "Banana", "components": [ { "type": "Spinner", "speed": 5, "hand": { "ref": "Banana/Peel" } } ],
              "children": [ { "name": "Peel", "position": [0, 1, 0] } ] }
            """);
    }

    public override void Dispose()
    {
        base.Dispose();
        m_Content.Dispose();
    }

    /// <summary>
    /// Refers to objects by id (player/Hand, crate) and by name (Crate, Player). The field hand
    /// comes before the child it names, and other names an object further down, so refs can only be
    /// resolved once the objects exist.
    /// </summary>
    private const string MainScene = """
        { "name": "Main", "gravity": [0, -18, 0], "fog": true,
          "objects": [
            { "id": "player", "name": "Player", "layer": "Player", "tag": "Hero",
              "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [ { "type": "Spinner", "speed": 30, "mood": "Angry", "tint": "#FF0000", "mask": ["Player", "Default"],
                                "hand": { "ref": "player/Hand" }, "target": { "ref": "Crate" }, "other": { "ref": "crate" },
                                "mat": { "asset": "materials/Red" }, "prefab": { "template": "Banana" },
                                "points": [ { "ref": "player/Hand" }, { "ref": "Player" }, null ], "range": { "Min": 1, "Max": 2 } } ],
              "children": [ { "id": "player/Hand", "name": "Hand", "position": [0.4, 1.4, 0.2], "active": false } ] },
            { "id": "crate", "name": "Crate", "active": false,
              "components": [ { "type": "Engine.Tests.Core.Serialization.Spinner", "enabled": false } ] }
          ] }
        """;

    [Fact]
    public void SceneWithReferencesTemplatesAndEveryFieldKindLoads()
    {
        m_Content.Write("scenes/Main.json", MainScene);
        SceneDocument? built = null;
        Scene? builtScene = null;
        var world = World.Current;
        // SceneBuilt is static, so a build in some other world can raise it too. The check keeps
        // such a build out of these results, and the finally block takes the handler off again.
        Action<SceneDocument, Scene> onBuilt = (d, s) => { if (World.Current == world) { built = d; builtScene = s; } };
        SceneFiles.SceneBuilt += onBuilt;
        try
        {
            Assert.True(SceneManager.LoadSceneImmediate("Main"));
        }
        finally { SceneFiles.SceneBuilt -= onBuilt; }
        Assert.Empty(LogLines.Lines);

        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.Same(SceneManager.GetActiveScene(), builtScene);
        // Gravity arrives as a typed value, while fog is kept in Settings as a JSON element for
        // whoever handles the event.
        Assert.Equal(new Vector3(0, -18, 0), built!.Gravity);
        Assert.True(built.Settings["fog"].GetBoolean());

        var player = GameObject.Find("Player")!;
        // The single number 2 in the file scales all three axes.
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2), "Hero"), (player.transform.localPosition, player.transform.localScale, player.tag));
        Assert.True(Quaternion.Euler(0, 90, 0) == player.transform.localRotation);
        Assert.Equal(LayerMask.NameToLayer("Player"), player.layer);
        // Player isn't a built-in layer name; loading gives it a number, from 8 up.
        Assert.True(player.layer >= 8);

        var hand = player.transform.Find("Hand")!;
        Assert.False(hand.gameObject.activeSelf);
        Assert.Equal(new Vector3(0.4f, 1.4f, 0.2f), hand.localPosition);

        var s = player.GetComponent<Spinner>()!;
        Assert.Equal((30f, Mood.Angry, Color.red), (s.speed, s.mood, s.tint));
        Assert.Equal(LayerMask.GetMask("Player", "Default"), s.mask.value);
        Assert.Same(hand, s.hand);
        Assert.Equal("Crate", s.target!.name);
        // The ref names the object crate, but the field is a Spinner, so it gives that object's
        // component.
        Assert.Same(s.target.GetComponent<Spinner>(), s.other);
        Assert.Equal(("Red", "Unlit/Color"), (s.mat!.name, s.mat.shader!.name));
        Assert.Equal(new Transform?[] { hand, player.transform, null }, s.points);
        Assert.Equal(new Range(1, 2), s.range);

        // Awake ran once, after the fields were set.
        Assert.Equal((1, 30f, true), (s.awakeCount, s.speedInAwake, s.handInAwake));

        // The inactive object was built but did not wake; its behaviour is switched off.
        var crate = s.target.GetComponent<Spinner>()!;
        Assert.False(s.target.activeSelf);
        Assert.False(crate.enabled);
        Assert.Equal(0, crate.awakeCount);

        // The template field holds a prototype outside the scene that Instantiate copies.
        var prefab = s.prefab!;
        Assert.Null(prefab.scene);
        // Still 0: the prototype itself hasn't woken, while the copy made below wakes once.
        Assert.Equal(0, prefab.GetComponent<Spinner>()!.awakeCount);
        var banana = Object.Instantiate(prefab, player.transform);
        var bs = banana.GetComponent<Spinner>()!;
        Assert.Equal((5f, 1), (bs.speed, bs.awakeCount));
        // The reference is retargeted while copying: it points at the copy's own Peel and not at
        // the prototype's.
        Assert.Same(banana.transform.Find("Peel"), bs.hand);
        Assert.Same(player.transform, banana.transform.parent);
    }

    [Fact]
    public void TemplatesInstantiateByNameUnderAParent()
    {
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var banana = GameObject.InstantiateTemplate("Banana", parent.transform)!;
        Assert.Equal("Banana", banana.name);
        Assert.Same(parent.transform, banana.transform.parent);
        // Banana gives no position, so Peel's own (0, 1, 0) is added to the parent's (10, 0, 0).
        Assert.Equal(new Vector3(10, 1, 0), banana.transform.Find("Peel")!.position);
        var s = banana.GetComponent<Spinner>()!;
        Assert.Equal((1, 5f, true), (s.awakeCount, s.speedInAwake, s.handInAwake));
        Assert.Same(banana.transform.Find("Peel"), s.hand);

        // Two fields naming the same template share one prototype; a template may name itself.
        m_Content.Write("templates/Spawner.json", "{ \"name\": \"Spawner\", \"components\": [ { \"type\": \"Spinner\", \"prefab\": { \"template\": \"Spawner\" } } ] }");
        // The prototype holds itself in its prefab field, so resolving the name must find the one
        // being built instead of building another without end.
        var spawner = GameObject.InstantiateTemplate("Spawner")!;
        var proto = spawner.GetComponent<Spinner>()!.prefab!;
        Assert.Same(proto, proto.GetComponent<Spinner>()!.prefab);
        // A second copy still points at the shared prototype. Unlike hand, this field isn't moved
        // to the new copy.
        Assert.Same(proto, GameObject.InstantiateTemplate("Spawner")!.GetComponent<Spinner>()!.prefab);

        Assert.Null(GameObject.InstantiateTemplate("NoSuch"));
        Assert.Contains(LogLines.Lines, l => l.Contains("No template file for 'NoSuch'"));
    }

    // Each case adds one bad piece to a scene whose object "Good" must still load with its field.
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Nope" } ] }""", "object 'A', components[0]: unknown component type 'Nope'")]
    [InlineData("""{ "name": "A", "components": [ { "speed": 1 } ] }""", "object 'A', components[0] has no \"type\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "speed": "fast" } ] }""", "object 'A', component 'Spinner', field 'speed': expected a number, found a text")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "hand": { "ref": "ghost" } } ] }""", "object 'A', component 'Spinner', field 'hand': dangling ref 'ghost'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "other": { "ref": "good" } } ] }""", "field 'other': dangling ref 'good': object 'Good' has no Spinner")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "prefab": { "template": "NoSuch" } } ] }""", "field 'prefab': dangling template 'NoSuch': No template file")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "mat": { "asset": "materials/None" } } ] }""", "field 'mat': dangling asset 'materials/None'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "mat": { "ref": "good" } } ] }""", "field 'mat': dangling ref 'good': a ref points at objects and components")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "mask": ["Nowhere"] } ] }""", "field 'mask': no layer is named 'Nowhere'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Spinner", "spede": 3 } ] }""", "field 'spede': Spinner has no stored field")]
    [InlineData("""{ "name": "A", "components": [ { "type": "GameObject" } ] }""", "unknown component type 'GameObject'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "System.IO.File" } ] }""", "unknown component type 'System.IO.File'")]
    [InlineData("""{ "name": "A", "position": [1, 2] }""", "object 'A': 'position' must be [x, y, z], found a list of 2")]
    [InlineData("""{ "name": "A", "layer": 40 }""", "object 'A': 'layer' must be a layer name or a number 0..31")]
    [InlineData("""{ "name": "A", "children": [ 5 ] }""", "object 'A', children[0] must be an object, found a number")]
    [InlineData("""{ "name": "A", "id": "good" }""", "the id 'good' is already used by 'Good'")]
    [InlineData("7", "objects[1] must be an object, found a number")]
    public void ABadPieceIsOneLineAndTheRestLoads(string badObject, string expected)
    {
        // With $$ only doubled braces insert a value, so the JSON braces stand as they are. The
        // bad piece is the second item, which is why the bare 7 is reported as objects[1].
        m_Content.Write("scenes/Bad.json", $$"""
            { "objects": [
                { "id": "good", "name": "Good", "components": [ { "type": "Marker", "n": 4 } ] },
                {{badObject}} ] }
            """);
        // True even though a piece was bad: the fault is logged and the load counts as a success.
        Assert.True(SceneManager.LoadSceneImmediate("Bad"));

        var line = Assert.Single(LogLines.Lines);
        Assert.Contains("Bad.json", line);
        Assert.Contains(expected, line);
        var good = GameObject.Find("Good")!;
        Assert.Equal(4, good.GetComponent<Marker>()!.n);
    }

    /// <summary>
    /// Here the whole file is unusable, either as JSON or because its root is a list, so the load
    /// fails rather than giving part of a scene.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\" ", "is not valid JSON (line 1")]
    [InlineData("[1, 2]", "a scene file must hold one JSON object")]
    public void AMalformedFileKeepsTheCurrentScene(string text, string expected)
    {
        m_Content.Write("scenes/Broken.json", text);
        new GameObject("Before");
        Assert.False(SceneManager.LoadSceneImmediate("Broken"));
        Assert.Contains(LogLines.Lines, l => l.Contains("Broken.json") && l.Contains(expected));
        Assert.NotNull(GameObject.Find("Before"));
    }

    /// <summary>
    /// A name with a path in it is turned down for its form, with a message of its own; Missing is
    /// well formed and fails only because it has no file.
    /// </summary>
    [Theory]
    [InlineData("Missing", "No scene file for 'Missing'")]
    [InlineData("../templates/Banana", "is not a plain name")]
    [InlineData("/etc/passwd", "is not a plain name")]
    public void MissingOrEscapingSceneNamesAreRefused(string name, string expected)
    {
        Assert.False(SceneManager.LoadSceneImmediate(name));
        Assert.Contains(LogLines.Lines, l => l.Contains(expected));
    }

    [Fact]
    public void RequiredComponentListedInTheFileIsNotAddedTwice()
    {
        // NeedsMarker comes first and requires a Marker, which the file lists only afterwards. The
        // object must end up with one Marker, and that one must have n = 9.
        m_Content.Write("scenes/Req.json", """
            { "objects": [ { "name": "R", "components": [ { "type": "NeedsMarker" }, { "type": "Marker", "n": 9 } ] } ] }
            """);
        Assert.True(SceneManager.LoadSceneImmediate("Req"));
        var r = GameObject.Find("R")!;
        Assert.Single(r.GetComponents<Marker>());
        Assert.Equal(9, r.GetComponent<Marker>()!.n);
    }
}

[RequireComponent(typeof(Marker))]
public class NeedsMarker : Behaviour { }
