using Engine;

namespace Game.Tests;

public class PlayerOutcomeTests : GuardWorldTest
{
    private readonly AudioClip m_Win = AudioClip.Create("win", 441, 1, 44100)!;
    private readonly AudioClip m_Lose = AudioClip.Create("lose", 441, 1, 44100)!;

    public const string LastFell = "A guard just fell : Completed";

    /// <summary>
    /// The arena with the level's hub and manager, a win banner, a loss panel, an animator, the
    /// arm's IK, and guards that find a banana at their first check and, with no ground of their
    /// own beneath them, fall at their second: one per given check interval, well left of the throws.
    /// </summary>
    private PlayerRig Arena(params float[] guardChecks) => PlayerRig.Load(H, extra: r =>
    {
        var p = r.Player;
        new GameObject("Hub").AddComponent<BLManager>();
        new GameObject("GameManager").AddComponent<GameManager>();
        var banner = new GameObject("WinBanner");
        banner.SetActive(false);
        p.levelCompleteOBJs = new[] { banner };
        p.lostUI = new GameObject("LostUI");
        p.lostUI.SetActive(false);
        p.audioSource = p.gameObject.AddComponent<AudioSource>();
        p.winSound = m_Win;
        p.loseSound = m_Lose;
        p.playerAnimator = p.gameObject.AddComponent<Animator>();
        p.playerAnimator.AddClip(new AnimationClip("Idle", 1f));
        p.playerAnimator.AddClip(new AnimationClip(PlayerController.CelebrateTrigger, 1f));
        p.gameObject.AddComponent<HandIK>().target = r.Hand;
        for (int i = 0; i < guardChecks.Length; i++)
        {
            var x = -10f - 4f * i;
            Guard("Guard" + i, new Vector3(x, 0f, 0f)).checkInterval = guardChecks[i];
            Banana(new Vector3(x, 1f, 0.8f));
        }
    });

    private bool Played(AudioClip clip) => H.Backend.audio.played.Any(s => s.Clip == clip);

    [Fact]
    public void LastFallWinsOnceASecondLaterAndTheSceneReloadsTwoAndAHalfSecondsAfter()
    {
        var rig = Arena(0.5f, 1f);
        var p = rig.Player;
        Assert.Equal(2, LogCount("Guard initiated"));
        Assert.Equal(2, p.aliveGuardCounter);

        Assert.True(StepUntilLogged("A guard just fell : 1 still alive"));
        Assert.False(p.alreadyWon);
        Assert.True(StepUntilLogged(LastFell));
        Assert.Equal(0, p.aliveGuardCounter);
        Assert.True(p.alreadyWon && p.IsInvoking(nameof(PlayerController.completeWinSequence)));
        Assert.Equal(2, Haptics.Count(HapticType.Success));

        // A fall after the count reached 0 (of a guard that announced itself unheard) logs again but schedules nothing more.
        H.StepSeconds(0.5f);
        p.OnGuardFell();
        Assert.Equal(2, LogCount(LastFell));
        Assert.Equal(3, Haptics.Count(HapticType.Success));

        H.StepSeconds(0.4f);
        Assert.True(p.gameOn);
        H.StepSeconds(0.15f);
        Assert.False(p.gameOn);
        Assert.True(p.levelCompleteOBJs[0].activeSelf);
        Assert.True(Played(m_Win));
        Assert.Equal(PlayerController.CelebrateTrigger, p.playerAnimator!.currentState?.name);
        Assert.False(p.GetComponent<HandIK>()!.enabled);
        Assert.Equal(1, Preferences.GetInt(GameManager.LevelKey));
        Assert.Equal(new[] { "start 0", "finish true 0" }, Reports());

        // The released banana leaves the hand backwards, free to turn.
        var banana = p.bananaRigidCache!;
        Assert.Null(banana.transform.parent);
        Assert.True(banana.useGravity && !banana.freezeRotation);
        Assert.Equal(-20f, banana.velocity.z, 1);

        // Nothing reacts to input once the level has ended.
        rig.Press(640, 100);
        Assert.False(rig.Dots.activeSelf);
        rig.Release();
        Assert.False(p.sequenceOn);

        H.StepSeconds(2.3f);
        Assert.Same(p, rig.Player);
        H.StepSeconds(0.3f);
        Assert.NotSame(p, rig.Player);
        Assert.True(rig.Player.gameOn);
        Assert.Equal(1, Preferences.GetInt(GameManager.LevelKey));
        Assert.Single(Reports(), r => r.StartsWith("finish", StringComparison.Ordinal));
    }

