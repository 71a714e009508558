/*
 * Pins down when each callback runs, and in what order, as objects are created, activated, moved,
 * disabled and destroyed. H drives the world: Step runs frames, LoadScene builds a scene and
 * frameDelta sets the length of a frame. Recorder components add "name.Callback" entries to a list
 * kept per world. Take returns that list and empties it, so an expectation covers just what
 * happened since the last Take, while reading Events leaves the entries in place.
 */
namespace Engine.Tests.Core;

public class LifecycleTests : WorldTest
{
    [Fact]
    public void AddingToActiveObjectWakesAtOnceAndStartsBeforeFirstFrame()
    {
        // Awake and OnEnable run inside AddComponent, before any frame is stepped.
        new GameObject("A").AddComponent<Recorder>();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, Take());
        H.Step();
        // Start precedes even the first FixedUpdate, and the second frame below shows that it
        // isn't repeated.
        Assert.Equal(new[] { "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate" }, Take());
        H.Step();
        Assert.Equal(new[] { "A.FixedUpdate", "A.Update", "A.LateUpdate" }, Take());
    }

    [Fact]
    public void InactiveObjectWakesInsideSetActiveAndStartsBeforeItsFirstUpdate()
    {
        var go = new GameObject("A");
        // Must come before AddComponent; on an active object the Recorder would wake at once.
        go.SetActive(false);
        go.AddComponent<Recorder>();
        H.Step(2);
        Assert.Empty(Take());
        go.SetActive(true);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, Take());
        H.Step();
        Assert.Equal(new[] { "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate" }, Take());
    }

    /// <summary>
    /// Wakes a child and creates a new object from inside its own Awake, so other objects'
    /// callbacks are nested in this one. The base call comes first so that its own entry is logged
    /// ahead of theirs.
    /// </summary>
    private sealed class Activator : Recorder
    {
        public GameObject? toActivate;
        public override void Awake()
        {
            base.Awake();
            GameObject.Find("Sibling")?.SetActive(false); // no such active object yet: null
            toActivate = transform.Find("Child")?.gameObject;
            toActivate?.SetActive(true);
            new GameObject("Made").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void ObjectsActivatedOrCreatedInsideAwakeGetTheirOwnCallbacks()
    {
        H.LoadScene("S", _ =>
        {
            var parent = new GameObject("P");
            var child = new GameObject("Child");
            child.transform.SetParent(parent.transform);
            child.SetActive(false);
            child.AddComponent<Recorder>();
            parent.AddComponent<Activator>();
        });
        // Child and Made run both Awake and OnEnable while P is still inside Awake, so P.OnEnable
        // comes last.
        Assert.Equal(new[]
        {
            "P.Awake", "Child.Awake", "Child.OnEnable", "Made.Awake", "Made.OnEnable", "P.OnEnable",
        }, Take());
        H.Step();
        var frame = Take();
        Assert.Equal(3, frame.Count(e => e.EndsWith(".Start")));
        Assert.All(new[] { "P", "Child", "Made" }, n =>
            Assert.True(Array.IndexOf(frame, n + ".Start") < Array.IndexOf(frame, n + ".Update")));
        // Stricter than the check above: the three Starts come ahead of every other callback of
        // the frame, not just ahead of the same object's Update.
        Assert.True(frame.Take(3).All(e => e.EndsWith(".Start")), string.Join(",", frame));
    }

    [Fact]
    public void SceneLoadWakesEveryObjectBeforeAnyStart()
    {
        H.LoadScene("S", _ =>
        {
            new GameObject("A").AddComponent<Recorder>();
            Assert.Empty(Events); // nothing wakes while the scene is being built
            new GameObject("B").AddComponent<Recorder>();
        });
        // Waking begins once the build callback has returned and goes object by object: A gets
        // both Awake and OnEnable before B gets Awake.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, Take());
        H.Step();
        Assert.Equal(new[] { "A.Start", "B.Start" }, Take().Take(2));
    }

    /// <summary>"P" with child "C", each recording, past their first frame with the log emptied.</summary>
    private (GameObject parent, GameObject child) RunningParentAndChild()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        parent.AddComponent<Recorder>();
        child.AddComponent<Recorder>();
        // Gets Start out of the way, so it can't show up in the callers' expectations.
        H.Step();
        Take();
        return (parent, child);
    }

    [Fact]
    public void SetActiveCascadesToChildrenOnceEach()
    {
        var (parent, child) = RunningParentAndChild();

        // The child is only switched off through its parent: its activeSelf stays true while
        // activeInHierarchy turns false.
        parent.SetActive(false);
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable" }, Take());
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        H.Step();
        Assert.Empty(Take());

        // The child already counts as inactive, so switching it off itself logs nothing. It does
        // keep the child asleep when the parent comes back, so only P.OnEnable follows.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "P.OnEnable" }, Take());
        child.SetActive(true);
        Assert.Equal(new[] { "C.OnEnable" }, Take());
        H.Step();
        Assert.DoesNotContain(Take(), e => e.EndsWith("Start") || e.EndsWith("Awake"));
    }

    [Fact]
    public void ReparentingUnderInactiveParentDisables()
    {
        var off = new GameObject("Off");
        off.SetActive(false);
        var a = new GameObject("A").AddComponent<Recorder>();
        Take();
        // Moving under an inactive parent changes activeInHierarchy without any SetActive call,
        // and that alone triggers OnDisable; moving back to the root triggers OnEnable.
        a.transform.SetParent(off.transform);
        Assert.Equal(new[] { "A.OnDisable" }, Take());
        a.transform.SetParent(null);
        Assert.Equal(new[] { "A.OnEnable" }, Take());
    }

    [Fact]
    public void DisablingAComponentStopsItsFrameCallbacksOnly()
    {
        var r = new GameObject("A").AddComponent<Recorder>();
        H.Step();
        Take();
        r.enabled = false;
        H.Step();
        Assert.Equal(new[] { "A.OnDisable" }, Take());
        r.enabled = true;
        H.Step();
        Assert.Equal(new[] { "A.OnEnable", "A.FixedUpdate", "A.Update", "A.LateUpdate" }, Take());
    }

    [Fact]
    public void DisabledBeforeFirstFrameStartsWhenEnabled()
    {
        var go = new GameObject("A");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Disabled before it ever wakes: activating the object still runs Awake, but OnEnable and
        // Start wait until the component is enabled.
        r.enabled = false;
        go.SetActive(true);
        Assert.Equal(new[] { "A.Awake" }, Take());
        H.Step();
        Assert.Empty(Take());
        r.enabled = true;
        H.Step();
        Assert.Equal(new[] { "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate" }, Take());
    }

    [Fact]
    public void DestroyRunsAtEndOfFrameWithDisableThenDestroyForTheTree()
    {
        var (parent, child) = RunningParentAndChild();

        // Destroys P in the middle of the frame, from its own Update. The teardown is put off, so
        // C.Update and both LateUpdates still run. After them, the whole tree gets OnDisable
        // before any OnDestroy, parent first.
        Recorder.OnEvent = (r, what) => { if (what == "Update" && r.name == "P") Object.Destroy(r.gameObject); };
        H.Step();
        Assert.Equal(new[]
        {
            "P.FixedUpdate", "C.FixedUpdate", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate",
            "P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy",
        }, Take());
        // The variables still hold references; comparing a destroyed object with null gives true.
        // That is why child can still be used below to reach its transform.
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.False(Object.IsAlive(child!.transform));
        Assert.Null(GameObject.Find("C"));
    }

    [Fact]
    public void DestroyAfterDelayWaitsForScaledTime()
    {
        var go = new GameObject("A");
        go.AddComponent<Recorder>();
        H.frameDelta = 0.1f;
        // With frames of 0.1, four steps bring the time to about 0.4 and the object lives; the
        // fifth reaches about 0.5 and destroys it.
        Object.Destroy(go, 0.5f);
        H.Step(4);
        Assert.True(go != null);
        H.Step();
        Assert.True(go == null);
        Assert.Contains("A.OnDestroy", Events);
    }

    [Fact]
    public void DestroyImmediateAndComponentDestroy()
    {
        var go = new GameObject("A");
        var r = go.AddComponent<Recorder>();
        var other = go.AddComponent<Recorder>();
        Take();
        // Removes one of two Recorders on the same object. It stays alive until the frame ends,
        // and neither the object nor the other Recorder is affected.
        Object.Destroy(r);
        Assert.True(r != null);
        H.Step();
        Assert.True(r == null);
        Assert.True(go != null);
        Assert.Same(other, go.GetComponent<Recorder>());
        Assert.Contains("A.OnDestroy", Events);

        Take();
        // Needs no Step: both callbacks have run when the call returns.
        Object.DestroyImmediate(go);
        Assert.Equal(new[] { "A.OnDisable", "A.OnDestroy" }, Take());
        Assert.True(go == null);
    }

    [Fact]
    public void DestroyingTheTransformIsRefused()
    {
        var go = new GameObject("A");
        Object.Destroy(go.transform);
        H.Step();
        Assert.True(go != null);
        Assert.True(LogLines.Contains("Transform of 'A'"));
    }

    [Fact]
    public void NeverActiveObjectGetsNoDestroyCallback()
    {
        var go = new GameObject("A");
        go.SetActive(false);
        // The object is inactive, so this Recorder never gets Awake, and without it neither
        // OnDisable nor OnDestroy follows.
        go.AddComponent<Recorder>();
        Object.DestroyImmediate(go);
        Assert.Empty(Take());
    }

    /// <summary>
    /// Throws in Awake and again in each Update, to show that a failed callback doesn't stop later
    /// ones on the same component.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public override void Awake() => throw new InvalidOperationException("awake boom");
        public override void Update() => throw new InvalidOperationException("update boom");
    }

    [Fact]
    public void ExceptionInACallbackIsLoggedAndTheOthersGoOn()
    {
        var go = new GameObject("Bad");
        go.AddComponent<Thrower>();
        new GameObject("Good").AddComponent<Recorder>();
        H.Step(2);
        Assert.Equal(2, Events.Count(e => e == "Good.Update"));
        var lines = LogLines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains(lines, l => l.Contains("Thrower.Awake") && l.Contains("'Bad'") && l.Contains("awake boom"));
        // Two frames give two Update errors, so the component keeps being called after it has
        // thrown.
        Assert.Equal(2, lines.Count(l => l.Contains("Thrower.Update") && l.Contains("'Bad'")));
    }

    [Fact]
    public void FixedStepsFollowAccumulatedTime()
    {
        new GameObject("A").AddComponent<Recorder>();
        // The counts fit a fixed step of 1/60 second: three frames of 1/30 give two steps each,
        // six in all, and four frames of 1/120 give one step per two frames, two in all.
        H.frameDelta = 1f / 30f;
        H.Step(3);
        Assert.Equal(6, Events.Count(e => e == "A.FixedUpdate"));
        Take();
        H.frameDelta = 1f / 120f;
        H.Step(4);
        Assert.Equal(2, Events.Count(e => e == "A.FixedUpdate"));
        Assert.Equal(3f / 30f + 4f / 120f, Time.time, 4);
        Assert.Equal(7, Time.frameCount);
    }

    [Fact]
    public void TimeScaleScalesDeltaAndPausesFixedSteps()
    {
        new GameObject("A").AddComponent<Recorder>();
        // At scale 0 the scaled time stands still, so no fixed step falls due, while unscaled time
        // still gains 1/60 per frame.
        Time.timeScale = 0f;
        H.Step(3);
        Assert.DoesNotContain("A.FixedUpdate", Events);
        Assert.Equal(0f, Time.time);
        Assert.Equal(3f / 60f, Time.unscaledTime, 5);
        // One frame now adds 2/60 of scaled time, enough for two fixed steps.
        Time.timeScale = 2f;
        H.Step();
        Assert.Equal(2f / 60f, Time.deltaTime, 5);
        Assert.Equal(2, Events.Count(e => e == "A.FixedUpdate"));
    }
}
