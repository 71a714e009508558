using Engine;

namespace Game;

/// <summary>
/// Ties the multi-target camera to the player's aiming: on the first frame it hands the camera
/// the dots of every throw the player can make (so that any arc and its landing dot are on screen
/// from the start) and puts the camera on that framing at once; while the button is held it holds
/// the framing, so the view does not drift while the player aims, and lets it re-frame otherwise.
/// </summary>
public sealed class AimCamera : Behaviour
{
    public PlayerController? player;

    /// <summary>The camera to steer; the one on this object when unset.</summary>
    public MultiTargetCamera? follow;

    private bool m_Framed;

    private MultiTargetCamera? Follow => follow != null ? follow : follow = GetComponent<MultiTargetCamera>();

    public override void Update()
    {
        var cam = Follow;
        if (cam == null || player == null) return;
        if (!m_Framed)
        {
            m_Framed = true;
            cam.extraPoints = player.AimReach().ToArray();
            cam.SnapToTargets();
        }
        cam.holdFraming = player.gameOn && Input.GetMouseButton(0);
    }
}
