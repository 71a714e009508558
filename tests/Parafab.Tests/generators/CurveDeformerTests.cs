/*
 * Checks the deformers that reshape copies of a source mesh by curves or along a plan. DeformerRig
 * holds the source object, the deformer and their connection; a test sets parameters, calls
 * Generate and compares the output with the source. The copies keep the vertex order of the
 * source, so IndexAt finds a vertex by its place before the deformation and OutputOf reads the
 * same index afterwards. Both helpers apply the record's matrix, so places are compared after
 * placement and not in mesh coordinates.
 */
using Engine;
using Parafab.Tests.Model;
using PF.Generators;
using PF.Geometry;
using PF.Graph;

namespace Parafab.Tests.Generators;

public class CurveDeformerTests : ModelTest
{
    private static void AssertNear(Vector3 want, Vector3 got, float tol = 1e-4f) =>
        Assert.True((want - got).magnitude < tol, $"expected {want}, got {got}");

    private static Vector3 OutputOf(DeformerRig rig, int i)
    {
        var o = rig.Output[0];
        return o.transMatrix.MultiplyPoint3x4(o.mesh!.vertices[i]);
    }

    /// <summary>
    /// Gives the first match where several vertices share a corner. A place with no vertex fails
    /// here with a clear message instead of as a bad index later.
    /// </summary>
    private static int IndexAt(DeformerRig rig, Vector3 p)
    {
        var src = rig.SourceOut.meshes![0];
        int i = Array.FindIndex(src.mesh!.vertices, v => (src.transMatrix.MultiplyPoint3x4(v) - p).magnitude < 1e-5f);
        Assert.True(i >= 0, $"no source vertex at {p}");
        return i;
    }

    /// <summary>
    /// The generator is made by the constructor from the type name alone, so renaming one of these
    /// classes would break objects stored under the old name.
    /// </summary>
    [Theory]
    [InlineData("TaperDeformer")]
    [InlineData("FlattenerDeformer")]
    [InlineData("PillowDeformer")]
    [InlineData("PlanDeformer")]
    public void Every_curve_deformer_is_made_from_its_stored_type_name(string type) =>
        Assert.IsAssignableFrom<Deformer>(new PFParametricObject(type, "D").generator);

    /// <summary>
    /// The box of height 3 is raised by 1.5, so its foot stands at height 0, where the scale is 1,
    /// and its top at height 3, where the corner at 1 moves in to 0.25.
    /// </summary>
    [Fact]
    public void Taper_at_amount_0_keeps_height_0_and_scales_height_3_by_a_quarter_and_bounds_start_from_the_copies()
    {
        var rig = new DeformerRig("TaperDeformer", M, new Vector3(2f, 3f, 2f), placeSource: s => s.floatValue("Trans_Y", 1.5f));
        rig.Generate();
        AssertNear(new Vector3(1f, 0f, 1f), OutputOf(rig, IndexAt(rig, new Vector3(1f, 0f, 1f))));
        AssertNear(new Vector3(0.25f, 3f, 0.25f), OutputOf(rig, IndexAt(rig, new Vector3(1f, 3f, 1f))));
        // The union of the copies' own bounds, reaching 1 from the axis at the foot.
        Assert.Equal(-1.5f, rig.Po.m_bounds.min.y, 4);
        Assert.Equal(1.5f, rig.Po.m_bounds.max.y, 4);
        Assert.Equal(1f, rig.Po.m_bounds.max.x, 4);
    }

