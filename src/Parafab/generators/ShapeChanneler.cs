namespace PF.Generators;

/// <summary>Passes on one of several input shapes, chosen by a channel number the object's script can set.</summary>
public class ShapeChanneler : Generator2D
{
}
