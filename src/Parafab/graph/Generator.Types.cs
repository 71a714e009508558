namespace PF.Generators;

public abstract partial class Generator
{
    /// <summary>The parameter roles in the numbering of the parameter's own role enumeration.</summary>
    public enum ParameterType
    {
        None = 0, Input = 1, TextureControl = 2, BoundsControl = 3, GeometryControl = 4, Output = 5,
        PositionControl = 6, DerivedValue = 7, Subparameter = 8,
    }

    /// <summary>What kind of object consumes this one's output.</summary>
    public enum ConsumerType { None = 0, has2DConsumer = 1, has3DConsumer = 2 }
}
