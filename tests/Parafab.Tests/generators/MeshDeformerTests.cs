/*
 * Tests the deformers, which take the mesh records of a source, move their vertices and put new
 * records in their output. DeformerRig connects a box source to the deformer named by its type: a
 * test sets parameters with Set, calls Generate, then reads Output. Positions are compared as
 * placed, after each record's transMatrix, because a deformer may keep a placement in the matrix
 * instead of the vertices. Through many tests runs one rule: the source's meshes and matrices are
 * only read.
 */
using Engine;
using Parafab.Tests.Model;
using PF.Generators;
using PF.Graph;

namespace Parafab.Tests.Generators;

public class MeshDeformerTests : ModelTest
{
    private static void AssertNear(Vector3 want, Vector3 got, float tol = 1e-4f) =>
        Assert.True((want - got).magnitude < tol, $"expected {want}, got {got}");

    /// <summary>The output vertex at the index of the source vertex that the source places at p.</summary>
    private static Vector3 OutputAt(DeformerRig rig, Vector3 p)
    {
        var src = rig.SourceOut.meshes![0];
        var verts = src.mesh!.vertices;
        // The index found in the source is used in the output too, which holds only while a
        // deformer keeps vertex count and order. Where several vertices share a corner, the first
        // one is taken.
        int i = Array.FindIndex(verts, v => (src.transMatrix.MultiplyPoint3x4(v) - p).magnitude < 1e-5f);
        Assert.True(i >= 0, $"no source vertex at {p}");
        var o = rig.Output[0];
        return o.transMatrix.MultiplyPoint3x4(o.mesh!.vertices[i]);
    }

    [Theory]
    [InlineData("DomicalDeformer")]
    [InlineData("InflateDeformer")]
    [InlineData("ShearDeformer")]
    [InlineData("TwistDeformer")]
    [InlineData("NoiseDeformer")]
    [InlineData("PerlinDeformer")]
    [InlineData("TerrainDeformer")]
    public void Every_deformer_is_made_from_its_stored_type_name(string type)
    {
        var po = new PFParametricObject(type, "D");
        Assert.IsAssignableFrom<IDeformer>(po.generator);
        Assert.Equal(type, po.generator!.GetType().Name);
        // PerlinDeformer is held to the IDeformer interface alone here; the other types must also
        // derive from Deformer and have its GUI colour.
        if (type != "PerlinDeformer")
        {
            var g = Assert.IsAssignableFrom<Deformer>(po.generator);
            Assert.Equal(new Color(0.87f, 0.77f, 0.43f, 0.8f), g.GUIColor);
        }
    }

    [Fact]
    public void Domical_at_amount_0_copies_and_at_20_brings_a_vertex_1_from_the_centre_to_height_0()
    {
        var rig = new DeformerRig("DomicalDeformer", M, new Vector3(2f, 2f, 2f));
        rig.Generate();
        Assert.Equal(rig.SourceOut.meshes![0].mesh!.vertices, rig.Output[0].mesh!.vertices);
        // Equal vertices in a different Mesh object: even at amount 0 the output must not share
        // the source's mesh, or a later change to one would alter both.
        Assert.NotSame(rig.SourceOut.meshes![0].mesh, rig.Output[0].mesh);

        rig.Set("Amount", 20f);
        rig.Set("CenZ", 1f);
        rig.Generate();
        AssertNear(new Vector3(1f, 0f, 1f), OutputAt(rig, new Vector3(1f, 1f, 1f)));
        // Height is scaled by 1 - amount · d² / 20, where d is the distance from the centre in x
        // and z. Here d² = 1² + 2² = 5, so y becomes 1 - 5 = -4; at the corner above d² is 1 and y
        // becomes 0.
        AssertNear(new Vector3(1f, 1f, -1f) with { y = 1f * (1f - 20f * 5f / 20f) }, OutputAt(rig, new Vector3(1f, 1f, -1f)));
    }

