namespace PF.Generators;

/// <summary>The base of the 2D generators; an object whose generator derives from it is 2D.</summary>
public class Generator2D : Generator
{
    /// <summary>The polled 2D placement: translation in world units, rotation about z in degrees.</summary>
    public float transX;
    public float transY;
    public float rotZ;
}
