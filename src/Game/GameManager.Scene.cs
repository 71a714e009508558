using Engine;

namespace Game;

// The manager's links to the player, the camera, the interface widgets and the background
// renderers, and what it does to them.
public sealed partial class GameManager
{
    /// <summary>The multi-target camera; its targets follow <see cref="camTargets"/>.</summary>
    public Component? camMulit;

    /// <summary>The player; its throw height is set at level start.</summary>
    public Behaviour? player;

    /// <summary>The label that shows the level number.</summary>
    public Component? levelText;

    /// <summary>Interface images and labels faded out at the end of a level.</summary>
    public Component[] gameplayUI = Array.Empty<Component>();
    public Component[] gameplayUIText = Array.Empty<Component>();

    /// <summary>Renderers that all receive the chosen background material.</summary>
    public Component[] bgs = Array.Empty<Component>();

    /// <summary>The camera's target array as last handed over.</summary>
    public GameObject[] cameraTargets { get; private set; } = Array.Empty<GameObject>();

    /// <summary>The level label's text as last set.</summary>
    public string levelLabel { get; private set; } = "";

    /// <summary>The background material as last chosen.</summary>
    public Material? backgroundMaterial { get; private set; }

    /// <summary>The fades started by the last <see cref="hideGameplayUI"/>, in start order.</summary>
    public IReadOnlyList<Component> fading => m_Fading;

    private readonly List<Component> m_Fading = new();

    /// <summary>Hands the camera a new target array holding <see cref="camTargets"/> in list order.</summary>
    public void PrepareCameras()
    {
        cameraTargets = camTargets.ToArray();
    }

    /// <summary>Fades every interface image, then every interface label, to transparent over 1 s.</summary>
    public void hideGameplayUI()
    {
        m_Fading.Clear();
        foreach (var image in gameplayUI) FadeOut(image);
        foreach (var label in gameplayUIText) FadeOut(label);
    }

    private void FadeOut(Component? widget)
    {
        if (widget == null) return;
        m_Fading.Add(widget);
    }

    private IThrowingPlayer? Thrower() =>
        player == null ? null : player as IThrowingPlayer ?? player.GetComponent<IThrowingPlayer>();

    private void SetLevelText(string text)
    {
        levelLabel = text;
    }

    private void SetRendererMaterial(Component? renderer, Material material)
    {
        backgroundMaterial = material;
    }

    private static void SelectionPulse() => Haptics.Selection();
}
