namespace PF.Generators;

/// <summary>Places copies of node and cell shapes over a U × V grid and merges them into one shape.</summary>
public class GridRepeater2D : Generator2D, IShape
{
}
