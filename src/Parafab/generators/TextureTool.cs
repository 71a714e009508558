using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>A tool node whose only output is a texture link; it makes no geometry.</summary>
public class TextureTool : PFTool
{
    public override string GeneratorHandlerTypeName => "MaterialToolHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        parametricObject?.addParameter(new PFParameter(DataType.Texture2D, Role.Output, "Output"));
    }
}
