namespace Game;

/// <summary>Where the player meets the guards' static events until the guard component carries them.</summary>
internal static class GuardEventsSeam
{
    public static event Action? guardFell;
    public static event Action? guardCaught;
    public static event Action? guardInitiate;

    internal static void RaiseFell() => guardFell?.Invoke();
    internal static void RaiseCaught() => guardCaught?.Invoke();
    internal static void RaiseInitiate() => guardInitiate?.Invoke();
}
