namespace Engine;

/// <summary>What the draw pass needs of a drawing backend.</summary>
public interface IRenderDevice
{
    /// <summary>Draws one camera's items (already culled and sorted) into its target.</summary>
    void RenderCamera(RenderView view);

    /// <summary>Draws the user interface over the screen (commands in back-to-front order).</summary>
    void DrawOverlay(IReadOnlyList<UIDrawCommand> commands);

    /// <summary>A render texture's pixels, bottom row first; false when it holds nothing yet.</summary>
    bool ReadPixels(RenderTexture source, out Color32[] pixels);

    /// <summary>The screen's last drawn pixels, bottom row first; false when the device cannot read them.</summary>
    bool ReadScreenPixels(out Color32[] pixels, out int width, out int height);
}
