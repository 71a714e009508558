namespace PF.Generators;

/// <summary>The base of the organizing nodes.</summary>
public class Organizer : Generator3D
{
}
