namespace Engine.Tests.Backends;

/// <summary>A test that opens a real window: skipped, with the reason, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibBackend.HasDisplay())
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset): the windowed tests need one; ./test runs them under xvfb-run.";
    }
}
