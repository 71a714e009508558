/*
 * Checks that haptic pulses are counted per kind and in total, with one log line each, and that a
 * pulse played while disabled is neither counted nor logged.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Services;

public class HapticsTests : WorldTest
{
    [Fact]
    public void PulsesAreCountedPerKindAndLogged()
    {
        Haptics.MediumImpact();
        Haptics.MediumImpact();
        Haptics.Success();
        Haptics.Selection();
        Haptics.enabled = false;
        Haptics.Play(HapticType.HeavyImpact);

        Assert.Equal(2, Haptics.Count(HapticType.MediumImpact));
        Assert.Equal(1, Haptics.Count(HapticType.Success));
        Assert.Equal(1, Haptics.Count(HapticType.Selection));
        Assert.Equal(0, Haptics.Count(HapticType.HeavyImpact));
        Assert.Equal(4, Haptics.totalCount);
        Assert.Equal(4, LogLines.Lines.Count(l => l.StartsWith("Haptic pulse: ", StringComparison.Ordinal)));

        // enabled was set to false above, so the last assertion holds because ResetCounts switches
        // it back on.
        Haptics.ResetCounts();
        Assert.Equal(0, Haptics.totalCount);
        Assert.True(Haptics.enabled);
    }
}
