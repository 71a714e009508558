namespace Engine.Tests.Core;

/// <summary>Records each callback as "name.Callback" into one list per world.</summary>
public class Recorder : Behaviour
{
    // Each test's world records apart, so tests run side by side.
    private static readonly WorldLocal<List<string>> s_events = new(() => new());
    private static readonly WorldLocal<Action<Recorder, string>> s_onEvent = new();

    public static List<string> Events => s_events.Get();
    public static Action<Recorder, string>? OnEvent { get => s_onEvent.Value; set => s_onEvent.Value = value; }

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
