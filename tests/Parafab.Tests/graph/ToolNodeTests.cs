/*
 * Covers the jitter and material tools, generators whose parameters hold settings for other
 * objects. Make creates an object by generator name, lets the generator add its parameters and
 * then binds them. After that, a test changes a parameter and calls
 * pollControlValuesFromParmeters, which copies the values into the generator's fields or the
 * object's texture record. Changes made to parameters by hand are not seen in those fields until
 * that poll.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class ToolNodeTests
{
    /// <summary>
    /// The type's name selects the generator, and IsType demands exactly T. Init has to come before
    /// the poll, because the poll binds the parameters that init adds.
    /// </summary>
    private static (PFParametricObject po, T g) Make<T>() where T : Generator
    {
        var po = new PFParametricObject(typeof(T).Name, typeof(T).Name);
        var g = Assert.IsType<T>(po.generator);
        g.init_parametricObject();
        g.pollInputParmetersAndSetUpLocalReferences();
        return (po, g);
    }

    [Fact]
    public void A_jitter_tool_has_its_amounts_and_a_jitter_output_that_consumers_resolve()
    {
        var (tool, jt) = Make<JitterTool>();
        var values = new[] { "PerlinScale", "Offset", "Jitter_X", "Jitter_Y", "Jitter_Z" }.Select(n => tool.getParameter(n)!).ToList();
        Assert.All(values, p => Assert.Equal(ParameterType.GeometryControl, p.m_ptype));
        Assert.Equal(new[] { 1f, 1f, 0.5f, 0.5f, 0.5f }, values.Select(p => p.val));
        var output = tool.getParameter("Output")!;
        Assert.Equal((DataType.JitterTool, ParameterType.Output), (output.m_type, output.m_ptype));

        var consumer = new PFParametricObject("Generator3D", "C");
        consumer.addParameter(new PFParameter(DataType.JitterTool, ParameterType.Input, "Jitter Rotation"));
        consumer.getParameter("Jitter Rotation")!.makeDependentOn(output);
        var g = consumer.generator!;
        g.parametersHaveBeenPolled = false;       // a new generation pass
        g.pollControlValuesFromParmeters();
        // The link ends at a parameter, but the consumer resolves it to the generator of the
        // object that owns that output.
        Assert.Same(jt, g.jitterRotationTool);
        Assert.Null(g.jitterTranslationTool);
    }

    [Fact]
    public void Jitter_amounts_are_never_negative_and_are_reread_at_every_poll()
    {
        var (tool, jt) = Make<JitterTool>();
        tool.getParameter("Jitter_Y")!.val = -0.3f;
        jt.pollControlValuesFromParmeters();
        Assert.Equal((0.5f, 0f, 0.5f), (jt.x, jt.y, jt.z));
        // The clamped value is written back, so the parameter itself goes from -0.3 to 0.
        Assert.Equal(0f, tool.getParameter("Jitter_Y")!.val);

        tool.getParameter("Jitter_X")!.val = 2f;
        jt.pollControlValuesFromParmeters();      // same pass: still re-read
        Assert.Equal(2f, jt.x);
    }

    [Fact]
    public void A_jitter_tool_without_its_parameters_reads_0_and_an_offset_of_1()
    {
        // Built without Make, whose init step would add the full set of parameters. Jitter_X is
        // then the one amount present, and the others show their fallbacks.
        var po = new PFParametricObject("JitterTool", "Old");
        var jt = (JitterTool)po.generator!;
        po.addParameter(DataType.Float, "Jitter_X", 0.25f);
        jt.pollInputParmetersAndSetUpLocalReferences();
        jt.pollControlValuesFromParmeters();
        Assert.Equal((0f, 1f, 0.25f, 0f, 0f), (jt.perlinScale, jt.offset, jt.x, jt.y, jt.z));
    }

    [Fact]
    public void A_material_tool_writes_its_texture_settings_into_its_objects_records()
    {
        var (po, mt) = Make<MaterialTool>();
        Assert.NotNull(po.pfMat);
        Assert.Equal((DataType.MaterialTool, ParameterType.Output), (po.getParameter("Output")!.m_type, po.getParameter("Output")!.m_ptype));
        po.getParameter("uScale")!.val = 3f;
        po.getParameter("vShift")!.val = 0.5f;
        po.getParameter("Rot_Sides_Tex")!.boolval = true;
        // With the record removed, the poll has to create a new one before writing to it.
        po.pfTex = null;
        mt.pollControlValuesFromParmeters();
        var t = po.pfTex!;
        // The v scale keeps its default of 5 although unified scaling is on: polling does not
        // couple the two scales, a change through the GUI route does.
        Assert.Equal((new Vector2(3f, 5f), new Vector2(0f, 0.5f), true, true, false), (t.scale, t.shift, t.runningU, t.rotateSidesTex, t.rotateCapsTex));
        Assert.True(mt.unifiedScaling);
    }

    [Fact]
    public void A_material_tool_stored_without_caps_rotation_or_unified_scaling_reads_off_and_on()
    {
        var (po, mt) = Make<MaterialTool>();
        // Set to true first, so the false expected below must have been written by the poll and is
        // not just a default.
        po.pfTex!.rotateCapsTex = true;
        po.parameters.RemoveAll(p => p.Name is "Rot_Caps_Tex" or "Unified_Scaling");
        // Binds again after the removal, so that the generator does not go on reading the removed
        // parameters.
        mt.pollInputParmetersAndSetUpLocalReferences();
        mt.pollControlValuesFromParmeters();
        Assert.False(po.pfTex.rotateCapsTex);
        Assert.True(mt.unifiedScaling);
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 5f)]
    public void Unified_scaling_sets_the_other_texture_scale_without_a_ripple(bool unified, float vAfter)
    {
        var (po, _) = Make<MaterialTool>();
        po.getParameter("Unified_Scaling")!.boolval = unified;
        var v = po.getParameter("vScale")!;
        int rippled = 0;
        v.WasAltered += () => rippled++;
        // Goes through the GUI entry point, since assigning val directly would not trigger the
        // coupling. With unified scaling on, v follows u from 5 to 2; with it off, v stays at 5.
        po.initiateRipple_setFloatValueFromGUIChange("uScale", 2f);
        Assert.Equal(vAfter, v.val);
        Assert.Equal(0, rippled);             // set directly: no ripple ran through vScale
    }

    [Fact]
    public void Texels_per_unit_come_from_the_main_texture_width_and_the_u_scale()
    {
        var (po, mt) = Make<MaterialTool>();
        Assert.Equal(256, mt.textureSize());
        po.pfMat!.mat = new Material((Shader?)null);
        mt.pollControlValuesFromParmeters();
        // A material without a texture gives 0 texels per unit and a nominal width of 1024.
        Assert.Equal((0f, 1024), (mt.texelsPerUnit, mt.matTextureWidth));

        po.pfMat.mat.mainTexture = new Texture2D(512, 512);
        po.getParameter("uScale")!.val = 4f;
        // Marks a new pass, so the poll takes in the new texture and scale: 512 / 4 = 128 texels
        // per unit.
        mt.parametersHaveBeenPolled = false;
        mt.pollControlValuesFromParmeters();
        Assert.Equal((128f, 512, 512), (mt.texelsPerUnit, mt.matTextureWidth, mt.textureSize()));
    }
}
