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
