namespace Engine;

/// <summary>
/// What the frame loop needs from a platform: frame begin and end, the delta of each frame,
/// input polling, drawing and whether the program should close.
/// </summary>
public interface IBackend : IDisposable
{
    string name { get; }

    /// <summary>True once the window was closed (or the backend otherwise wants to stop).</summary>
    bool shouldClose { get; }

    /// <summary>Start of a frame: window events are pumped here.</summary>
    void BeginFrame();

    /// <summary>The unscaled seconds this frame stands for.</summary>
    float NextDeltaTime();

    /// <summary>Reads the input devices (or the scripted input) for this frame, before the world steps.</summary>
    void PollInput();

    /// <summary>Draws the frame; called in the world's draw phase.</summary>
    void Draw();

    /// <summary>End of a frame: presents what was drawn.</summary>
    void EndFrame();

    /// <summary>
    /// Whether the frame just ended was shown. A window stays hidden while nothing is drawn (a
    /// scene still loading); frame counts count shown frames only.
    /// </summary>
    bool lastFrameShown => true;
}
