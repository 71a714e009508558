namespace Engine;

/// <summary>
/// Base of script components. The engine calls the virtual methods below at fixed moments:
/// Awake (first activation), OnEnable, Start (before the first frame), FixedUpdate, Update,
/// LateUpdate, OnDisable, OnDestroy, trigger/collision and pointer callbacks.
/// </summary>
public partial class Behaviour : Component
{
    [Stored] private bool m_Enabled = true;
    internal bool m_Started;

    public bool enabled { get => m_Enabled; set => SetEnabled(ref m_Enabled, value); }

    internal override bool enabledSelf => m_Enabled;

    public bool isActiveAndEnabled => m_Enabled && IsAlive(this) && gameObject.activeInHierarchy;

    internal override void EngineAwake() => Awake();
    internal override void EngineOnEnable() => OnEnable();
    internal override void EngineOnDisable() => OnDisable();
    internal override void EngineOnDestroy() => OnDestroy();

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    // Raised by the physics layer.
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }

    // Raised by the input layer for the collider under the pointer.
    public virtual void OnPointerDown() { }
    public virtual void OnPointerUp() { }
    public virtual void OnPointerEnter() { }
    public virtual void OnPointerExit() { }

    public static void print(object? message) => Log.Info(message);
}
