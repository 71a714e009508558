/*
 * Exercises the generator behind a PairRepeater node, which sets two copies of a mesh source half
 * the separation to either side of the origin, along X or Z, and can mirror the left one. A
 * typical test makes the node with NewPair, wires in a box, runs a pass and reads the placed
 * meshes from Output Mesh. Connecting a source can size Separation by itself, so tests that need a
 * fixed distance write it again after the connection. The remaining tests cover a full model
 * build, the matrix offered to a source being edited, and the one-time sizing.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;

namespace Parafab.Tests.Repeaters;

public class PairRepeaterTests : ModelTest
{
    /// <summary>
    /// The node is marked as initialized here because a change of zAxis on an uninitialized one
    /// sizes Separation from the source, which would replace the distance a test asked for.
    /// </summary>
    private (PFParametricObject pair, PairRepeater g) NewPair(float separation, bool zAxis = false, bool symmetrical = true)
    {
        var pair = M.createNode("PairRepeater", true, null, 0f, 0f)!;
        var g = (PairRepeater)pair.generator!;
        pair.isInitialized = true;
        pair.floatValue("Separation", separation);
        pair.getParameter("zAxis")!.boolval = zAxis;
        pair.getParameter("Symmetrical")!.boolval = symmetrical;
        return (pair, g);
    }

    /// <summary>A box source whose one mesh stands off its origin by (0.5, 0, 0.25), so a mirror shows.</summary>
    private PFParametricObject OffsetBox(Vector3? size = null)
    {
        var box = Source(M, "Box", size);
        // The pass fills Output Mesh, so it has to run before the loop, which overwrites the
        // placement of the meshes it finds there.
        box.generator!.generate(false, box, true);
        foreach (var m in box.getParameter("Output Mesh")!.meshes!) m.transMatrix = Matrix4x4.TRS(new Vector3(0.5f, 0f, 0.25f), Quaternion.identity, Vector3.one);
        return box;
    }

    /// <summary>
    /// Takes the bounds centre through the mesh's own matrix, so a move shows up whether it sits in
    /// the vertex data or in the transform.
    /// </summary>
    private static Vector3 CentreOf(PFMesh m) => m.transMatrix.MultiplyPoint(m.mesh!.bounds.center);

    private static void Near(Vector3 e, Vector3 a)
    {
        Assert.Equal(e.x, a.x, 3);
        Assert.Equal(e.y, a.y, 3);
        Assert.Equal(e.z, a.z, 3);
    }

    /// <summary>
    /// The source centre is (0.5, 0, 0.25) and half of separation 4 is 2. Along X the right copy
    /// lands at 2 + 0.5 = 2.5; the left one at -2 - 0.5 = -2.5 when mirrored, or -2 + 0.5 = -1.5
    /// when merely moved. Along Z the same sums give 2.25, -2.25 and -1.75. With separation 0 the
    /// mirror alone parts the copies, at 0.5 and -0.5.
    /// </summary>
    [Theory]
    // separation, zAxis, symmetrical, right centre, left centre
    [InlineData(4f, false, true, 2.5f, 0f, 0.25f, -2.5f, 0f, 0.25f)]
    [InlineData(4f, false, false, 2.5f, 0f, 0.25f, -1.5f, 0f, 0.25f)]
    [InlineData(4f, true, true, 0.5f, 0f, 2.25f, 0.5f, 0f, -2.25f)]
    [InlineData(4f, true, false, 0.5f, 0f, 2.25f, 0.5f, 0f, -1.75f)]
    [InlineData(0f, false, true, 0.5f, 0f, 0.25f, -0.5f, 0f, 0.25f)]
    public void The_two_copies_stand_either_side_and_the_left_one_is_mirrored_into_its_mesh_when_symmetrical(
        float sep, bool z, bool sym, float rx, float ry, float rz, float lx, float ly, float lz)
    {
        var (pair, g) = NewPair(sep, z, sym);
        var box = OffsetBox();
        var sourceMesh = box.getParameter("Output Mesh")!.meshes![0].mesh;
        // ToArray takes a snapshot, so the comparison after the pass can tell if mirroring wrote
        // into the source's own vertices.
        var before = sourceMesh!.vertices.ToArray();
        Connect(pair, "Node Mesh", box, "Output Mesh");
        // Written again because the connection just made may have sized the separation to the box.
        pair.floatValue("Separation", sep);

        Generate(pair, false);

        var meshes = pair.getParameter("Output Mesh")!.meshes!;
        Assert.Equal(2, meshes.Count);
        Near(new Vector3(rx, ry, rz), CentreOf(meshes[0]));
        Near(new Vector3(lx, ly, lz), CentreOf(meshes[1]));
        // Neither copy keeps a reflection in its transform; the mirror lives in the left mesh's data.
        Assert.True(meshes[0].transMatrix.determinant > 0f);
        Assert.True(meshes[1].transMatrix.determinant > 0f);
        Assert.All(meshes, m => Assert.Null(m.subItemAddress));
        // A mirrored left copy needs a mesh of its own, while a plain one shares the source's mesh
        // object. ReferenceEquals tells the two cases apart, which comparing vertices could not.
        Assert.Equal(sym, !ReferenceEquals(sourceMesh, meshes[1].mesh));
        Assert.Equal(before, sourceMesh.vertices);
        // The bounds span both copies.
        Assert.True(pair.bounds.size[z ? 2 : 0] >= sep + 1f - 1e-3f);
    }

    /// <summary>True when every triangle, placed by the matrix, is wound facing away from the mesh's centre.</summary>
    private static bool FacesOut(Mesh mesh, Matrix4x4 m)
    {
        // Vertices are placed before the normals are taken, so a reflecting matrix turns the
        // winding over here just as reflected mesh data would.
        var v = mesh.vertices.Select(p => m.MultiplyPoint3x4(p)).ToArray();
        var centre = m.MultiplyPoint3x4(mesh.bounds.center);
        var t = mesh.triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            var n = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
            // The normal must point the same way as the line from the mesh centre to the
            // triangle's centroid. This holds for a convex mesh such as a box; a triangle without
            // area has a zero normal and counts as a failure.
            if (Vector3.Dot(n, (v[t[k]] + v[t[k + 1]] + v[t[k + 2]]) / 3f - centre) <= 0f) return false;
        }
        return true;
    }

    /// <summary>
    /// Reflecting vertices alone would turn the faces inward, so a mirrored copy passes only if its
    /// triangle order is reversed too. The unmirrored case guards against reversing it needlessly.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Both_copies_of_an_off_centre_box_face_out_as_the_source_does(bool symmetrical, bool zAxis)
    {
        var (pair, _) = NewPair(4f, zAxis, symmetrical);
        var box = OffsetBox();
        Connect(pair, "Node Mesh", box, "Output Mesh");
        pair.floatValue("Separation", 4f);
        var source = box.getParameter("Output Mesh")!.meshes![0];
        // Checked first, so that a badly wound source is not blamed on the repeater.
        Assert.True(FacesOut(source.mesh!, source.transMatrix), "the source box faces in");

        Generate(pair, false);

        var meshes = pair.getParameter("Output Mesh")!.meshes!;
        Assert.All(meshes, m => Assert.True(FacesOut(m.mesh!, m.transMatrix), "a copy faces in"));
    }

    /// <summary>
    /// The point (1, 2, 3) has three different coordinates, so a swapped or wrongly negated axis
    /// shows: X gives (-1, 2, 3) and Z gives (1, 2, -3). The negative determinant confirms a
    /// reflection, as a rotation would keep it positive.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void The_mirror_reflects_only_the_pair_axis(bool z, int axis)
    {
        var m = PairRepeater.MirrorFor(z);
        var p = m.MultiplyPoint(new Vector3(1f, 2f, 3f));
        var expected = new Vector3(1f, 2f, 3f);
        expected[axis] = -expected[axis];
        Near(expected, p);
        Assert.True(m.determinant < 0f);
    }

    [Fact]
    public void Connecting_a_node_source_two_wide_sets_the_separation_to_two_point_two()
    {
        var pair = M.createNode("PairRepeater", true, null, 0f, 0f)!;
        var box = Source(M, "Box", new Vector3(2f, 1f, 1f));
        // The box is generated before it is connected, so it already has a size for the connection
        // to work from: 2 wide plus a tenth gives 2.2.
        box.generator!.generate(false, box, true);
        Connect(pair, "Node Mesh", box, "Output Mesh");
        Assert.Equal(2.2f, pair.floatValue("Separation"), 4);
    }

    [Fact]
    public void Disconnecting_the_node_mesh_clears_the_output_at_once_and_a_pass_without_it_places_nothing()
    {
        var (pair, _) = NewPair(4f);
        var box = OffsetBox();
        Connect(pair, "Node Mesh", box, "Output Mesh");
        pair.floatValue("Separation", 4f);
        Generate(pair, false);
        // Shows that there was output to lose, otherwise the null after the disconnection would
        // prove nothing.
        Assert.NotNull(pair.getParameter("Output Mesh")!.meshes);

        // No pass runs between this and the next assertion, so the disconnection itself has to
        // clear the output.
        pair.getParameter("Node Mesh")!.makeIndependent();

        Assert.Null(pair.getParameter("Output Mesh")!.meshes);
        Assert.Null(Generate(pair, true));
        Assert.Null(pair.getParameter("Output Mesh")!.meshes);
    }

    [Fact]
    public void Both_copies_sample_the_same_noise_along_z()
    {
        var (pair, g) = NewPair(4f, zAxis: true);
        var noise = new RecordingNoise { value = 1f };
        g.noise = noise;
        var jitter = Jitter(M, "JT", new Vector3(2f, 0f, 0f), perlinScale: 0.5f);
        var box = OffsetBox();
        Connect(pair, "Node Mesh", box, "Output Mesh");
        Connect(pair, "Jitter Translation", jitter.parametricObject!);
        pair.floatValue("Separation", 4f);
        // Connecting places the source by its consumer matrix before the switches are read.
        noise.samples.Clear();

        Generate(pair, false, jitter.parametricObject!);

        // One sample per copy. Both are taken at the same coordinates although the copies stand at
        // opposite ends of the Z axis, so the jitter moves the pair as a whole.
        Assert.Equal(2, noise.samples.Count);
        Assert.All(noise.samples, s => Assert.Equal((1f, 0.5f), s));
        // n·v − v/2 with n = 1 moves both copies by +1 in X.
        var meshes = pair.getParameter("Output Mesh")!.meshes!;
        // The pair lies along Z and leaves X alone, so the centre is the box's own 0.5 plus the
        // jitter of 1 * 2 - 2 / 2 = 1.
        Assert.All(meshes, m => Assert.Equal(1.5f, CentreOf(m).x, 3));
    }

    [Fact]
    public void A_built_pair_shows_a_right_and_a_mirrored_left_scene_object()
    {
        var (pair, _) = NewPair(4f);
        var box = Source(M, "Box", new Vector3(2f, 1f, 1f));
        box.generator!.generate(false, box, true);
        Connect(pair, "Node Mesh", box, "Output Mesh");
        pair.floatValue("Separation", 4f);
        // Marks the source as changed before the build, so that the build takes it up together
        // with the pair.
        box.setAltered();
        M.build();

        // Objects without a consumer address, such as containers, are filtered out; what remains
        // is the two placed copies, right before left.
        var markers = M.generatedGameObjects!.GetComponentsInChildren<PFGameObject>(true).Where(m => m.consumerAddress != null).ToList();
        Assert.Equal(new[] { "node_0", "node_1" }, markers.Select(m => m.consumerAddress));
        Assert.EndsWith("_node_right", markers[0].gameObject.name);
        Assert.EndsWith("_node_left", markers[1].gameObject.name);
        Assert.Equal(2f, markers[0].transform.position.x, 3);
        Assert.Equal(-2f, markers[1].transform.position.x, 3);
        Assert.True(markers[0].transform.localScale.x > 0f);
        // In the scene the mirror is a negative X scale, unlike in Output Mesh, where it is worked
        // into the mesh data and the matrix stays free of reflection.
        Assert.True(markers[1].transform.localScale.x < 0f);
        Assert.Equal(2, pair.getParameter("Output Mesh")!.meshes!.Count);
        // The prototype made for the pass is gone.
        Assert.DoesNotContain(Engine.Object.FindObjectsOfType<PFGameObject>(true), m => m.gameObject.name == "Box");
    }

    /// <summary>
    /// The number after "node_" picks the copy: 0 stands at +4 / 2 and 1 at -4 / 2. A further part,
    /// as in "node_1_7", does not change the result.
    /// </summary>
    [Theory]
    [InlineData("node_0", 2f, true)]
    [InlineData("node_1", -2f, false)]
    [InlineData("node_1_7", -2f, false)]
    public void A_source_is_edited_at_the_copy_of_its_address(string address, float x, bool unmirrored)
    {
        var (pair, g) = NewPair(4f);
        var box = OffsetBox();
        Connect(pair, "Node Mesh", box, "Output Mesh");
        pair.floatValue("Separation", 4f);
        // Polling brings the parameters into the generator without a pass, so the matrix below
        // follows from the settings and the selected address.
        PollAll(pair);
        box.selectedConsumer = pair;
        box.selectedConsumerAddress = address;

        var m = g.getLocalConsumerMatrixPerInputSocket(box, null);

        Near(new Vector3(x, 0f, 0f), PFUtilities.GetPosition(m));
        // The matrix for editing keeps the reflection, so the determinant is negative on the left
        // copy.
        Assert.Equal(unmirrored, m.determinant > 0f);
    }

    /// <summary>
    /// The box is 2 wide and 3 deep, so a tenth more along the chosen axis gives 2.2 for X and 3.3
    /// for Z.
    /// </summary>
    [Theory]
    [InlineData(true, 3.3f)]
    [InlineData(false, 2.2f)]
    public void The_first_change_of_z_axis_sizes_the_separation_once_along_the_new_axis(bool z, float expected)
    {
        var pair = M.createNode("PairRepeater", true, null, 0f, 0f)!;
        var box = Source(M, "Box", new Vector3(2f, 1f, 3f));
        box.generator!.generate(false, box, true);
        pair.isInitialized = true;
        Connect(pair, "Node Mesh", box, "Output Mesh");
        // The flag is true while connecting and cleared afterwards, so the next zAxis change is
        // treated as the first one.
        pair.isInitialized = false;
        var p = pair.getParameter("zAxis")!;
        p.boolval = z;

        pair.generator!.parameterWasModified(p);
        Assert.Equal(expected, pair.floatValue("Separation"), 4);

        // A value that neither axis would produce, so a second sizing could not go unnoticed.
        pair.floatValue("Separation", 9f);
        pair.generator!.parameterWasModified(p);
        Assert.Equal(9f, pair.floatValue("Separation"));
    }
}
