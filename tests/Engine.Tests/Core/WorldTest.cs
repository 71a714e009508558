namespace Engine.Tests.Core;

/// <summary>Base for engine-world tests: a fresh world, a cleared event list, everything reset afterwards.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly HeadlessHarness H;
    protected readonly LogCapture LogLines;

    protected WorldTest(float frameDelta = 1f / 60f)
    {
        H = new HeadlessHarness(frameDelta);
        Recorder.Events.Clear();
        Recorder.OnEvent = null;
        LogLines = new LogCapture();
    }

    protected static List<string> Events => Recorder.Events;

    /// <summary>The recorded events, then the list is cleared.</summary>
    protected static string[] Take()
    {
        var e = Recorder.Events.ToArray();
        Recorder.Events.Clear();
        return e;
    }

    public virtual void Dispose()
    {
        Recorder.OnEvent = null;
        LogLines.Dispose();
        H.Dispose();
    }
}