    /// <summary>
    /// The first case meets the upper limit, 3 held to the radius 2, the second the lower one, -5
    /// held to -2, and the third lies between and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 2f)]
    [InlineData(-5f, 10f, -2f)]
    [InlineData(1.5f, 10f, 1.5f)]
    public void Inflate_holds_amount_between_minus_2_and_the_radius_and_writes_it_back(float amount, float radius, float held)
    {
        var rig = new DeformerRig("InflateDeformer", M);
        rig.Set("Amount", amount);
        rig.Set("Radius", radius);
        rig.Generate();
        var g = (InflateDeformer)rig.G;
        Assert.Equal(held, g.amount);
        Assert.Equal(held, rig.Po.getParameter("Amount")!.val);
    }

    [Fact]
    public void Inflate_leaves_the_centre_and_the_radius_and_beyond_and_pushes_between()
    {
        var rig = new DeformerRig("InflateDeformer", M, new Vector3(2f, 2f, 2f));
        rig.Set("Amount", 1.5f);
        rig.Set("Radius", 3f);
        rig.Set("CenX", 1f);
        rig.Set("CenY", 1f);
        rig.Set("CenZ", 1f);
        rig.Generate();
        // This corner sits exactly on the centre, where there is no direction to push in; it has
        // to stay put and not turn into NaN, which the last check looks for in every vertex.
        AssertNear(new Vector3(1f, 1f, 1f), OutputAt(rig, new Vector3(1f, 1f, 1f)));
        // The opposite corner is √12 ≈ 3.46 away, outside the radius of 3, so it is not moved.
        AssertNear(new Vector3(-1f, -1f, -1f), OutputAt(rig, new Vector3(-1f, -1f, -1f)));
        // 2 from the centre: pushed 1.5·(1 − 2/3) = 0.5 further out.
        AssertNear(new Vector3(-1.5f, 1f, 1f), OutputAt(rig, new Vector3(-1f, 1f, 1f)));
        Assert.All(rig.PlacedOutput(), v => Assert.True(float.IsFinite(v.x + v.y + v.z)));
    }

    [Fact]
    public void Inflate_takes_its_centre_height_from_a_newly_connected_input()
    {
        var rig = new DeformerRig("InflateDeformer", M);
        // The source's bounds are replaced by hand with a centre at height 2.5, and the connection
        // callback is called directly, without generating: both the parameter and the field must
        // change in the callback itself.
        rig.Src.m_bounds = new Bounds(new Vector3(0f, 2.5f, 0f), Vector3.one);
        rig.G.connectionMadeWith(rig.Po.getParameter("Input Mesh")!, rig.SourceOut);
        Assert.Equal(2.5f, rig.Po.floatValue("CenY"));
        Assert.Equal(2.5f, ((InflateDeformer)rig.G).cenY);
    }

    [Fact]
    public void Shear_with_amount_1_and_a_flat_curve_lifts_a_vertex_at_x_2_by_2_and_shears_its_bounds()
    {
        var rig = new DeformerRig("ShearDeformer", M, new Vector3(4f, 2f, 2f));
        rig.Set("Amount", 1f);
        rig.Generate();
        // Height grows by amount · x: 1 + 1 · 2 = 3 here, and -1 - 2 = -3 at the opposite side.
        AssertNear(new Vector3(2f, 3f, 1f), OutputAt(rig, new Vector3(2f, 1f, 1f)));
        AssertNear(new Vector3(-2f, -3f, 1f), OutputAt(rig, new Vector3(-2f, -1f, 1f)));
        Assert.Equal(3f, rig.Po.m_bounds.max.y, 4);
        // Sheared bounds no longer fit the source's bounds mesh, so the deformer needs one of its
        // own; sharing it would shear the source's as well.
        Assert.NotSame(rig.Src.boundsMesh, rig.Po.boundsMesh);
    }

