/*
 * Joints are tested by building bodies, stepping the world and measuring where the bodies end up.
 * A joint with no connectedBody holds its object to the world, which the breaking, hinge and
 * segment tests and the first chain link rely on. Checks allow a small slack because the solver
 * meets its constraints only approximately. Masses, anchors and limits are set before the first
 * step, so the joint is simulated with its full setup from the start.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

public class JointTests : WorldTest
{
    public sealed class BreakLog : Behaviour
    {
        public readonly List<float> Breaks = new();
        /// <summary>
        /// This is a plain method and not an override, unlike the contact callbacks in ContactLog.
        /// </summary>
        public void OnJointBreak(float breakForce) => Breaks.Add(breakForce);
    }

    [Theory]
    [InlineData(30f, false)]  // 2 kg under 9.81: the joint carries about 19.6 N
    [InlineData(10f, true)]
    public void FixedJointBreaksAboveItsForceAndHoldsBelow(float breakForce, bool breaks)
    {
        var box = Make.Box("Hanging", new Vector3(0f, 5f, 0f), Vector3.one, body: true);
        box.Body().mass = 2f;
        var log = box.gameObject.AddComponent<BreakLog>();
        var joint = box.gameObject.AddComponent<FixedJoint>();
        joint.breakForce = breakForce;
        H.Step(60);
        // Breaking destroys the joint component, so its being alive tells whether it held.
        Assert.Equal(breaks, !Object.IsAlive(joint));
        // The callback comes once and carries the joint's limit, here 10, not the load of about
        // 19.6 that broke it.
        Assert.Equal(breaks ? new[] { breakForce } : Array.Empty<float>(), log.Breaks);
        if (breaks) Assert.True(box.transform.position.y < 1f, $"fell to {box.transform.position.y}");
        else
        {
            Assert.Equal(5f, box.transform.position.y, 1);
            // The load is 2 × 9.81 = 19.62. Precision 0 compares whole numbers, so anything that
            // rounds to 20 passes.
            Assert.Equal(19.62f, joint.currentForce.magnitude, 0);
        }
    }

    [Fact]
    public void FixedJointHoldsTwoBodiesTogether()
    {
        var a = Make.Box("A", new Vector3(0f, 5f, 0f), Vector3.one, body: true);
        var b = Make.Box("B", new Vector3(1f, 5f, 0f), Vector3.one, body: true);
        a.gameObject.AddComponent<FixedJoint>().connectedBody = b.Body();
        // With gravity off on both bodies and speed given only to B, A can rise only if the joint
        // pulls it along.
        b.Body().useGravity = false;
        a.Body().useGravity = false;
        b.Body().velocity = new Vector3(0f, 3f, 0f);
        H.Step(30);
        Assert.Equal(1f, Vector3.Distance(a.transform.position, b.transform.position), 1);
        Assert.True(a.transform.position.y > 5.3f, $"A at {a.transform.position}");
    }

    [Fact]
    public void ChainOfTenCharacterJointsHangsWithinItsLimits()
    {
        Engine.Physics.gravity = new Vector3(0f, -18f, 0f);
        const float link = 0.5f;
        Rigidbody? previous = null;
        var links = new List<Rigidbody>();
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("link_" + i);
            // Each link hangs from its top.
            go.transform.position = new Vector3(0f, -i * link, 0f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.1f;
            capsule.height = link;
            // Shifting the capsule down by half a link puts the object's origin at the top end,
            // where the link is joined to the one above.
            capsule.center = new Vector3(0f, -link / 2f, 0f);
            var rb = go.AddComponent<Rigidbody>();
            var joint = go.AddComponent<CharacterJoint>();
            joint.axis = Vector3.down;
            joint.swing1Limit = new SoftJointLimit { limit = 30f };
            joint.swing2Limit = new SoftJointLimit { limit = 30f };
            // For the first link this is null, so it hangs from the world at the origin; the
            // others hang from the link before.
            joint.connectedBody = previous;
            links.Add(rb);
            previous = rb;
        }
        // Kick the bottom sideways so the chain swings against its limits.
        links[^1].velocity = new Vector3(6f, 0f, 3f);
        float worst = 0f;
        // The bend is sampled on each frame, so a brief overshoot in mid-swing counts as well as
        // the final pose.
        for (int f = 0; f < 180; f++)
        {
            H.Step();
            for (int i = 1; i < links.Count; i++)
                worst = MathF.Max(worst, Vector3.Angle(links[i - 1].transform.up, links[i].transform.up));
        }
        // Without this lower bound a chain that stayed rigid would pass the limit check.
        Assert.True(worst > 5f, "the chain never bent");
        // 4° above the limit of 30° are allowed for solver error.
        Assert.True(worst < 30f + 4f, $"a link bent {worst}°");
        var top = links[0].transform.position;
        Assert.True(top.magnitude < 0.05f, $"top link left its anchor: {top}");
        for (int i = 1; i < links.Count; i++)
        {
            // The parent's lower end is one link length below its origin and has to meet the
            // origin of the next link.
            var parentEnd = links[i - 1].transform.TransformPoint(new Vector3(0f, -link, 0f));
            Assert.True(Vector3.Distance(parentEnd, links[i].transform.position) < 0.05f, $"link {i} came apart");
        }
        // Hanging straight, the last link's origin is at -9 × 0.5 = -4.5.
        Assert.True(links[^1].transform.position.y < -4f, "the chain hangs down");
    }

    [Fact]
    public void HingeStaysOnItsAxisAndWithinItsLimits()
    {
        var door = Make.Box("Door", new Vector3(1f, 0f, 0f), new Vector3(2f, 0.2f, 0.2f), body: true);
        var hinge = door.gameObject.AddComponent<HingeJoint>();
        // The anchor is in the door's own space: the centre is at x 1, so -1 is the left edge, at
        // the world origin. The last check relies on that.
        hinge.anchor = new Vector3(-1f, 0f, 0f);
        hinge.axis = Vector3.forward;
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -45f, max = 45f };
        H.Step(120);
        var dir = door.transform.right;
        float drop = Vector3.Angle(Vector3.right, dir);
        // Gravity swings the free end down until the 45° limit stops it, so the door should rest
        // close to that angle.
        Assert.InRange(drop, 40f, 48f);
        Assert.Equal(0f, dir.z, 2);
        // The sign of the angle depends on the turning sense around the axis, so only its size is
        // compared.
        Assert.InRange(MathF.Abs(hinge.angle), 40f, 48f);
        Assert.True(door.transform.TransformPoint(hinge.anchor).magnitude < 0.05f);
    }

    [Fact]
    public void ConfigurableJointWithLockedMotionKeepsItsAnchorAndSoftLimitsBend()
    {
        var seg = new GameObject("seg_0");
        seg.transform.position = new Vector3(0f, 3f, 0f);
        // The turn of 90° about Z makes the segment's up point along world -X, so gravity bends it
        // at its origin, the locked end.
        seg.transform.rotation = Quaternion.Euler(0f, 0f, 90f); // lying sideways, free end at -x
        var cap = seg.AddComponent<CapsuleCollider>();
        cap.radius = 0.1f; cap.height = 0.9f; cap.center = new Vector3(0f, 0.5f, 0f);
        seg.AddComponent<Rigidbody>();
        var j = seg.AddComponent<ConfigurableJoint>();
        j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
        j.angularXMotion = j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Limited;
        j.lowAngularXLimit = new SoftJointLimit { limit = -20f };
        j.highAngularXLimit = new SoftJointLimit { limit = 20f };
        j.angularYLimit = new SoftJointLimit { limit = 20f };
        j.angularZLimit = new SoftJointLimit { limit = 20f };
        j.angularXLimitSpring = j.angularYZLimitSpring = new SoftJointLimitSpring { spring = 12f, damper = 12f };
        j.angularXDrive = j.angularYZDrive = new JointDrive { positionSpring = 12f, positionDamper = 12f };
        H.Step(120);
        Assert.True(Vector3.Distance(seg.transform.position, new Vector3(0f, 3f, 0f)) < 0.05f);
        // A soft limit gives way past its angle under load, yet still holds the segment up.
        float bend = Vector3.Angle(Vector3.left, seg.transform.up);
        // Vector3.left is the starting direction. The limit is 20°, but its spring lets the load
        // push past it; 90° would mean hanging straight down.
        Assert.InRange(bend, 15f, 80f);
    }

    [Fact]
    public void JointWithoutUsableBodiesLogsAndHoldsNothing()
    {
        var a = Make.Box("A", new Vector3(0f, 5f, 0f), Vector3.one, body: true);
        // A joint from a body to itself is refused with a log line, and the box then falls as if
        // it had none.
        a.gameObject.AddComponent<FixedJoint>().connectedBody = a.Body();
        H.Step(30);
        Assert.True(LogLines.Contains("connected to its own body"));
        Assert.True(a.transform.position.y < 4f);
    }
}
