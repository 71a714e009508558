namespace PF.Generators;

/// <summary>Regenerates its prototype with its own control values.</summary>
public class Replicant : Generator3D, IRepeater, IReplica, ICustomNode
{
}