    [Fact]
    public void Twist_with_no_angles_copies_the_input_with_normals_recalculated_and_leaves_the_source_normals()
    {
        var rig = new DeformerRig("TwistDeformer", M);
        var srcMesh = rig.SourceOut.meshes![0].mesh!;
        // Zeroed source normals tell the two outcomes apart: copied normals would have length 0
        // and recalculated ones have length 1. The last check in the loop then shows that the
        // source's zeros were not overwritten.
        srcMesh.normals = new Vector3[srcMesh.vertexCount];
        foreach (var amount in new[] { 1f, 0f })
        {
            rig.Set("Amount", amount);
            rig.Generate();
            var o = rig.Output[0].mesh!;
            Assert.Equal(srcMesh.vertices, o.vertices);
            Assert.All(o.normals, n => Assert.Equal(1f, n.magnitude, 4));
            Assert.All(srcMesh.normals, n => Assert.Equal(Vector3.zero, n));
        }
    }

    [Fact]
    public void Twist_turns_by_angles_that_grow_with_amount_plus_1_and_keeps_the_source_bounds_at_amount_0()
    {
        var rig = new DeformerRig("TwistDeformer", M, new Vector3(2f, 2f, 2f));
        rig.Set("Twist_Y", 45f);
        rig.Set("Amount", 1f);
        rig.Generate();
        // y = 1, k = 2: 90 degrees about Y.
        AssertNear(Quaternion.Euler(0f, 90f, 0f) * new Vector3(1f, 1f, 1f), OutputAt(rig, new Vector3(1f, 1f, 1f)));

        // Amount 0 is a case of its own. By the rule amount + 1 it would still turn this vertex by
        // 45 · 1 degrees, yet the vertex and the bounds must come out as in the source.
        rig.Set("Amount", 0f);
        rig.Generate();
        Assert.Equal(rig.Src.m_bounds, rig.Po.m_bounds);
        AssertNear(new Vector3(1f, 1f, 1f), OutputAt(rig, new Vector3(1f, 1f, 1f)));
    }

    [Fact]
    public void Noise_vertically_moves_a_vertex_by_the_coherent_noise_where_it_is_placed()
    {
        var rig = new DeformerRig("NoiseDeformer", M, new Vector3(1f, 0.5f, 2f), placeSource: s => s.floatValue("Trans_Z", 1f));
        rig.Set("VerticalOnly", true);
        rig.Set("Frequency", 2f);
        rig.Po.getParameter("Octaves")!.intval = 2;
        rig.Set("Persistence", 0.5f);
        rig.Set("Lacunarity", 1.5f);
        rig.Set("Amount", 5f);
        rig.Generate();
        // The source is moved 1 along z, so the corner with z = -1 in the mesh is placed at z = 0,
        // and the noise is taken there. The result is 0.25 - 5 · 0.21871 ≈ -0.8435; sampling at
        // the unplaced z would give another value.
        AssertNear(new Vector3(0.5f, 0.25f - 5f * 0.218709995f, 0f), OutputAt(rig, new Vector3(0.5f, 0.25f, 0f)), 1e-4f);
        Assert.Same(rig.Src.boundsMesh, rig.Po.boundsMesh);
    }

    [Fact]
    public void Noise_with_from_center_and_vertical_only_follows_from_center_and_keeps_a_vertex_at_the_centre()
    {
        List<Vector3> Run(bool vertical)
        {
            var rig = new DeformerRig("NoiseDeformer", M, new Vector3(2f, 2f, 2f));
            rig.Set("FromCenter", true);
            rig.Set("VerticalOnly", vertical);
            rig.Set("CenX", 1f);
            rig.Set("CenY", 1f);
            rig.Set("CenZ", 1f);
            rig.Generate();
            // The centre is set on a corner of the box, where the direction away from it has no
            // length, so that vertex must not move.
            AssertNear(new Vector3(1f, 1f, 1f), OutputAt(rig, new Vector3(1f, 1f, 1f)));
            return rig.PlacedOutput();
        }
        // Equal lists show that VerticalOnly has no effect while FromCenter is on.
        Assert.Equal(Run(false), Run(true));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(99, 30)]
    [InlineData(4, 4)]
    public void Noise_holds_its_octaves_to_what_the_library_accepts(int octaves, int used)
    {
        var rig = new DeformerRig("NoiseDeformer", M);
        rig.Po.getParameter("Octaves")!.intval = octaves;
        rig.Generate();
        Assert.Equal(used, ((NoiseDeformer)rig.G).octaves);
        // The log is searched as well as the field, since a value out of range could be reported
        // even if the field looked right.
        Assert.DoesNotContain(LogLines.Lines, l => l.Contains("refused"));
    }

