namespace PF.Generators;

/// <summary>The base of the generators that turn a plan, and usually a section, into meshes.</summary>
public class Mesher : Generator3D, IMeshGenerator
{
}
