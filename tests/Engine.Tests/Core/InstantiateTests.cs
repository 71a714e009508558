/*
 * Checks what a copy made by Object.Instantiate or InstanceCopier shares with its source, what it
 * duplicates and what it leaves at default. Tests build a source, copy it, then compare fields,
 * placement and the callbacks that the copy received. Recorder components log those callbacks, and
 * Take hands over the log and empties it, so a test calls it before copying to drop the events of
 * the source.
 */
namespace Engine.Tests.Core;

public class InstantiateTests : WorldTest
{
    /// <summary>
    /// A plain object inside an array: the copy must get its own Waypoint, with the marker inside
    /// it pointed at the copied tree.
    /// </summary>
    [Serializable]
    public class Waypoint { public Vector3 at; public Transform? marker; }

    /// <summary>
    /// Has one field for each copying rule: public fields and [Stored] private ones are carried
    /// over, while a plain private field and a [NotStored] one keep their defaults in the copy.
    /// </summary>
    public class Holder : Recorder
    {
        public int count;
        public Transform? child;          // inside the copied tree: remapped
        public GameObject? outside;       // outside: kept
        public List<int> numbers = new();
        public Waypoint[] path = Array.Empty<Waypoint>();
        [Stored] private float m_Stored;
        private float m_Scratch;
        [NotStored] public int skipped;

        public float stored { get => m_Stored; set => m_Stored = value; }
        public float scratch { get => m_Scratch; set => m_Scratch = value; }
        public int awakeCountAtAwake;
        /// <summary>
        /// On the source this stores 0, since AddComponent runs Awake before the test sets count. A
        /// 7 in the copy can therefore only come from the copy's own Awake, run after its fields
        /// were filled.
        /// </summary>
        public override void Awake() { base.Awake(); awakeCountAtAwake = count; }
    }

    [Fact]
    public void DeepCopyRemapsReferencesInsideTheTree()
    {
        var outside = new GameObject("Outside");
        var root = new GameObject("Root");
        var child = new GameObject("Kid");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        child.layer = 4;
        var h = root.AddComponent<Holder>();
        h.count = 7; h.child = child.transform; h.outside = outside;
        h.numbers.Add(1);
        h.path = new[] { new Waypoint { at = Vector3.one, marker = child.transform } };
        h.stored = 2.5f; h.scratch = 9f; h.skipped = 3;
        // Drops the Awake and OnEnable that the source logged when Holder was added.
        Take();

        var copy = Object.Instantiate(root);
        Assert.Equal("Root(Clone)", copy.name);
        var hc = copy.GetComponent<Holder>()!;
        Assert.Equal(new[] { "Root(Clone).Awake", "Root(Clone).OnEnable" }, Take());
        Assert.Equal(7, hc.awakeCountAtAwake); // fields are in place before Awake
        var kid = copy.transform.Find("Kid")!;
        Assert.Same(kid, hc.child);
        Assert.Same(outside, hc.outside);
        Assert.Same(kid, hc.path[0].marker);
        Assert.NotSame(h.path[0], hc.path[0]);
        // Adding to the copy's list must leave the source's at one entry, which shows that the
        // list was duplicated and not shared.
        hc.numbers.Add(2);
        Assert.Single(h.numbers);
        Assert.Equal(2.5f, hc.stored);
        // The source holds 9 in scratch and 3 in skipped; neither value crosses over.
        Assert.Equal(0f, hc.scratch);
        Assert.Equal(0, hc.skipped);
        Assert.Equal(new Vector3(1, 2, 3), kid.localPosition);
        Assert.Equal(4, kid.gameObject.layer);
    }