    [Fact]
    public void Perlin_raises_only_vertices_above_the_ground_by_the_engine_noise_in_the_unplaced_frame()
    {
        var rig = new DeformerRig("PerlinDeformer", M, new Vector3(2f, 2f, 2f), placeSource: s => s.floatValue("Trans_X", 4f));
        rig.Set("amount", 2f);
        rig.Generate();
        var o = rig.Output[0];
        var src = rig.SourceOut.meshes![0].mesh!.vertices;
        var got = o.mesh!.vertices;
        for (int i = 0; i < src.Length; i++)
        {
            // The rise is half the amount times the noise, sampled at the mesh's own x and z and
            // not at the placed position 4 further along. The box runs from -1 to 1, so its lower
            // vertices fall below 0.01 and stay where they are.
            float rise = src[i].y >= 0.01f ? 2f * 0.5f * Mathf.PerlinNoise(src[i].x, src[i].z) : 0f;
            AssertNear(src[i] with { y = src[i].y + rise }, got[i]);
        }
        // The source's own placement (4 along x) is undone, and the deformer adds no turn of its own.
        AssertNear(Vector3.zero, o.transMatrix.MultiplyPoint3x4(Vector3.zero));
        AssertNear(Vector3.up, o.transMatrix.MultiplyVector(Vector3.up));
        Assert.Null(rig.Generate(makeGameObjects: true));
    }

