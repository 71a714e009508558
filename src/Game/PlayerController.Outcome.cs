using Engine;

namespace Game;

// The end of a level: the guard count, the win one second after the last fall, and the loss.
public sealed partial class PlayerController
{
    public const float WinDelaySeconds = 1f;
    public const float ReloadAfterWinSeconds = 2.5f;
    public const float ReloadAfterLossSeconds = 3f;
    public const string CelebrateTrigger = "Celebrate";

    /// <summary>Velocity, in world axes, of the banana let go at a win.</summary>
    public static readonly Vector3 WinBananaVelocity = new(0f, 0f, -20f);

    /// <summary>A guard has started: one more must fall.</summary>
    public void OnGuardInitiate()
    {
        Log.Info("Guard initiated");
        aliveGuardCounter++;
    }

    /// <summary>A guard fell: the last one schedules the win (once).</summary>
    public void OnGuardFell()
    {
        aliveGuardCounter--;
        if (aliveGuardCounter <= 0)
        {
            Log.Info("A guard just fell : Completed");
            if (!alreadyWon)
            {
                Invoke(nameof(completeWinSequence), WinDelaySeconds);
                alreadyWon = true;
            }
        }
        else Log.Info("A guard just fell : " + aliveGuardCounter.ToString(System.Globalization.CultureInfo.InvariantCulture) + " still alive");
        Haptics.Success();
    }

    /// <summary>A guard caught the player.</summary>
    public void OnGuardCaught()
    {
        LoseSequence();
    }

    /// <summary>Target of the delayed call that ends a won level.</summary>
    public void completeWinSequence() => WinSequence();

    /// <summary>Ends the level as won: celebrate, store and report it, reload the scene 2.5 s later.</summary>
    public void WinSequence()
    {
        if (!gameOn) return;
        StopAllCoroutines();
        PlayOnce(winSound);
        gameOn = false;
        foreach (var o in levelCompleteOBJs ?? Array.Empty<GameObject>())
            if (o != null) o.SetActive(true);

        var gm = GameManager.instance;
        if (gm != null)
        {
            gm.hideGameplayUI();
            gm.loadSameLevelInTime(ReloadAfterWinSeconds);
            gm.LevelComplete();
        }
        else Log.Error("PlayerController: no GameManager; the win is neither stored nor reported and the scene is not reloaded.");

        if (playerAnimator != null) playerAnimator.SetTrigger(CelebrateTrigger);

        if (IsAlive(bananaGOCache))
        {
            if (IsAlive(bananaRigidCache))
            {
                bananaRigidCache!.freezeRotation = false;
                bananaRigidCache.useGravity = true;
            }
            bananaGOCache!.transform.SetParent(null);
            if (IsAlive(bananaRigidCache)) bananaRigidCache!.velocity = WinBananaVelocity;
        }

        var ik = playerIK != null ? playerIK : GetComponentInChildren<HandIK>();
        if (ik != null) ik.enabled = false;
    }

    /// <summary>Ends the level as lost: the level is reloaded 3 s later, neither stored as won nor reported.</summary>
    public void LoseSequence()
    {
        if (!gameOn) return;
        StopAllCoroutines();
        PlayOnce(loseSound);
        gameOn = false;
        var gm = GameManager.instance;
        if (gm != null) gm.hideGameplayUI();
        if (lostUI != null) lostUI.SetActive(true);
        if (gm != null) gm.loadSameLevelInTime(ReloadAfterLossSeconds);
        else Log.Error("PlayerController: no GameManager; the scene is not reloaded after the loss.");
    }

    private void SubscribeGuardEvents(bool subscribe)
    {
        // Unsubscribing first keeps one subscription per player whatever the order of calls.
        GuardBehaviour.guardFell -= OnGuardFell;
        GuardBehaviour.guardCaught -= OnGuardCaught;
        GuardBehaviour.guardInitiate -= OnGuardInitiate;
        if (!subscribe) return;
        GuardBehaviour.guardFell += OnGuardFell;
        GuardBehaviour.guardCaught += OnGuardCaught;
        GuardBehaviour.guardInitiate += OnGuardInitiate;
    }
}