    /// <summary>
    /// Unifying lends the main curve to z and must not overwrite the curve z had. The checks are on
    /// object identity, so a copy with equal keys would not do.
    /// </summary>
    [Fact]
    public void Taper_with_unify_holds_one_curve_and_switching_it_off_brings_the_z_curve_back()
    {
        var rig = new DeformerRig("TaperDeformer", M);
        var g = (TaperDeformer)rig.G;
        var zParam = rig.Po.getParameter("ZModifierCurve")!;
        var unify = rig.Po.getParameter("UnifyTaperCurves")!;
        // Starts with separate curves, so that zOwn is certain to be another object than the main
        // curve before the two are joined.
        rig.Set("UnifyTaperCurves", false);
        rig.Generate();
        var zOwn = g.zModifierCurve;
        Assert.NotSame(g.modifierCurve, zOwn);

        rig.Set("UnifyTaperCurves", true);
        g.parameterWasModified(unify);
        rig.Generate();
        Assert.Same(g.modifierCurve, g.zModifierCurve);
        Assert.Same(g.modifierCurve, zParam.animationCurve);

        rig.Set("UnifyTaperCurves", false);
        g.parameterWasModified(unify);
        rig.Generate();
        Assert.Same(zOwn, zParam.animationCurve);
        Assert.Same(zOwn, g.zModifierCurve);
    }

    [Fact]
    public void A_tapered_box_built_with_scene_objects_has_its_previews_vertices()
    {
        var rig = new DeformerRig("TaperDeformer", M, new Vector3(2f, 2f, 2f), placeSource: s => s.floatValue("Trans_Y", 1f));
        rig.Set("TaperX", false);
        rig.Set("TaperZ", true);
        rig.Set("UnifyTaperCurves", true);
        rig.Set("Amount", 0.1f);
        rig.Generate();
        var preview = rig.PlacedOutput().OrderBy(v => v.x).ThenBy(v => v.y).ThenBy(v => v.z).ToList();
        // Guards against a taper that does nothing: an untouched box has its vertices at z = ±1,
        // and then the comparison below would prove little.
        Assert.Contains(preview, v => MathF.Abs(MathF.Abs(v.z) - 1f) > 0.01f);

        rig.Po.combineMeshes = false;
        var go = rig.Generate(makeGameObjects: true);
        Assert.NotNull(go);
        Assert.Equal("Def", go!.name);
        Assert.Equal(rig.Po.Guid, go.GetComponent<PFGameObject>()!.makerPO_GUID);
        // Sorting both sides makes the comparison independent of vertex order. The built vertices
        // are read without the object's transform, so the shift of 1 in y has to be in the mesh
        // itself.
        var built = go.GetComponent<MeshFilter>()!.sharedMesh!.vertices.OrderBy(v => v.x).ThenBy(v => v.y).ThenBy(v => v.z).ToList();
        Assert.Equal(preview.Count, built.Count);
        Assert.All(preview.Zip(built), p => AssertNear(p.First, p.Second));
        Assert.Single(go.GetComponents<Collider>());
    }

    /// <summary>
    /// At flatness 0 the slopes are 1 throughout, which keeps the depth as it was. At flatness 1
    /// the curve is level at both ends and climbs with slope 3 through the middle.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 3f)]
    public void Flattener_keys_follow_flatness_and_at_0_leave_a_centred_mesh_unchanged(float flatness, float end, float middle)
    {
        var rig = new DeformerRig("FlattenerDeformer", M, new Vector3(2f, 2f, 2f));
        rig.Set("Flatness", flatness);
        rig.Generate();
        var keys = rig.Po.getParameter("Z Modifier Curve")!.animationCurve!.keys;
        // The box is 2 deep, so the keys stand at its back, its middle and its front.
        Assert.Equal(new[] { 0f, 1f, 2f }, keys.Select(k => k.time));
        // Only the tangents facing into the curve are compared, since the outer ones of the first
        // and last key don't shape the part between the keys.
        Assert.Equal(end, keys[0].outTangent, 5);
        Assert.Equal(middle, keys[1].inTangent, 5);
        Assert.Equal(middle, keys[1].outTangent, 5);
        Assert.Equal(end, keys[2].inTangent, 5);
        if (flatness == 0f)
            Assert.All(rig.SourceOut.meshes![0].mesh!.vertices.Zip(rig.Output[0].mesh!.vertices), p => AssertNear(p.First, p.Second));
    }

