/*
 * Checks the physics rope in three stages: the static curve functions, the skinned tube mesh, and
 * the chain of jointed bodies a build makes. Most tests create a rope node in the shared model M
 * with Rope, build the whole model with Build, and find the result again with BuiltRope. Raw
 * catenary points feed the non-physical tube, while evenly spaced points carry the segments of the
 * physical one. The last tests step the physics and compare bone positions and rotations with
 * those of the built pose.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;

namespace Parafab.Tests.Generators;

/// <summary>The physics rope: its curve, tube and resampling, and the built chain of jointed bodies.</summary>
public sealed class PhysicsRopeTests : ModelTest
{
    /// <summary>
    /// These equal the rope's own default end points, as the first test confirms, so tests that set
    /// no points can use them. Their distance is √(10² + 5²) ≈ 11.18 and their midpoint lies at
    /// height 7.5.
    /// </summary>
    private static readonly Vector3 P1 = new(0f, 5f, 0f), P2 = new(10f, 10f, 0f);

    /// <summary>
    /// The callback changes parameters before the repoll, so the generator's fields already hold
    /// the changed values when the method returns.
    /// </summary>
    private (PFParametricObject po, PhysicsRope g) Rope(Action<PFParametricObject>? set = null)
    {
        var po = M.createNode("PhysicsRope", false, null, 0f, 0f)!;
        var g = Assert.IsType<PhysicsRope>(po.generator);
        set?.Invoke(po);
        MesherFixture.Repoll(g);
        return (po, g);
    }

    /// <summary>A kinematic box body that the rope hangs from, fed to "RigidBody A".</summary>
    private PFParametricObject Anchor(PFParametricObject rope)
    {
        var box = M.createNode("BoxPrimitive", false, null, 0f, 0f)!;
        box.isRigidbody = true;
        box.isKinematic = true;
        // Lifts the box to the height of the rope's first default point, so that the rope starts
        // at the body it is joined to.
        box.floatValue("Trans_Y", 5f);
        box.generator!.parametersHaveBeenPolled = false;
        rope.getParameter("RigidBody A")!.makeDependentOn(box.getParameter("Output Mesh")!);
        return box;
    }

    /// <summary>
    /// Marks the whole model as altered first, so a repeated build regenerates nodes whose
    /// parameters have not changed.
    /// </summary>
    private void Build()
    {
        M.setAllAltered();
        M.build();
    }

    private static float Length(Vector3[] pts) => pts.Zip(pts.Skip(1), Vector3.Distance).Sum();

    /// <summary>
    /// The object name alone is not enough, so the mesh name is checked as well. A combined rope
    /// has no skinned renderer or segments and is looked up by name in its own test instead.
    /// </summary>
    private GameObject BuiltRope(PFParametricObject po) =>
        M.generatedGameObjects!.GetComponentsInChildren<PFGameObject>()
            .Select(m => m.gameObject).First(g => g.name == po.Name && g.GetComponent<MeshFilter>()?.sharedMesh?.name == "ropeMesh");

    private static Transform[] Bones(GameObject rope) => rope.GetComponent<SkinnedMeshRenderer>()!.bones.Select(b => b!).ToArray();

    [Fact]
    public void A_stored_rope_type_gets_the_rope_with_its_parameters_in_order_and_polls_the_fallbacks()
    {
        var (po, g) = Rope();
        var names = po.parameters.Select(p => p.Name).ToList();
        // Parameters in front of "RigidBody A" are skipped. The rope's own list contains one
        // "Output Mesh", so the count of two below means that another one stands before it.
        int a = names.IndexOf("RigidBody A");
        Assert.Equal(new[] { "RigidBody A", "RigidBody B", "Output Mesh", "Material", "Top Cap Material", "Bottom Cap Material",
            "Point 1", "Point 2", "Segs", "Slack", "Rope Radius", "Section Segs", "IsPhysical" }, names.Skip(a));
        Assert.Equal(2, names.Count(n => n == "Output Mesh"));
        Assert.Equal((P1, P2, 12, 2f, 0.25f, 6, true), (g.point1, g.point2, g.segs, g.slack, g.ropeRadius, g.sectionSegs, g.isPhysical));
        Assert.Equal("PhysicsRopeHandler", g.GeneratorHandlerTypeName);

        // Two further sets of values are checked on a generator without parameters: the field
        // values right after construction, then those the poll falls back to. They differ, for
        // example 8 section segments before the poll and 6 after it.
        var bare = new PhysicsRope();
        Assert.Equal((0.1f, 8, true), (bare.ropeRadius, bare.sectionSegs, bare.isPhysical));
        var empty = new PFParametricObject("", "Bare");
        bare.setParametricObject(empty);
        bare.pollInputParmetersAndSetUpLocalReferences();
        bare.pollControlValuesFromParmeters();
        Assert.Equal((6, 1f, 0.1f, 6, true), (bare.segs, bare.slack, bare.ropeRadius, bare.sectionSegs, bare.isPhysical));
    }

    [Theory]
    [InlineData(2f, 0.01f)]
    [InlineData(0f, 0.0005f)]
    [InlineData(30f, 0.01f)]
    public void The_catenary_joins_the_ends_sags_below_the_chord_and_is_as_long_as_the_rope(float slack, float tolerance)
    {
        var pts = PhysicsRope.catenary(P1, P2, slack, 2001)!;
        float d = Vector3.Distance(P1, P2);
        // Slack is extra length on top of the straight distance, with a floor of 0.0001. A slack
        // of 2 gives about 13.18, and a slack of 0 about 11.1804, so even a taut rope is slightly
        // longer than its chord.
        float expected = d + MathF.Max(0.0001f, slack);
        Assert.True(MathF.Abs(Length(pts) - expected) <= tolerance * expected, $"length {Length(pts)}, expected {expected}");
        Assert.True(Vector3.Distance(pts[0], P1) < 1e-2f && Vector3.Distance(pts[^1], P2) < 1e-2f, $"{pts[0]} … {pts[^1]}");
        // Every inner point lies on or below the straight line at its place.
        for (int k = 1; k < pts.Length - 1; k++)
            Assert.True(pts[k].y <= Vector3.Lerp(P1, P2, k / 2000f).y + 1e-3f);
        // Index 1000 is the middle of the 2001 points, where the chord has a height of 7.5; a
        // slack rope must hang at least half a unit below it.
        if (slack > 0f) Assert.True(pts[1000].y < 7.5f - 0.5f);
    }

    [Fact]
    public void Ends_straight_above_each_other_hang_as_a_straight_rope()
    {
        // Four points split the drop of 6 into three steps of 2. The slack of 2 does not show in
        // the result, because the points run straight from one end to the other.
        var pts = PhysicsRope.catenary(new Vector3(1f, 8f, 2f), new Vector3(1f, 2f, 2f), 2f, 4)!;
        Assert.Equal(new[] { new Vector3(1f, 8f, 2f), new Vector3(1f, 6f, 2f), new Vector3(1f, 4f, 2f), new Vector3(1f, 2f, 2f) }, pts);
    }

    [Fact]
    public void Even_resampling_keeps_the_ends_and_steps_equally_along_the_polyline()
    {
        Assert.Null(PhysicsRope.evenSegs(null, 1f));
        Assert.Null(PhysicsRope.evenSegs(Array.Empty<Vector3>(), 1f));

        // A length of 13.3 with a wanted step of 1 gives 14 gaps, and the step shrinks to 13.3 /
        // 14 = 0.95 so that the last point still lands on the end. That makes 15 points.
        var line = PhysicsRope.evenSegs(new[] { Vector3.zero, new Vector3(13.3f, 0f, 0f) }, 1f)!;
        Assert.Equal(15, line.Length);
        Assert.All(line.Zip(line.Skip(1), Vector3.Distance), d => Assert.Equal(0.95f, d, 4));

        // Round a corner: the points stay on the polyline at equal distances along it.
        var bent = PhysicsRope.evenSegs(new[] { Vector3.zero, new Vector3(2.5f, 0f, 0f), new Vector3(2.5f, 2.5f, 0f) }, 1f)!;
        // The polyline is 5 long, so there are five steps of exactly 1. The step after (2, 0, 0)
        // uses 0.5 to reach the corner and climbs the other 0.5. Rounding removes float noise
        // before the exact comparison.
        Assert.Equal(new[] { Vector3.zero, new(1f, 0f, 0f), new(2f, 0f, 0f), new(2.5f, 0.5f, 0f), new(2.5f, 1.5f, 0f), new(2.5f, 2.5f, 0f) },
            bent.Select(p => new Vector3(MathF.Round(p.x, 4), MathF.Round(p.y, 4), MathF.Round(p.z, 4))));
    }

    [Fact]
    public void A_physical_rope_of_length_13_3_builds_14_jointed_bodies_one_per_gap()
    {
        var (po, g) = Rope(p =>
        {
            // Vertical ends give a straight rope whatever the slack, so its length is exactly 13.3
            // and the numbers below can be worked out by hand.
            p.getParameter("Point 1")!.vector3 = new Vector3(0f, 13.3f, 0f);
            p.getParameter("Point 2")!.vector3 = Vector3.zero;
            p.floatValue("Trans_X", 3f);
        });
        Build();

        Assert.Equal(15, g.catenaryPointsEvenSpacing!.Length);
        var rope = BuiltRope(po);
        var segs = rope.GetComponentsInChildren<Rigidbody>();
        // Each segment is a child of the one before, and the search goes from parent to child, so
        // the bodies arrive in chain order.
        Assert.Equal(Enumerable.Range(0, 14).Select(i => "seg_" + i), segs.Select(s => s.gameObject.name));
        Assert.Equal(rope.transform, segs[0].transform.parent);
        // The built rope stands where its preview is drawn: at the object's placement.
        Assert.True(Vector3.Distance(new Vector3(3f, 13.3f, 0f), segs[0].transform.position) < 1e-4f, $"{segs[0].transform.position}");
        for (int i = 1; i < 14; i++) Assert.Equal(segs[i - 1].transform, segs[i].transform.parent);
        Assert.All(segs, s => Assert.Null(s.GetComponent<PFGameObject>()));

        var cap = segs[3].GetComponent<CapsuleCollider>()!;
        // Direction 1 is the capsule's Y axis, the axis that runs along the segment. With a
        // spacing of 0.95 the capsule is 0.855 high and centred at 0.475, halfway to the next
        // point.
        Assert.Equal((0.25f, 1), (cap.radius, cap.direction));
        Assert.Equal(0.9f * 0.95f, cap.height, 4);
        Assert.Equal(0.5f * 0.95f, cap.center.y, 4);
        // Each segment's Y axis runs from its point to the next.
        Assert.True(Vector3.Distance(segs[3].transform.up, Vector3.down) < 1e-4f, $"{segs[3].transform.up}");

        var joints = segs.Select(s => s.GetComponent<ConfigurableJoint>()!).ToArray();
        // Nothing is connected to "RigidBody A" here, and a joint without a connected body is
        // attached to the world. Each later joint connects to the segment before it.
        Assert.Null(joints[0].connectedBody);
        Assert.Equal(segs.Take(13), joints.Skip(1).Select(j => j.connectedBody));
        var j5 = joints[5];
        Assert.Equal((ConfigurableJointMotion.Locked, ConfigurableJointMotion.Limited), (j5.yMotion, j5.angularZMotion));
        Assert.Equal((-20f, 20f, 20f, 20f), (j5.lowAngularXLimit.limit, j5.highAngularXLimit.limit, j5.angularYLimit.limit, j5.angularZLimit.limit));
        Assert.Equal((12f, 12f), (j5.angularYZLimitSpring.spring, j5.angularXLimitSpring.damper));
        Assert.Equal((12f, 12f, 0f), (j5.angularYZDrive.positionSpring, j5.angularXDrive.positionDamper, j5.angularXDrive.maximumForce));

        var smr = rope.GetComponent<SkinnedMeshRenderer>()!;
        Assert.True(smr.updateWhenOffscreen);
        Assert.Same(g.ropeMesh, smr.sharedMesh);
        Assert.Same(po.pfMat?.mat ?? M.pfMat?.mat, smr.sharedMaterial);
        // The mesh needs one bind pose for each bone, so 14 segments mean 14 poses.
        Assert.Equal(14, smr.sharedMesh!.bindposes.Length);
    }

    [Fact]
    public void A_non_physical_rope_skins_the_raw_points_into_rings_and_a_capped_near_end()
    {
        var (po, g) = Rope(p => p.boolValue("IsPhysical", false));
        Build();

        Assert.Equal(13, g.catenaryPoints!.Length);
        var mesh = g.ropeMesh!;
        // 13 rings of 6, then the 6 cap vertices on the first ring's frame.
        Assert.Equal(13 * 6 + 6, mesh.vertexCount);
        var tris = mesh.triangles;
        // Twelve gaps between rings, six sides each and two triangles per side make 144 triangles;
        // the hexagonal cap adds 6 − 2 = 4.
        Assert.Equal((12 * 6 * 2 + 4) * 3, tris.Length);
        var cap = tris.Skip(12 * 6 * 2 * 3).ToArray();
        Assert.All(cap, i => Assert.True(i >= 78));
        var w = mesh.boneWeights;
        // There are 13 rings but only 12 gaps, so the last ring shares bone 11 with the ring
        // before it. The cap at the near end follows bone 0.
        Assert.Equal((11, 11, 0), (w[12 * 6].boneIndex0, w[11 * 6].boneIndex0, w[78].boneIndex0));
        // Texture coordinates grow by 0.8 per ring and 0.3 per side, so ring 2, side 5 has (1.6,
        // 1.5).
        Assert.Equal(new Vector2(0.8f * 2, 0.3f * 5), mesh.uv[2 * 6 + 5]);
        for (int j = 0; j < 6; j++) Assert.Equal(mesh.vertices[j], mesh.vertices[78 + j]);
        Assert.True(Vector3.Distance(mesh.vertices[0], P1) <= 0.25f + 1e-3f);

        var rope = BuiltRope(po);
        Assert.Empty(rope.GetComponentsInChildren<Rigidbody>());
        Assert.Null(rope.GetComponent<SkinnedMeshRenderer>());
        Assert.Same(po.pfMat?.mat ?? M.pfMat?.mat, rope.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.NotNull(rope.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    [Fact]
    public void Vertical_ends_and_a_combining_object_both_build_without_error()
    {
        var (vertical, _) = Rope(p =>
        {
            p.getParameter("Point 1")!.vector3 = new Vector3(2f, 6f, 0f);
            p.getParameter("Point 2")!.vector3 = new Vector3(2f, 1f, 0f);
        });
        var (combined, _) = Rope(p => p.combineMeshes = true);
        Build();

        // The ends are 5 apart, which gives five gaps and so five bodies.
        Assert.Equal(5, BuiltRope(vertical).GetComponentsInChildren<Rigidbody>().Length);
        var whole = M.generatedGameObjects!.GetComponentsInChildren<PFGameObject>().Select(m => m.gameObject)
            .Single(go => go.name == combined.Name);
        Assert.NotNull(whole.GetComponent<MeshRenderer>());
        Assert.Null(whole.GetComponent<SkinnedMeshRenderer>());
        Assert.DoesNotContain(whole.GetComponentsInChildren<Transform>(), t => t.name.StartsWith("seg_"));
        Assert.True(whole.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount > 0);
        Assert.DoesNotContain(LogLines.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public void A_second_build_joins_the_first_segment_to_its_own_anchor()
    {
        var (po, _) = Rope();
        var box = Anchor(po);
        Build();
        // Kept from the first build as the stale body: after the second build the joint must point
        // to a living body of the current scene, made by the same box node.
        var first = BuiltRope(po).GetComponentInChildren<ConfigurableJoint>()!.connectedBody;
        Assert.NotNull(first);

        Build();
        // One step is run so the checks see the scene as it is in use, not only as the build left
        // it.
        H.Step();
        var rope = BuiltRope(po);
        var joint = rope.GetComponentInChildren<ConfigurableJoint>()!;
        Assert.True(Engine.Object.IsAlive(joint.connectedBody));
        Assert.NotSame(first, joint.connectedBody);
        Assert.Contains(joint.connectedBody!, M.generatedGameObjects!.GetComponentsInChildren<Rigidbody>());
        Assert.Equal(box.Guid, joint.connectedBody!.GetComponent<PFGameObject>()!.makerPO_GUID);
    }

    [Fact]
    public void A_source_without_a_body_is_built_under_the_rope_and_the_rope_hangs_from_the_world()
    {
        var (po, _) = Rope();
        var box = Anchor(po);
        // The connection stays in place but its source no longer has a body, so the rope has
        // nothing to join to and its first joint is left without a connected body.
        box.isRigidbody = false;
        Build();

        var rope = BuiltRope(po);
        Assert.Contains(rope.GetComponentsInChildren<PFGameObject>(), m => m.makerPO_GUID == box.Guid);
        Assert.Null(rope.GetComponentInChildren<ConfigurableJoint>()!.connectedBody);
    }

    [Fact]
    public void A_later_preview_leaves_the_built_rope_mesh_alone()
    {
        var (po, g) = Rope();
        Build();
        var smr = BuiltRope(po).GetComponent<SkinnedMeshRenderer>()!;
        var before = smr.sharedMesh!.vertices;

        po.getParameter("Slack")!.val = 20f;
        M.setAllAltered();
        // Only generates and does not build, so the generator makes a new mesh for the longer rope
        // while the scene object keeps the one it was built with.
        M.generate();

        Assert.NotSame(g.ropeMesh, smr.sharedMesh);
        Assert.Equal(before, smr.sharedMesh!.vertices);
        Assert.Equal(smr.bones.Length, smr.sharedMesh.bindposes.Length);
    }

    /// <summary>Turn of each joint away from its built pose, in degrees.</summary>
    private static float[] JointTurns(Transform[] bones, Quaternion[] built) =>
        Enumerable.Range(1, bones.Length - 1)
            .Select(i => Quaternion.Angle(built[i], Quaternion.Inverse(bones[i - 1].rotation) * bones[i].rotation)).ToArray();

    /// <summary>
    /// Gives each bone's rotation in the frame of the bone before it. The first has no predecessor
    /// and gets the identity as a filler, so that indices match the bones; JointTurns starts
    /// reading at index 1.
    /// </summary>
    private static Quaternion[] Relative(Transform[] bones) =>
        Enumerable.Range(0, bones.Length).Select(i => i == 0 ? Quaternion.identity : Quaternion.Inverse(bones[i - 1].rotation) * bones[i].rotation).ToArray();

    [Fact]
    public void A_built_rope_falls_from_its_anchor_in_one_piece_and_its_tube_follows_the_bones()
    {
        var (po, g) = Rope(p => p.floatValue("Slack", 6f));
        Anchor(po);
        Build();
        var rope = BuiltRope(po);
        var bones = Bones(rope);
        var start0 = bones[0].position;
        var startEnd = bones[^1].position;
        // The points are evenly spaced, so the first gap stands for the distance between each pair
        // of neighbouring bones.
        float len = Vector3.Distance(g.catenaryPointsEvenSpacing![0], g.catenaryPointsEvenSpacing[1]);
        const int c = 6;
        // Takes vertex 19, the second vertex of ring 3, from mesh space through world space into
        // the space of bone 3. If the skinning holds, this local position is the same after the
        // fall.
        var ring3 = bones[3].InverseTransformPoint(rope.transform.TransformPoint(g.ropeMesh!.vertices[3 * c + 1]));

        H.Step(600);

        for (int i = 1; i < bones.Length; i++)
        {
            float d = Vector3.Distance(bones[i - 1].position, bones[i].position);
            Assert.True(MathF.Abs(d - len) <= 0.05f * len, $"bones {i - 1} and {i} are {d} apart, not {len}");
        }
        Assert.True(Vector3.Distance(start0, bones[0].position) <= 0.05f * len, $"segment 0 left the anchor: {bones[0].position}");
        Assert.True(bones[^1].position.y < startEnd.y - 2f, $"the free end did not fall: {startEnd} → {bones[^1].position}");

        // Baking writes the vertices as the current bone pose deforms them, because the shared
        // mesh itself still holds the built shape.
        var baked = new Mesh();
        rope.GetComponent<SkinnedMeshRenderer>()!.BakeMesh(baked);
        var now = bones[3].InverseTransformPoint(rope.transform.TransformPoint(baked.vertices[3 * c + 1]));
        Assert.True(Vector3.Distance(ring3, now) < 1e-3f, $"ring 3 left its bone: {ring3} → {now}");
    }

    [Fact]
    public void Without_gravity_a_built_rope_keeps_its_shape()
    {
        // Gravity is a static setting shared with other tests, so the finally block puts the
        // default back even when an assertion fails.
        Engine.Physics.gravity = Vector3.zero;
        try
        {
            var (po, _) = Rope();
            Build();
            var bones = Bones(BuiltRope(po));
            // Taken before the first step, so each turn is measured from the pose the rope was
            // built in. With no gravity to pull on the chain, a turn of half a degree or more
            // would come from the joints themselves.
            var built = Relative(bones);
            H.Step(120);
            Assert.All(JointTurns(bones, built), t => Assert.True(t < 0.5f, $"a joint turned {t}°"));
        }
        finally { Engine.Physics.gravity = Engine.Physics.DefaultGravity; }
    }
}
