namespace PF.Generators;

/// <summary>The base of the 3D generators; an object whose generator derives from it is 3D.</summary>
public class Generator3D : Generator
{
    public override string GeneratorHandlerTypeName => "GeneratorHandler3D";
}
