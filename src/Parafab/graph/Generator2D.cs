namespace PF.Generators;

/// <summary>The base of the 2D generators; an object whose generator derives from it is 2D.</summary>
public class Generator2D : Generator
{
}
