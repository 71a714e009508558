using Engine;

namespace Game;

// The manager's links to the player, the camera, the interface widgets and the background
// renderers, and what it does to them.
public sealed partial class GameManager
{
    /// <summary>The multi-target camera; its targets follow <see cref="camTargets"/>.</summary>
    public MultiTargetCamera? camMulit;

    /// <summary>The player; its throw height is set at level start.</summary>
    public Behaviour? player;

    /// <summary>The label that shows the level number.</summary>
    public Label? levelText;

    /// <summary>Interface images and labels faded out at the end of a level.</summary>
    public Image[] gameplayUI = Array.Empty<Image>();
    public Label[] gameplayUIText = Array.Empty<Label>();

    /// <summary>Renderers that all receive the chosen background material.</summary>
    public MeshRenderer[] bgs = Array.Empty<MeshRenderer>();

    public const float FadeSeconds = 1f;

    /// <summary>Hands the camera a new target array holding <see cref="camTargets"/> in list order.</summary>
    public void PrepareCameras()
    {
        if (camMulit != null) camMulit.targets = camTargets.ToArray();
    }

    /// <summary>Fades every interface image, then every interface label, to transparent over 1 s.</summary>
    public void hideGameplayUI()
    {
        foreach (var image in gameplayUI)
            if (image != null) Tween.FadeAlpha(image, () => image.color, c => image.color = c, 0f, FadeSeconds);
        foreach (var label in gameplayUIText)
            if (label != null) Tween.FadeAlpha(label, () => label.color, c => label.color = c, 0f, FadeSeconds);
    }

    // The player component is built on its own; the manager needs only its throw height.
    private IThrowingPlayer? Thrower() =>
        player == null ? null : player as IThrowingPlayer ?? player.GetComponent<IThrowingPlayer>();

    private void SetLevelText(string text)
    {
        if (levelText != null) levelText.text = text;
    }

    private static void SetRendererMaterial(MeshRenderer? renderer, Material material)
    {
        if (renderer != null) renderer.sharedMaterial = material;
    }

    private static void SelectionPulse() => Haptics.Selection();
}