    [Theory]
    // Won 0.2 s into the wind-up: the banana still in hand is let go.
    [InlineData(0.7f, true)]
    // Won during the recovery: the banana just thrown gets the velocity; no refill follows.
    [InlineData(0.3f, false)]
    public void WinDuringAThrowStopsItAndReleasesTheRememberedBanana(float waitBeforeDrag, bool stillHeld)
    {
        var rig = Arena(0.5f);
        var p = rig.Player;
        var banana = p.bananaGOCache!;
        Assert.True(StepUntilLogged(LastFell));

        H.StepSeconds(waitBeforeDrag);
        rig.DragAndHold(640, 100, 700, 400);
        rig.Release();
        bool inHand = true;
        while (p.gameOn)
        {
            inHand = banana.transform.parent != null;
            H.Step();
        }

        Assert.Equal(stillHeld, inHand);
        Assert.Same(banana, p.bananaGOCache);
        var body = p.bananaRigidCache!;
        Assert.Null(banana.transform.parent);
        PlayerRig.Near(PlayerController.WinBananaVelocity, body.velocity, 0.5f);

        // The throw routine ended where it was: no refill, no pulse.
        H.StepSeconds(1f);
        Assert.Same(banana, p.bananaGOCache);
        Assert.Equal(0, Haptics.Count(HapticType.MediumImpact));
        Assert.True(p.sequenceOn);
    }

    [Fact]
    public void CaughtLosesWithoutStoringOrReportingAndReloadsAfterThreeSeconds()
    {
        var rig = Arena();
        var p = rig.Player;
        GuardBehaviour.RaiseGuardCaught();
        Assert.False(p.gameOn);
        Assert.True(p.lostUI!.activeSelf);
        Assert.True(Played(m_Lose));

        // Only the first loss counts.
        H.Backend.audio.Clear();
        GuardBehaviour.RaiseGuardCaught();
        Assert.False(Played(m_Lose));

        H.StepSeconds(2.9f);
        Assert.Same(p, rig.Player);
        H.StepSeconds(0.2f);
        Assert.NotSame(p, rig.Player);
        Assert.Equal(0, Preferences.GetInt(GameManager.LevelKey));
        Assert.DoesNotContain(Reports(), r => r.StartsWith("finish", StringComparison.Ordinal));
    }

    [Fact]
    public void OnlyAnEnabledPlayerHearsTheGuards()
    {
        var rig = Arena();
        var p = rig.Player;
        p.enabled = false;
        GuardBehaviour.RaiseGuardCaught();
        Assert.True(p.gameOn);

        // Enabled again, it is subscribed once.
        p.enabled = true;
        p.OnEnable();
        GuardBehaviour.RaiseGuardCaught();
        Assert.False(p.gameOn);
        Assert.Single(H.Backend.audio.played, s => s.Clip == m_Lose);
    }

    [Fact]
    public void A_player_hears_only_its_own_worlds_guards_and_nothing_once_a_reset_dropped_it()
    {
        var p = Arena().Player;
        using (var other = WorldState.Create())
        using (other.MakeCurrent())
            GuardBehaviour.RaiseGuardCaught();
        Assert.True(p.gameOn);

        World.Reset();
        GuardBehaviour.RaiseGuardCaught();
        Assert.True(p.gameOn);
        Assert.False(Played(m_Lose));
    }

    [Fact]
    public void DestroyedPlayerHearsNothingMore()
    {
        var rig = Arena();
        var p = rig.Player;
        Engine.Object.Destroy(p.gameObject);
        H.Step();
        GuardBehaviour.RaiseGuardCaught();
        Assert.True(p.gameOn);
        Assert.False(Played(m_Lose));
    }
}
