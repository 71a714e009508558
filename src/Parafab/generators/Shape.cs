namespace PF.Generators;

/// <summary>The 2D generator whose paths are drawn by its object's shape script.</summary>
public class Shape : Generator2D
{
}
