/*
 * Checks that BLManager reports starts and finishes in strict alternation, counts started games in
 * Preferences, and keeps the first instance when another is added.
 */
using Engine;

namespace Game.Tests;

public class BLManagerTests : GameWorldTest
{
    private BLManager NewHub()
    {
        var hub = H.Add<BLManager>("Hub");
        return hub;
    }

    [Fact]
    public void StartsAndFinishesArePaired()
    {
        var hub = NewHub();

        // A finish with no game running is dropped.
        hub.OnGameFinished(true, 0f);
        Assert.Empty(Reports());

        hub.OnGameStarted(3);
        // A start during a running game is ignored: no report, and the count stays at 1.
        hub.OnGameStarted(4);
        Assert.Equal(new[] { "start 3" }, Reports());
        Assert.Equal(1, Preferences.GetInt(BLManager.PLAYER_GAME_COUNT));
        Assert.True(hub.HasGameStarted);

        hub.OnGameFinished(false, 2.5f);
        hub.OnGameFinished(true, 0f);
        hub.OnGameStarted(5);
        Assert.Equal(new[] { "start 3", "finish false 2.5", "start 5" }, Reports());
        Assert.Equal(2, Preferences.GetInt(BLManager.PLAYER_GAME_COUNT));
    }

    [Fact]
    public void TheFirstHubStaysWhenASecondAppears()
    {
        var first = NewHub();
        var second = H.Add<BLManager>("Other");
        H.Step();

        Assert.Same(first, BLManager.instance);
        // Uses the engine's == operator, under which a destroyed object equals null though the
        // reference remains.
        Assert.True(second == null);
        Assert.True(LogLines.Contains("A second BLManager"));
    }
}