    [Fact]
    public void Terrain_raises_each_record_by_the_height_under_its_own_placement()
    {
        var data = new TerrainData { heightmapResolution = 33, size = new Vector3(64f, 10f, 64f) };
        var h = new float[33, 33];
        for (int r = 0; r < 33; r++)
            for (int c = 0; c < 33; c++)
                h[r, c] = 0.1f + 0.6f * c / 32f + 0.2f * r / 32f;
        data.SetHeights(0, 0, h);
        var terrain = Terrain.CreateTerrainGameObject(data).GetComponent<Terrain>()!;

        var places = new[] { new Vector3(8f, 0f, 8f), new Vector3(40f, 0f, 8f), new Vector3(8f, 0f, 50f), new Vector3(30f, 0f, 30f) };
        var rig = new DeformerRig("TerrainDeformer", M, meshes: 4);
        for (int i = 0; i < 4; i++) rig.SourceOut.meshes![i].transMatrix = Matrix4x4.Translate(places[i]);
        rig.Po.terrain = terrain;
        rig.Generate();

        var rises = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            var o = rig.Output[i];
            var bottom = o.transMatrix.MultiplyPoint3x4(o.mesh!.vertices.OrderBy(v => v.y).First());
            // The lowest vertex began at y = -0.5, so its height now must be -0.5 plus the
            // terrain's height at its own x and z. Using one record's placement for another would
            // sample the wrong spot.
            float under = terrain.SampleHeight(bottom with { y = -0.5f });
            Assert.True(MathF.Abs(-0.5f + under - bottom.y) < 1e-3f, $"{i}: {bottom} under {under} m {o.transMatrix}");
            rises.Add(under);
        }
        // Guards the test itself: if two places had the same height, mixing up their records would
        // go unnoticed.
        Assert.Equal(4, rises.Distinct().Count());
    }

    [Fact]
    public void Terrain_without_a_terrain_outputs_unchanged_copies()
    {
        var rig = new DeformerRig("TerrainDeformer", M);
        rig.Generate();
        Assert.Equal(rig.SourceOut.meshes![0].mesh!.vertices, rig.Output[0].mesh!.vertices);
        Assert.NotSame(rig.SourceOut.meshes![0].mesh, rig.Output[0].mesh);
    }

    [Theory]
    [InlineData("DomicalDeformer")]
    [InlineData("TerrainDeformer")]
    [InlineData("ShearDeformer")]
    public void Scene_objects_are_made_from_exactly_the_output_meshes(string type)
    {
        var rig = new DeformerRig(type, M, meshes: 2);
        var go = rig.Generate(makeGameObjects: true);
        Assert.NotNull(go);
        var shown = go!.GetComponent<MeshFilter>()!.sharedMesh!;
        // The scene object's mesh has to hold the vertices of both output records together,
        // neither leaving one out nor adding the source's.
        Assert.Equal(rig.Output.Sum(r => r.mesh!.vertexCount), shown.vertexCount);
        Assert.NotNull(go.GetComponent<Collider>());
    }

    [Fact]
    public void Without_a_connected_input_or_a_mesh_list_the_output_stays_as_it_was()
    {
        var rig = new DeformerRig("DomicalDeformer", M);
        rig.Generate();
        var before = rig.Output;
        rig.SourceOut.meshes = null;
        Assert.Null(rig.Generate(makeGameObjects: true));
        // A source without a mesh list ends the run early, and the list from the earlier run stays
        // in place as the same object, not emptied or replaced.
        Assert.Same(before, rig.Output);
        var lone = new PFParametricObject("ShearDeformer", "Lone");
        lone.generator!.init_parametricObject();
        lone.generator.pollInputParmetersAndSetUpLocalReferences();
        Assert.Null(lone.generator.generate(true, lone, true));
    }

    /// <summary>Each deformer of either kind at rest and at a working value, with a placement of its own to show any compounding.</summary>
    public static TheoryData<string, string?, float> Working => new()
    {
        { "DomicalDeformer", "Amount", 0f }, { "DomicalDeformer", "Amount", 3f },
        { "InflateDeformer", "Amount", 0f }, { "InflateDeformer", "Amount", 0.4f },
        { "ShearDeformer", "Amount", 0f }, { "ShearDeformer", "Amount", 0.5f },
        { "TwistDeformer", "Amount", 0f }, { "TwistDeformer", "Amount", 1f },
        { "NoiseDeformer", "Amount", 0f }, { "NoiseDeformer", "Amount", 5f },
        { "PerlinDeformer", "amount", 0f }, { "PerlinDeformer", "amount", 2f },
        { "TerrainDeformer", null, 0f },
        { "TaperDeformer", "Amount", 0f }, { "TaperDeformer", "Amount", 0.2f },
        { "FlattenerDeformer", "Flatness", 0f }, { "FlattenerDeformer", "Flatness", 0.6f },
        { "PillowDeformer", "ScaleLeft", 0.5f }, { "PillowDeformer", "ScaleLeft", 0.2f },
        { "PlanDeformer", "Turn", 0f }, { "PlanDeformer", "Turn", 30f },
    };

    [Theory]
    [MemberData(nameof(Working))]
    public void Two_partial_passes_give_equal_outputs_and_leave_the_source_records_alone(string type, string? amount, float value)
    {
        var rig = new DeformerRig(type, M, new Vector3(2f, 2f, 2f), meshes: 2, placeSource: s => s.floatValue("Trans_Y", 1f));
        // The terrain case has no amount to set and runs without a terrain.
        if (amount != null) rig.Set(amount, value);
        if (type == "PlanDeformer") rig.WithPlan(false, new[] { (0f, 0f), (6f, 0f), (6f, 6f) });
        // Not every type has these parameters, so the null-conditional assignment sets them only
        // where they exist.
        rig.Po.getParameter("Trans_X")?.val = 3f;
        rig.Po.getParameter("Twist_Y")?.val = 20f;
        var before = rig.SourceState();
        rig.Generate();
        var first = rig.PlacedOutput();
        // If a pass started from the previous output, the placement would be applied twice, for
        // example 3 along x becoming 6, and the two lists would differ. The source's state was
        // read before the first pass, so a change made by either pass shows below.
        rig.Generate();
        Assert.Equal(first.Count, rig.PlacedOutput().Count);
        Assert.All(first.Zip(rig.PlacedOutput()), pair => AssertNear(pair.First, pair.Second, 1e-5f));
        var after = rig.SourceState();
        for (int i = 0; i < before.Count; i++)
        {
            Assert.Equal(before[i].m, after[i].m);
            Assert.Equal(before[i].v, after[i].v);
            Assert.Equal(before[i].n, after[i].n);
        }
    }
}
