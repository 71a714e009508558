namespace PF.Generators;

/// <summary>Outputs the meshes of the object it reads, placed by its own controls.</summary>
public class Instance : Generator3D, IRepeater, IReplica
{
}