    /// <summary>
    /// With a depth of 0 any division by the depth would give NaN or infinity. Flatness or
    /// ScaleLeft is set to 0.5 so that a deformation is really asked for.
    /// </summary>
    [Fact]
    public void A_flattener_or_pillow_over_a_source_without_depth_gives_unchanged_finite_copies()
    {
        foreach (var type in new[] { "FlattenerDeformer", "PillowDeformer" })
        {
            var rig = new DeformerRig(type, M, new Vector3(2f, 2f, 0f));
            rig.Set(type == "FlattenerDeformer" ? "Flatness" : "ScaleLeft", 0.5f);
            rig.Generate();
            Assert.Equal(rig.SourceOut.meshes![0].mesh!.vertices, rig.Output[0].mesh!.vertices);
            // One coordinate that isn't finite makes the whole sum so, which lets a single test
            // cover x, y and z.
            Assert.All(rig.PlacedOutput(), v => Assert.True(float.IsFinite(v.x + v.y + v.z)));
        }
    }

    [Fact]
    public void Flattener_and_pillow_react_to_zdim_only()
    {
        var rig = new DeformerRig("FlattenerDeformer", M);
        rig.Set("Depth", 1.5f);
        rig.Set("Width", 0.5f);
        rig.Generate();
        rig.G.parameterWasModified(rig.Po.getParameter("Width")!);
        Assert.DoesNotContain("ZDim modified", LogLines.Lines);
        // This parameter is new and doesn't belong to the deformer, so the reaction hangs on its
        // name, here written in another case than in the logged line.
        rig.G.parameterWasModified(new PFParameter(PFParameter.DataType.Float, "ZDIM"));
        Assert.Contains("ZDim modified", LogLines.Lines);
        Assert.Equal(3f, rig.Po.floatValue("Scale_Z"), 4);
    }

    /// <summary>
    /// The left edge is 0.2 - 0.5 = -0.3 and the lower edge 0.1 - 0.4 = -0.3, and the centre lands
    /// on both. The stretch between edge and centre then has no length, which is where infinite
    /// tangents or two keys at one time could arise.
    /// </summary>
    [Fact]
    public void Pillow_after_connection_has_its_centre_on_the_input_edges_and_finite_keys_at_distinct_times()
    {
        var rig = new DeformerRig("PillowDeformer", M);
        rig.Src.m_bounds = new Bounds(new Vector3(0.2f, 0.1f, 0f), new Vector3(1f, 0.8f, 1f));
        rig.G.connectionMadeWith(rig.Po.getParameter("Input Mesh")!, rig.SourceOut);
        Assert.Equal(-0.3f, rig.Po.floatValue("CenX"), 5);
        Assert.Equal(-0.3f, rig.Po.floatValue("CenY"), 5);
        foreach (var name in new[] { "H Modifier Curve", "V Modifier Curve" })
        {
            var keys = rig.Po.getParameter(name)!.animationCurve!.keys;
            Assert.All(keys, k => Assert.True(float.IsFinite(k.inTangent) && float.IsFinite(k.outTangent), name));
            Assert.Equal(keys.Length, keys.Select(k => k.time).Distinct().Count());
        }
    }

    /// <summary>
    /// Top and bottom keep scale 1, so the depth at a corner follows from its side alone: 1 × 0.5
    /// on the left and 1 × 0.25 on the right, with x and y unchanged.
    /// </summary>
    [Fact]
    public void Pillow_scales_depth_to_the_edge_scales_and_keeps_it_at_the_centre()
    {
        var rig = new DeformerRig("PillowDeformer", M, new Vector3(2f, 2f, 2f));
        rig.Set("ScaleLeft", 0.5f);
        rig.Set("ScaleRight", 0.25f);
        rig.Set("ScaleBottom", 1f);
        rig.Set("ScaleTop", 1f);
        rig.Generate();
        AssertNear(new Vector3(-1f, 1f, 0.5f), OutputOf(rig, IndexAt(rig, new Vector3(-1f, 1f, 1f))));
        AssertNear(new Vector3(1f, 1f, 0.25f), OutputOf(rig, IndexAt(rig, new Vector3(1f, 1f, 1f))));
    }

