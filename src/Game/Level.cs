using Engine;

namespace Game;

/// <summary>One level of the main scene: its guards and the apex height of the player's throws.</summary>
public sealed class Level : Behaviour
{
    /// <summary>The guard component's type name; levels find guards by it.</summary>
    public const string GuardTypeName = "GuardBehaviour";

    /// <summary>The object under which the level's guards lie.</summary>
    public GameObject? guardParent;

    /// <summary>Objects carrying a guard, collected when the level is first activated.</summary>
    [NotStored] public List<GameObject>? guards;

    public const float DefaultThrowHeight = 5f;

    public float throwHeight = DefaultThrowHeight;

    public override void Awake()
    {
        guards = new List<GameObject>();
        if (guardParent == null) return;
        // Depth first in hierarchy order; inactive objects and their children are skipped.
        foreach (var b in guardParent.GetComponentsInChildren<Behaviour>())
            if (b.GetType().Name == GuardTypeName) guards.Add(b.gameObject);
    }

    public List<GameObject> GetGuards() => guards ??= new List<GameObject>();
}
