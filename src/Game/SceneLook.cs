using Engine;

namespace Game;

/// <summary>
/// The scene-wide settings a scene file cannot carry itself: ambient light, fog and the pairs of
/// layers whose bodies pass through each other (named "A/B"). Applied when the scene wakes.
/// </summary>
public sealed class SceneLook : Behaviour
{
    public Color ambientLight = new(0.45f, 0.47f, 0.52f, 1f);
    public bool fog;
    public Color fogColor = new(0.7f, 0.8f, 0.9f, 1f);
    public FogMode fogMode = FogMode.Linear;
    public float fogStartDistance = 60f;
    public float fogEndDistance = 200f;
    public string[] ignoredCollisions = Array.Empty<string>();

    public override void Awake()
    {
        RenderSettings.ambientLight = ambientLight;
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogMode = fogMode;
        RenderSettings.fogStartDistance = fogStartDistance;
        RenderSettings.fogEndDistance = fogEndDistance;
        foreach (var pair in ignoredCollisions)
        {
            var names = (pair ?? "").Split('/', StringSplitOptions.TrimEntries);
            if (names.Length != 2 || names[0].Length == 0 || names[1].Length == 0)
            {
                Log.Error($"SceneLook on '{name}': '{pair}' is not two layer names as \"A/B\"; ignored.");
                continue;
            }
            // A layer that nothing of the scene has used yet (the bananas come later) is named now.
            Physics.IgnoreLayerCollision(LayerMask.EnsureLayer(names[0]), LayerMask.EnsureLayer(names[1]));
        }
    }
}
