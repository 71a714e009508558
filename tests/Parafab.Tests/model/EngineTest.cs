using Engine;

namespace Parafab.Tests.Model;

/// <summary>A fresh headless engine world with the log captured, for tests that need no model.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHarness H = new();
    protected readonly LogCapture LogLines = new();

    public virtual void Dispose()
    {
        LogLines.Dispose();
        H.Dispose();
    }
}
