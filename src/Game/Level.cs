using Engine;

namespace Game;

/// <summary>One level of the main scene: its guards and the apex height of the player's throws.</summary>
public sealed class Level : Behaviour
{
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
        foreach (var g in guardParent.GetComponentsInChildren<GuardBehaviour>())
            guards.Add(g.gameObject);
    }

    public List<GameObject> GetGuards() => guards ??= new List<GameObject>();
}
