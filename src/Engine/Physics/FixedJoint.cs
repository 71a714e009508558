using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Constraint = Jitter2.Dynamics.Constraints.Constraint;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>Holds two bodies (or a body and the world) in their relative pose.</summary>
public class FixedJoint : Joint
{
    internal override void Build(JWorld world, RigidBody a, RigidBody b, JVector anchor, JVector axis, List<Constraint> into)
    {
        var weld = new Jitter2.Dynamics.Constraints.WeldJoint(world, a, b, anchor);
        foreach (var c in weld.Constraints) into.Add(c);
    }
}
