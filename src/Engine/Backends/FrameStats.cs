namespace Engine;

/// <summary>
/// What the window drew in one frame: draw calls, triangles, mesh and texture uploads, and the
/// interface's rectangles with the pixels they cover (blended over the scene), and the time spent
/// handing the cameras' draws to the library (the game thread's share of drawing).
/// </summary>
public record struct FrameStats(int DrawCalls, int Triangles, int MeshUploads, int TextureUploads, int OverlayCommands, long OverlayPixels, long SubmitMicroseconds = 0)
{
    public override readonly string ToString() =>
        $"{DrawCalls} draw calls, {Triangles} triangles, {MeshUploads} mesh uploads, {TextureUploads} texture uploads, " +
        $"{OverlayCommands} interface commands over {OverlayPixels} pixels, {SubmitMicroseconds} µs submitting the cameras";
}
