namespace Engine.Tests.Core;

/// <summary>Records each callback as "name.Callback" into one shared list.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Events = new();
    public static Action<Recorder, string>? OnEvent;

    protected void Note(string what)
    {
        Events.Add($"{gameObject.name}.{what}");
        OnEvent?.Invoke(this, what);
    }

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Base for engine-world tests: a fresh world, a cleared event list, everything reset afterwards.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly HeadlessHarness H;
    protected readonly LogCapture LogLines;

    protected WorldTest(float frameDelta = 1f / 60f)
    {
        H = new HeadlessHarness(frameDelta);
        Recorder.Events.Clear();
        Recorder.OnEvent = null;
        LogLines = new LogCapture();
    }

    protected static List<string> Events => Recorder.Events;

    /// <summary>The recorded events, then the list is cleared.</summary>
    protected static string[] Take()
    {
        var e = Recorder.Events.ToArray();
        Recorder.Events.Clear();
        return e;
    }

    public virtual void Dispose()
    {
        Recorder.OnEvent = null;
        LogLines.Dispose();
        H.Dispose();
    }
}
