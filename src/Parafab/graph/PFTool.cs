namespace PF.Generators;

/// <summary>
/// The base of the tool nodes: they make no geometry; a consumer's input linked to the tool's
/// output reads the tool's polled values or its object's material and texture settings.
/// </summary>
public class PFTool : Generator, ITools
{
    public PFTool() => Init();

    /// <summary>Only the protocol's own step: creation date, base controls and "Enabled".</summary>
    public override void init_parametricObject() => base.init_parametricObject();
}
