namespace PF.Geometry;

/// <summary>An empty shell kept for stored references; it builds nothing.</summary>
public class PFShapeGenerator
{
}
