namespace PF.Generators;

/// <summary>Traces a picture into a shape.</summary>
public class ImageShaper : Generator2D, IShape
{
}