    [Fact]
    public void PlacementUnderAParentAndInWorld()
    {
        var template = GameObject.CreateTemplate("Banana");
        template.transform.localPosition = new Vector3(0, 1, 0);
        template.AddComponent<Recorder>();
        Assert.Empty(Take()); // templates never wake
        Assert.False(template.activeInHierarchy);

        var parent = new GameObject("Hand");
        parent.transform.position = new Vector3(10, 0, 0);
        var inHand = Object.Instantiate(template, parent.transform);
        // The template's local position is kept under the new parent: (10, 0, 0) plus (0, 1, 0)
        // gives (10, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), inHand.transform.position);
        Assert.True(inHand.activeInHierarchy);
        Assert.Equal(new[] { "Banana(Clone).Awake", "Banana(Clone).OnEnable" }, Take());

        // Given a component, Instantiate copies its whole object and returns the matching
        // component of the copy. The position passed here replaces the template's (0, 1, 0).
        var placed = Object.Instantiate(template.GetComponent<Recorder>()!, new Vector3(0, 0, 5), Quaternion.Euler(0, 90, 0));
        Assert.Equal(new Vector3(0, 0, 5), placed.transform.position);
        Assert.Null(placed.transform.parent);
        Assert.Same(SceneManager.GetActiveScene(), placed.gameObject.scene);
    }

    [Fact]
    public void TemplateReferencesGoThroughTheHook()
    {
        // Stands in for whatever builds templates by name. It uses the name unchanged, which is
        // why the result below is "Banana" without "(Clone)".
        GameObject.TemplateInstantiator = (name, parent) =>
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            return go;
        };
        var reference = GameObject.TemplateReference("Banana");
        var made = Object.Instantiate(reference, new Vector3(1, 0, 0), Quaternion.identity);
        Assert.Equal("Banana", made.name);
        Assert.Equal(new Vector3(1, 0, 0), made.transform.position);

        // A hook that returns null leads to a null result and a log line, not an exception.
        GameObject.TemplateInstantiator = (_, _) => null;
        Assert.Null(GameObject.InstantiateTemplate("Missing"));
        Assert.True(LogLines.Contains("Template 'Missing' couldn't be instantiated"));
    }

    [Fact]
    public void InactiveOriginalGivesInactiveCopy()
    {
        var go = new GameObject("Off");
        go.AddComponent<Recorder>();
        // The source was active when the Recorder was added, so it has already woken. The copy
        // hasn't, and gets its own Awake once it is activated.
        go.SetActive(false);
        Take();
        var copy = Object.Instantiate(go);
        Assert.False(copy.activeSelf);
        Assert.Empty(Take());
        copy.SetActive(true);
        Assert.Equal(new[] { "Off(Clone).Awake", "Off(Clone).OnEnable" }, Take());
    }

    /// <summary>
    /// CopyAsset passes on only the text; the name with "(Clone)" is put on by Instantiate.
    /// </summary>
    private sealed class Note : Object
    {
        public string text = "";
        protected override Object? CopyAsset() => new Note { text = text };
    }

    /// <summary>
    /// Doesn't override CopyAsset, so Instantiate logs a line and returns null for it.
    /// </summary>
    private sealed class Fixed : Object { }

    [Fact]
    public void AssetsCopyThroughTheirOwnHook()
    {
        var n = Object.Instantiate(new Note { name = "N", text = "hi" });
        Assert.Equal(("N(Clone)", "hi"), (n.name, n.text));
        Assert.Null(Object.Instantiate(new Fixed { name = "F" }));
        Assert.True(LogLines.Contains("cannot copy Fixed 'F'"));
    }

    public sealed class Payload { public int value; }

    public class PayloadHolder : Component { public Payload? data; public int count; }

    [Fact]
    public void A_field_that_cannot_be_copied_is_logged_by_name_and_the_rest_is_copied()
    {
        var go = new GameObject("Holder");
        var h = go.AddComponent<PayloadHolder>();
        h.data = new Payload { value = 3 };
        h.count = 2;
        // The second argument creates the blank instance for a type. It throws for Payload alone
        // and gives other types an object whose constructor hasn't run, so only the data field
        // fails.
        var (copy, _) = InstanceCopier.CopyTree(go, t => t == typeof(Payload)
            ? throw new NotSupportedException("no blank Payload")
            : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t));
        var hc = copy.GetComponent<PayloadHolder>()!;
        Assert.Equal(2, hc.count);
        Assert.Contains(LogLines.Lines, l => l.Contains("field 'data' could not be copied", StringComparison.Ordinal)
            && l.Contains("no blank Payload", StringComparison.Ordinal));
    }
}
