/*
 * Sets up a texture tool in the order init, input poll, control poll, then checks its parameters,
 * its handler name and that generating gives null.
 */
using PF.Generators;
using PF.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Generators;

public class TextureToolTests
{
    [Fact]
    public void A_texture_tool_has_enabled_and_a_texture_output_and_generates_nothing()
    {
        var po = new PFParametricObject("TextureTool", "Tex");
        var g = Assert.IsType<TextureTool>(po.generator);
        g.init_parametricObject();
        g.pollInputParmetersAndSetUpLocalReferences();
        g.pollControlValuesFromParmeters();
        Assert.NotNull(po.getParameter("Enabled"));
        // Looked up after both polls, so this is the name the output carries once set-up is
        // complete.
        var output = po.getParameter("Output")!;
        Assert.Equal((DataType.Texture2D, ParameterType.Output), (output.m_type, output.m_ptype));
        Assert.Equal("MaterialToolHandler", g.GeneratorHandlerTypeName);
        Assert.IsAssignableFrom<ITools>(g);
        Assert.Null(g.generate(true, null, false));
    }
}
