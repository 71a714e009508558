namespace Engine;

/// <summary>
/// Bends a two-bone arm (upper arm, forearm, hand) so that the hand reaches a target transform.
/// Runs in LateUpdate, after the animator has posed the arm this frame; switching the component
/// off leaves the arm to its animation. A target out of reach gets the arm stretched towards it.
/// The elbow bends towards <see cref="bendHint"/>, else towards <see cref="bendDirection"/>.
/// </summary>
public class HandIK : Behaviour
{
    public Transform? upperArm;
    public Transform? forearm;
    public Transform? hand;

    /// <summary>The point the hand reaches for.</summary>
    public Transform? target;

    /// <summary>Optional point the elbow bends towards.</summary>
    public Transform? bendHint;

    /// <summary>Direction the elbow bends towards without a hint, in this object's local axes (down and back).</summary>
    public Vector3 bendDirection = new(0f, -1f, -1f);

    /// <summary>0 leaves the arm as animated, 1 reaches the target fully.</summary>
    public float weight = 1f;

    /// <summary>Also turn the hand to the target's rotation.</summary>
    public bool matchRotation;

    /// <summary>Takes the arm whose joints are at these paths below the figure root.</summary>
    public void BindArm(Transform figureRoot, string upperArmPath, string forearmPath, string handPath)
    {
        upperArm = figureRoot.Find(upperArmPath);
        forearm = figureRoot.Find(forearmPath);
        hand = figureRoot.Find(handPath);
    }

    public override void LateUpdate() => Solve();

    /// <summary>Bends the arm now; false when a bone or the target is missing.</summary>
    public bool Solve()
    {
        if (!Object.IsAlive(upperArm) || !Object.IsAlive(forearm) || !Object.IsAlive(hand) || !Object.IsAlive(target)) return false;
        float w = Mathf.Clamp01(weight);
        if (w <= 0f) return true;

        Vector3 a = upperArm!.position, b = forearm!.position, c = hand!.position, t = target!.position;
        float l1 = (b - a).magnitude, l2 = (c - b).magnitude;
        var toTarget = t - a;
        float d = toTarget.magnitude;
        if (l1 < 1e-5f || l2 < 1e-5f || d < 1e-5f) return true;
        var dir = toTarget / d;
        // Keep the triangle valid: a hair short of fully straight, and never folded past the shorter bone.
        float reach = Mathf.Clamp(d, MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);

        var hint = Object.IsAlive(bendHint) ? bendHint!.position - a : transform.TransformDirection(bendDirection);
        var perp = hint - dir * Vector3.Dot(hint, dir);
        if (perp.sqrMagnitude < 1e-8f)
        {
            var elbowNow = b - a;
            perp = elbowNow - dir * Vector3.Dot(elbowNow, dir);
        }
        if (perp.sqrMagnitude < 1e-8f) perp = Vector3.Cross(dir, Mathf.Abs(dir.y) < 0.9f ? Vector3.up : Vector3.right);
        perp = perp.normalized;

        float cos = Mathf.Clamp((l1 * l1 + reach * reach - l2 * l2) / (2f * l1 * reach), -1f, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var elbow = a + dir * (l1 * cos) + perp * (l1 * sin);
        var handGoal = a + dir * reach;

        var q1 = Quaternion.FromToRotation(b - a, elbow - a);
        upperArm.rotation = Quaternion.Slerp(Quaternion.identity, q1, w) * upperArm.rotation;
        Vector3 b2 = forearm.position, c2 = hand.position;
        var q2 = Quaternion.FromToRotation(c2 - b2, handGoal - b2);
        forearm.rotation = Quaternion.Slerp(Quaternion.identity, q2, w) * forearm.rotation;
        if (matchRotation) hand.rotation = Quaternion.Slerp(hand.rotation, target.rotation, w);
        return true;
    }
}
