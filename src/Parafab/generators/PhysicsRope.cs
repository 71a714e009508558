namespace PF.Generators;

/// <summary>A rope of jointed physics segments.</summary>
public class PhysicsRope : Mesher, IReplica, ICustomNode
{
}
