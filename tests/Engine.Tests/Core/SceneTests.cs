/*
 * Checks scene loading, object lookup and the layer table, largely by reading the events Recorder
 * components write as objects wake and go. A scene is registered as a function that fills it, or
 * built through the SceneBuilder hook. LoadScene only asks for a change that is made at the end of
 * the running frame, so those tests call H.Step before looking, while LoadSceneImmediate gives its
 * result at once. Take hands over the events since the last call, which also serves to drop those
 * of the set-up.
 */
namespace Engine.Tests.Core;

public class SceneTests : WorldTest
{
    private sealed class Loader : Recorder
    {
        public string? target;
        public override void Update()
        {
            base.Update();
            // Cleared after the request, so one target gives one load even though Update runs
            // again in later frames on the surviving object.
            if (target != null) { SceneManager.LoadScene(target); target = null; }
        }
    }

    private static void Level(Scene s)
    {
        new GameObject("Level").AddComponent<Recorder>();
    }

    [Fact]
    public void LoadReplacesTheSceneAtEndOfFrameAndKeepsSurvivors()
    {
        SceneManager.RegisterScene("Level", Level);
        var keeper = new GameObject("Keeper");
        var loader = keeper.AddComponent<Loader>();
        // Without this, Keeper would go with the old scene and there would be no loader left for
        // the reload further down.
        GameObject.DontDestroyOnLoad(keeper);
        new GameObject("Old").AddComponent<Recorder>();
        var loaded = new List<string>();
        // Looks up Level inside the callback, so the entry also proves that the new scene's
        // objects exist when sceneLoaded is raised.
        SceneManager.sceneLoaded += (s, mode) => loaded.Add(s.name + " " + GameObject.Find("Level")?.name);
        H.Step();
        Take();

        loader.target = "Level";
        H.Step();
        var frame = Take();
        // The swap must come after the last LateUpdate of the frame. What follows is then compared
        // as a whole, so a Level.Start in that frame would fail the test; Start belongs to the
        // next one.
        int late = Array.FindLastIndex(frame, e => e.EndsWith(".LateUpdate"));
        Assert.True(late >= 0 && late < Array.IndexOf(frame, "Old.OnDisable"), string.Join(",", frame));
        Assert.Equal(new[] { "Old.OnDisable", "Old.OnDestroy", "Level.Awake", "Level.OnEnable" }, frame.Skip(late + 1));
        Assert.Equal("Level", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "Level Level" }, loaded);
        Assert.True(keeper != null);
        Assert.Null(GameObject.Find("Old"));

        // Reload the current scene: a fresh copy, the survivor untouched.
        var first = GameObject.Find("Level");
        loader.target = SceneManager.GetActiveScene().name;
        H.Step();
        frame = Take();
        Assert.DoesNotContain(frame, e => e.StartsWith("Keeper.On"));
        Assert.Contains("Level.OnDestroy", frame);
        Assert.True(first == null);
        Assert.NotNull(GameObject.Find("Level"));
        H.Step();
        Assert.Contains("Level.Start", Take());
    }

    private sealed class Launcher : Behaviour
    {
        public override void Start()
        {
            Invoke(nameof(LoadALevel), 0.1f);
            DontDestroyOnLoad(gameObject);
        }

        private void LoadALevel() => SceneManager.LoadScene("Main");
    }

    [Fact]
    public void LauncherLoadsTheMainSceneAfterADelayAndLivesOn()
    {
        SceneManager.RegisterScene("First", _ => new GameObject("loader").AddComponent<Launcher>());
        SceneManager.RegisterScene("Main", _ => new GameObject("Manager").AddComponent<Recorder>());
        Assert.True(SceneManager.LoadSceneImmediate("First"));
        H.frameDelta = 0.05f;
        H.Step(2); // Start at 0.05 s asks for the call at 0.15 s
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        // The third step reaches 0.15 s, so the call is made and the load follows at the end of
        // that same frame. Manager has therefore woken but not started.
        H.Step(1);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("loader"));
        Assert.Equal(new[] { "Manager.Awake", "Manager.OnEnable" }, Take());
    }

    [Fact]
    public void OutsidePlayDestroyHappensAtOnce()
    {
        var go = new GameObject("A");
        go.AddComponent<Recorder>();
        H.playing = false;
        Object.Destroy(go);
        Assert.True(go == null);
        Assert.Contains("A.OnDestroy", Events);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndTheCurrentOneStays()
    {
        var old = new GameObject("Old");
        var before = SceneManager.GetActiveScene();
        SceneManager.LoadScene("Nowhere");
        H.Step();
        Assert.True(LogLines.Contains("Scene 'Nowhere' couldn't be loaded"));
        Assert.Same(before, SceneManager.GetActiveScene());
        Assert.True(old != null);
    }

    [Fact]
    public void BuilderHookIsUsedAndAFailedBuildLeavesNoTrace()
    {
        SceneManager.SceneBuilder = (name, scene) =>
        {
            new GameObject(name + "Object").AddComponent<Recorder>();
            return name == "Good";
        };
        // The builder had already created BadObject before returning false. It is gone afterwards,
        // and with no events recorded it was never woken.
        Assert.False(SceneManager.LoadSceneImmediate("Bad"));
        Assert.Empty(Take());
        Assert.Null(GameObject.Find("BadObject"));
        Assert.True(SceneManager.LoadSceneImmediate("Good"));
        Assert.Equal(new[] { "GoodObject.Awake", "GoodObject.OnEnable" }, Take());
        Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.True(SceneManager.GetActiveScene().isLoaded);
    }

    [Fact]
    public void FindByNameTagAndType()
    {
        var a = new GameObject("A") { tag = "Player" };
        var r = a.AddComponent<Recorder>();
        var hidden = new GameObject("Hidden") { tag = "Player" };
        hidden.AddComponent<Recorder>();
        // The lookups below skip this inactive object, though it has the same tag and component;
        // only the call with true counts it as well.
        hidden.SetActive(false);

        Assert.Same(a, GameObject.Find("A"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.Same(r, Object.FindObjectOfType<Recorder>());
        Assert.Single(Object.FindObjectsOfType<Recorder>());
        Assert.Equal(2, Object.FindObjectsOfType<Recorder>(true).Length);
        Assert.True(r.CompareTag("Player"));
    }

    [Fact]
    public void LayerTable()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("Player"));
        LayerMask.SetLayerName(8, "Player");
        // Takes the next free number after 8, and returns the same one when asked again.
        int guard = LayerMask.EnsureLayer("Guard");
        Assert.Equal(9, guard);
        Assert.Equal(guard, LayerMask.EnsureLayer("Guard"));
        Assert.Equal("Player", LayerMask.LayerToName(8));
        // Unknown has no layer and adds no bit: 256 + 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Player", "Guard", "Unknown"));
        var go = new GameObject("G") { layer = guard };
        Assert.Equal(9, go.layer);
        H.Dispose();
        Assert.Equal(-1, LayerMask.NameToLayer("Player")); // reset between tests
    }
}
