namespace Engine;

/// <summary>
/// How a cross-fade times itself. FixedSpeed: every weight moves at 1 / fade duration per second,
/// so a state that is already partly in arrives sooner. FixedDuration: every weight arrives at its
/// target exactly when the fade duration has passed.
/// </summary>
public enum FadeMode
{
    FixedSpeed,
    FixedDuration,
}