    /// <summary>
    /// A missing plan and a connected plan without paths come to the same: a null result and an
    /// output list that exists but is empty.
    /// </summary>
    [Fact]
    public void Plan_deformer_without_a_plan_or_with_an_empty_one_does_nothing()
    {
        var rig = new DeformerRig("PlanDeformer", M);
        Assert.Null(rig.Generate());
        Assert.Null(((PlanDeformer)rig.G).planSrc_po);
        Assert.Empty(rig.Po.getParameter("Output Mesh")!.meshes!);
        rig.WithPlan(false);
        Assert.Null(rig.Generate());
        Assert.Empty(rig.Po.getParameter("Output Mesh")!.meshes!);
    }

    /// <summary>
    /// The box is moved to x from 2 to 4, and x becomes the length along the path. The vertex (4,
    /// 1, 1) is therefore the section point (0, 1, 1) in the frame at length 4. The second path
    /// runs elsewhere and must have no influence.
    /// </summary>
    [Fact]
    public void Plan_deformer_runs_x_along_the_first_path_and_turn_turns_the_section_about_it()
    {
        var rig = new DeformerRig("PlanDeformer", M, new Vector3(2f, 2f, 2f), placeSource: s => s.floatValue("Trans_X", 3f));
        rig.WithPlan(false, new[] { (0f, 0f), (10f, 0f) }, new[] { (0f, 5f), (0f, 20f) });
        // The spline takes integer points at precision 1000, so 10000 is the path's end at 10.
        var spline = new Spline(new List<IntPoint> { new(0, 0), new(10000, 0) }, false);
        int i = IndexAt(rig, new Vector3(4f, 1f, 1f));
        rig.Generate();
        var m = spline.matrixAtLength(4f);
        AssertNear(m.MultiplyPoint3x4(new Vector3(0f, 1f, 1f)), OutputOf(rig, i));

        rig.Set("Turn", 90f);
        rig.Generate();
        // The section is turned about x, the direction of the path, before the frame places it. In
        // the other order it would swing about the world axis.
        AssertNear(m.MultiplyPoint3x4(Quaternion.Euler(90f, 0f, 0f) * new Vector3(0f, 1f, 1f)), OutputOf(rig, i));
        Assert.True(rig.Po.m_bounds.size.x > 1.9f);
    }

    /// <summary>
    /// Reversing twice would cancel out and give the forward run, so the last check demands that
    /// the first vertex differs from that run.
    /// </summary>
    [Fact]
    public void Plan_reverse_runs_the_plan_backwards_once()
    {
        List<Vector3> Run(bool reverse, params (float, float)[] path)
        {
            var rig = new DeformerRig("PlanDeformer", M, new Vector3(2f, 2f, 2f), placeSource: s => s.floatValue("Trans_X", 3f));
            rig.WithPlan(false, path).reverse = reverse;
            rig.Generate();
            return rig.PlacedOutput();
        }
        var reversed = Run(true, (0f, 0f), (10f, 0f));
        var backwards = Run(false, (10f, 0f), (0f, 0f));
        Assert.All(reversed.Zip(backwards), p => AssertNear(p.First, p.Second));
        Assert.NotEqual(Run(false, (0f, 0f), (10f, 0f))[0], reversed[0]);
    }

    /// <summary>
    /// The quarter turn about x applies to the plan input, while the mesh input keeps the identity.
    /// </summary>
    [Fact]
    public void Plan_deformer_stands_its_plan_up_for_consumers()
    {
        var rig = new DeformerRig("PlanDeformer", M);
        var plan = rig.WithPlan(false, new[] { (0f, 0f), (10f, 0f) });
        var g = (PlanDeformer)rig.G;
        var planPo = plan.dependsOn!.parent!;
        Assert.Equal(Matrix4x4.Rotate(Quaternion.Euler(90f, 0f, 0f)), g.getLocalConsumerMatrixPerInputSocket(planPo, plan));
        Assert.Equal(Matrix4x4.identity, g.getLocalConsumerMatrixPerInputSocket(rig.Src, rig.Po.getParameter("Input Mesh")));
    }
}
