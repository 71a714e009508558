/*
 * Checks how PFModel passes material and texture records up a graph, from a head to the objects
 * that feed it. The helpers build meshers with a Material input and a tool that carries records of
 * its own; links are made by hand, then remapMaterialTools runs the walk, or enabling the model
 * does. Results are compared by reference, so a test can tell whose record an object ended up
 * with, not merely what it holds.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Graph;
using static Parafab.Tests.Graph.TestGenerators;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Model;

/// <summary>The default material and the hand-down of material and texture settings.</summary>
public class ModelMaterialTests : ModelTest
{
    /// <summary>
    /// Shared by the tool's record in most tests and by the stored _mat in the enabling test, so
    /// both can be checked for this one instance.
    /// </summary>
    private readonly Material m_toolMat = new(Shader.Find("Standard")) { name = "tool" };

    /// <summary>
    /// The default material must exist before a test body runs, because the tests compare heads
    /// against M.pfMat.
    /// </summary>
    public ModelMaterialTests() => M.assertDefaultMaterial();

    /// <summary>
    /// The Material input is added by hand so that UseTool has a parameter to link the tool to.
    /// </summary>
    private PFParametricObject Mesher(string name)
    {
        var po = Make(M, name, new PassMesher());
        po.addParameter(new PFParameter(DataType.MaterialTool, ParameterType.Input, "Material"));
        return po;
    }

    /// <summary>
    /// The tool gets fresh record instances, which keeps them distinguishable by reference from the
    /// model's own pfMat and pfTex.
    /// </summary>
    private PFParametricObject Tool()
    {
        var t = Make(M, "Tool", new MaterialTool(), withInput: false);
        t.pfMat = new PFMaterial { mat = m_toolMat };
        t.pfTex = new PFTexCoords { scale = new Vector2(2, 2) };
        return t;
    }

    /// <summary>
    /// Makes a the source of b, so a lies upstream and receives what b hands on.
    /// </summary>
    private static void Feed(PFParametricObject a, PFParametricObject b) => In(b).makeDependentOn(Out(a));

    private static void UseTool(PFParametricObject tool, PFParametricObject po) =>
        po.getParameter("Material")!.makeDependentOn(Out(tool));

    [Fact]
    public void A_tool_fed_source_keeps_the_tools_material_and_hands_it_upstream_while_the_head_keeps_the_default()
    {
        var head = Mesher("Head");
        var mid = Mesher("Mid");
        var up = Mesher("Up");
        var tool = Tool();
        Feed(up, mid);
        Feed(mid, head);
        UseTool(tool, mid);
        mid.pfMat = M.pfMat;   // as the 3D poll gives an object without one

        M.remapMaterialTools();

        // Head has no tool and takes the model's record; Mid's tool overrides it there, and Up
        // inherits from Mid rather than from Head.
        Assert.Same(M.pfMat, head.pfMat);
        Assert.Same(tool.pfMat, mid.pfMat);
        Assert.Same(tool.pfMat, up.pfMat);
        Assert.Same(M.pfTex, head.pfTex);
        Assert.Same(tool.pfTex, mid.pfTex);
        Assert.Same(tool.pfTex, up.pfTex);

        // Mid's tool has now given it a material of its own: the material walk no longer enters it (nor
        // what lies behind it), the texture walk only while it has no texture settings.
        var other = new PFMaterial { mat = new Material(Shader.Find("Standard")) };
        up.pfMat = other;
        var otherTex = new PFTexCoords();
        up.pfTex = otherTex;
        M.remapMaterialTools();
        Assert.Same(other, up.pfMat);
        Assert.Same(otherTex, up.pfTex);
        // Clearing Mid's texture settings reopens the texture walk, which then goes on past Mid
        // and overwrites the settings placed on Up by hand.
        mid.pfTex = null;
        M.remapMaterialTools();
        Assert.Same(tool.pfTex, up.pfTex);
    }

    [Fact]
    public void A_tool_fed_source_that_no_poll_has_given_a_record_yet_takes_its_tools_material()
    {
        // As a model just loaded: the walk runs before any 3D poll handed the source the model's record.
        var head = Mesher("Head");
        var mid = Mesher("Mid");
        var tool = Tool();
        Feed(mid, head);
        UseTool(tool, mid);
        mid.pfMat = null;

        M.remapMaterialTools();

        Assert.Same(tool.pfMat, mid.pfMat);
        Assert.Same(M.pfMat, head.pfMat);
    }

    [Fact]
    public void The_walks_stop_past_25_levels_and_deeper_objects_keep_their_settings()
    {
        // P0 is the head and each later object feeds the one before it, so an object's index is
        // its depth: 0 to 27.
        var chain = Enumerable.Range(0, 28).Select(i => Mesher("P" + i)).ToList();
        for (int i = 1; i < chain.Count; i++) Feed(chain[i], chain[i - 1]);
        var keep = new PFMaterial();
        var keepTex = new PFTexCoords();
        // One recognisable pair of records everywhere shows afterwards which objects the walks
        // reached.
        foreach (var po in chain) { po.pfMat = keep; po.pfTex = keepTex; }

        M.remapMaterialTools();

        // Levels 0 to 25 make 26 objects; P26 and P27 lie beyond the limit.
        Assert.All(chain.Take(26), po => Assert.Same(M.pfMat, po.pfMat));
        Assert.All(chain.Take(26), po => Assert.Same(M.pfTex, po.pfTex));
        Assert.All(chain.Skip(26), po => Assert.Same(keep, po.pfMat));
        Assert.All(chain.Skip(26), po => Assert.Same(keepTex, po.pfTex));
        // Reaching the limit is silent: the walk stops without logging.
        Assert.Empty(LogLines.Lines);
    }

    [Fact]
    public void Enabling_lets_a_material_tool_adopt_its_stored_material_and_hands_it_down()
    {
        var host = new GameObject("Host");
        // The host stays inactive while the graph is built, because activating it is what enables
        // the model and starts the hand-down.
        host.SetActive(false);
        var m = host.AddComponent<PFModel>();
        var head = Make(m, "Head", new PassMesher());
        head.addParameter(new PFParameter(DataType.MaterialTool, ParameterType.Input, "Material"));
        var tool = Make(m, "Tool", new MaterialTool(), withInput: false);
        // Only the stored material is set; the tool's pfMat record has to come out of enabling.
        tool._mat = m_toolMat;
        head.getParameter("Material")!.makeDependentOn(Out(tool));
        head.getParameter("Material")!.dependsOnKey = Out(tool).Guid;

        host.SetActive(true);

        Assert.Same(m_toolMat, tool.pfMat!.mat);
        Assert.Same(tool.pfMat, head.pfMat);
        // No remap request is left pending, so the hand-down was finished during enabling.
        Assert.False(m.doRemapMaterials);
        Assert.Equal("Standard", m.Mat!.shader!.name);
    }
}
