namespace PF.Generators;

/// <summary>Re-places its input shape by its own 2D position controls.</summary>
public class Instance2D : Generator2D, IShape
{
}
