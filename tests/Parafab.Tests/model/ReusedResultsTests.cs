using Engine;
using Engine.Tests.Rendering;
using PF.Geometry;
using PF.Graph;
using PF.Model;

namespace Parafab.Tests.Model;

/// <summary>
/// What generators keep from earlier passes is invisible: a drag (a rippled value, then the
/// partial pass) gives the same meshes, vertex for vertex, as a whole regeneration after the same change.
/// </summary>
public sealed class ReusedResultsTests : ModelTest
{
    public ReusedResultsTests() : base(PrecisionLevel.Kilometer) { }

    internal static List<int> RenderList(PFModel m)
    {
        var placed = new List<(Mesh?, Matrix4x4)>();
        for (int i = 0; i < m.pfRenderMeshCount; i++)
            if (m.pfRenderMeshes[i] is { } r) placed.Add((r.mesh, r.transMatrix));
        return MeshSnapshot.Of(placed);
    }

    /// <summary>Each value in turn: a drag to it, then a whole pass, and the two render lists compared.</summary>
    internal static void DragsMatchWholePasses(PFModel m, PFParametricObject dragged, string parameter, params float[] values)
    {
        m.setAllAltered();
        m.generate();
        foreach (var v in values)
        {
            dragged.initiateRipple_setFloatValueFromGUIChange(parameter, v);
            m.generate();
            var drag = RenderList(m);
            Assert.NotEmpty(drag);
            m.setAllAltered();
            m.generate();
            Assert.Equal(RenderList(m), drag);
        }
    }

    public enum Drag { Self, Source }

    // Generator, its plan or section input, and which object's value the drag changes.
    [Theory]
    [InlineData("Extrude", "Plan", Drag.Self, "Height", "")]
    [InlineData("Extrude", "Plan", Drag.Self, "Height", "Bevel Top=0.1;Bevel Bottom=0.2;Bevel Segs=2")]
    [InlineData("Extrude", "Plan", Drag.Source, "Trans_X", "Bevel Top=0.1")]
    [InlineData("Extrude", "Plan", Drag.Self, "Height", "Bevel Top=0.1;Bevel Out=1;Taper=0.2")]
    [InlineData("Polygon", "Input Shape", Drag.Source, "Trans_X", "")]
    [InlineData("Lathe", "Section", Drag.Self, "Radius", "")]
    [InlineData("WinWall", "Plan", Drag.Self, "Height", "")]
    [InlineData("WinWall", "Plan", Drag.Source, "Trans_X", "")]
    public void A_drag_gives_the_meshes_of_a_whole_pass(string type, string input, Drag drag, string parameter, string settings)
    {
        var src = ScriptSquare(2f);
        var po = M.addParametricObject(type, false, null);
        po.getParameter(input)!.makeDependentOn(src.generator!.getPreferredOutputParameter()!);
        foreach (var s in settings.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = (s[..s.IndexOf('=')], float.Parse(s[(s.IndexOf('=') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
            var p = po.getParameter(name)!;
            if (p.m_type == PFParameter.DataType.Bool) p.boolval = value != 0;
            else if (p.m_type == PFParameter.DataType.Int) p.intval = (int)value;
            else p.val = value;
        }
        po.generator!.pollInputParmetersAndSetUpLocalReferences();
        var dragged = drag == Drag.Self ? po : src;
        float start = dragged.getParameter(parameter)!.val;
        DragsMatchWholePasses(M, dragged, parameter, start + 0.5f, start + 1f, start + 0.5f, start);
    }

    [Fact]
    public void A_group_of_walls_gives_the_meshes_of_a_whole_pass()
    {
        // The group copies the wall's faces; a drag that keeps some of them must not show old copies.
        var src = ScriptSquare(8f);
        var wall = M.addParametricObject("WinWall", false, null);
        wall.getParameter("Plan")!.makeDependentOn(src.generator!.getPreferredOutputParameter()!);
        wall.generator!.pollInputParmetersAndSetUpLocalReferences();
        var group = M.addParametricObject("Grouper", false, null);
        group.getOrAddInputMesh().makeDependentOn(wall.getParameter("Output Mesh")!);
        group.generator!.pollInputParmetersAndSetUpLocalReferences();
        DragsMatchWholePasses(M, wall, "Height", 3f, 4f, 3f);
        DragsMatchWholePasses(M, src, "Trans_X", 1f, 0f);
    }
}
