/*
 * Checks how a parametric object's parameters become matrices, permuted bounds and scales, copied
 * transforms, shifted curves and thumbnail views. Tests build objects in the shared model M, write
 * named parameters such as Trans_X or Axis, call setLocalMatrix where the stored matrix is read,
 * and compare with matrices composed by hand. Solids and flat shapes have separate axis tables,
 * and a flat shape also takes its generator's own matrix and its consumers into account.
 * Comparisons of rotated values go through the Close helpers, because rotations leave small float
 * errors.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Graph.TestGenerators;

namespace Parafab.Tests.Graph;

/// <summary>Local, world and axis matrices of parametric objects, bounds by axis and the thumbnail camera.</summary>
public class TransformTests : ModelTest
{
    private static Matrix4x4 R(float x, float y, float z) => Matrix4x4.Rotate(Quaternion.Euler(x, y, z));

    /// <summary>
    /// Compares all 16 elements one by one with a tolerance of 1e-4, so a failure names the first
    /// differing element and prints both matrices.
    /// </summary>
    private static void Close(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int i = 0; i < 16; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) < 1e-4f, $"element {i}: expected\n{expected}\nactual\n{actual}");
    }

    /// <summary>
    /// Works on the squared distance, so the limit of 1e-8 means the points may lie up to 1e-4
    /// apart.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).sqrMagnitude < 1e-8f, $"expected {expected}, actual {actual}");

    /// <summary>
    /// Adds the 3D position parameters to a CubeMaker object. Passing withAxis as false gives the
    /// case that A_3D_object_without_an_axis_lies_on_its_back_and_others_do_not_turn needs.
    /// </summary>
    private PFParametricObject Solid(string name = "Box", bool withAxis = true)
    {
        var po = Make(M, name, new CubeMaker());
        AddPosition3D(po, withAxis);
        return po;
    }

    [Fact]
    public void A_3D_object_is_placed_by_translation_rotation_scale_then_its_axis()
    {
        var po = Solid();
        po.floatValue("Trans_X", 1);
        po.floatValue("Trans_Y", 2);
        po.floatValue("Trans_Z", 3);
        // Writing parameters comes first: localMatrix is a stored result, and this call rebuilds
        // it from the values set above.
        po.setLocalMatrix();
        Close(Matrix4x4.Translate(new Vector3(1, 2, 3)), po.localMatrix);

        po.intValue("Axis", (int)Axis.NY);
        po.floatValue("Scale_Y", 2);
        po.floatValue("Rot_Y", 90);
        // Moves the model itself. Only the world matrix may pick up this 10, so the local matrix
        // below is still expected at (1, 2, 3).
        M.transform.position = new Vector3(10, 0, 0);
        po.setLocalMatrix();
        // The axis turn stands rightmost, so it acts on the geometry before scale, rotation and
        // translation. NY contributes the 180 degrees about x; the rotation, scale and translation
        // getters further down are expected without it.
        var local = Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0), new Vector3(1, 2, 1)) * R(180, 0, 0);
        Close(local, po.getLocalMatrix());
        Close(Matrix4x4.Translate(new Vector3(10, 0, 0)) * local, po.getWorldMatrix());
        Close(R(0, 90, 0), po.getLocalRotationMatrix());
        Close(Matrix4x4.Scale(new Vector3(1, 2, 1)), po.getLocalScaleMatrix());
        Close(Matrix4x4.Translate(new Vector3(1, 2, 3)), po.getLocalTranslationMatrix());
    }

    /// <summary>
    /// A solid needs no turn for Y, and NONE gives the same result. The general method and the 3D
    /// one must agree on every row, which shows that a solid is sent down the 3D path.
    /// </summary>
    [Theory]
    [InlineData(Axis.NONE, 0f, 0f, 0f)]
    [InlineData(Axis.X, -90f, -90f, 0f)]
    [InlineData(Axis.Y, 0f, 0f, 0f)]
    [InlineData(Axis.Z, -90f, 180f, 0f)]
    [InlineData(Axis.NX, -90f, 90f, 0f)]
    [InlineData(Axis.NY, 180f, 0f, 0f)]
    [InlineData(Axis.NZ, -90f, 0f, 0f)]
    public void Axis_rotations_of_3D_objects(Axis axis, float x, float y, float z)
    {
        var po = Solid();
        po.intValue("Axis", (int)axis);
        Close(R(x, y, z), po.getAxisRotationMatrix());
        Close(R(x, y, z), po.getAxisRotationMatrix3D());
    }

    [Fact]
    public void A_3D_object_without_an_axis_lies_on_its_back_and_others_do_not_turn()
    {
        // A missing Axis parameter is not the same as Axis.NONE: NONE leaves the solid unturned,
        // while a missing parameter tips it by -90 degrees about x.
        Close(R(-90, 0, 0), Solid(withAxis: false).getAxisRotationMatrix());
        // No position parameters are added here, so the transform has to fall back to identity and
        // the scale to one rather than zero.
        var plain = Make(M, "Plain", new MaterialTool());
        Close(Matrix4x4.identity, plain.getAxisRotationMatrix3D());
        Close(Matrix4x4.identity, plain.getLocalTransformMatrix());
        Assert.Equal(Vector3.one, plain.getLocalScale());
    }

    /// <summary>
    /// Flat shapes have their own table: here NZ is the direction that needs no turn, where for
    /// solids it is Y. X is a plain -90 about y, without the extra tilt a solid gets.
    /// </summary>
    [Theory]
    [InlineData(Axis.NONE, 0f, 0f, 0f)]
    [InlineData(Axis.X, 0f, -90f, 0f)]
    [InlineData(Axis.Y, 90f, 0f, 0f)]
    [InlineData(Axis.Z, 0f, 180f, 0f)]
    [InlineData(Axis.NX, 0f, 90f, 0f)]
    [InlineData(Axis.NY, -90f, 0f, 0f)]
    [InlineData(Axis.NZ, 0f, 0f, 0f)]
    public void Axis_rotations_of_2D_objects(Axis axis, float x, float y, float z)
    {
        var shape = Make(M, "S", new FlatShape());
        shape.intValue("Axis", (int)axis);
        // With NONE as the argument the turn still follows the Axis parameter, so the argument
        // does not switch the rotation off.
        Close(R(x, y, z), shape.getAxisRotationMatrix2D(Axis.NONE));
        Close(R(x, y, z), shape.getAxisRotationMatrix());
        Close(R(x, y, z), shape.getAxisRotationMatrix2D(axis));
    }

    [Fact]
    public void A_2D_object_turns_by_its_axis_only_while_nothing_consumes_it()
    {
        var shape = Make(M, "S", new FlatShape());
        shape.intValue("Axis", (int)Axis.Y);
        var flat = Matrix4x4.TRS(new Vector3(2, 3, 0), Quaternion.Euler(0, 0, 30), Vector3.one);
        // The generator holds the in-plane placement, and setLocalMatrix puts the axis turn in
        // front of it, so the shape is first placed in its plane and then stood up or laid down.
        shape.generator!.localMatrix = flat;
        shape.setLocalMatrix();
        Close(R(90, 0, 0) * flat, shape.localMatrix);
        // The shape's y direction lies along the ground's z.
        Close(new Vector3(0, 0, 1), (R(90, 0, 0)).MultiplyVector(Vector3.up));

        // A placement scaled to zero would collapse the shape to a point. It is treated as no
        // placement, leaving just the axis turn.
        shape.generator.localMatrix = Matrix4x4.Scale(Vector3.zero);
        shape.setLocalMatrix();
        Close(R(90, 0, 0), shape.localMatrix);

        // Once a 3D consumer is flagged, the Axis parameter no longer counts: X would give -90
        // about y, yet the result is 90 about x.
        shape.generator.consumerType = Generator.ConsumerType.has3DConsumer;
        shape.intValue("Axis", (int)Axis.X);
        Close(R(90, 0, 0), shape.getAxisRotationMatrix());
        // Clears the flag set by hand, so that what follows depends on a real connection.
        shape.generator.consumerType = Generator.ConsumerType.None;

        var extruder = Make(M, "E", new PassMesher());
        extruder.getParameter("Input Mesh")!.makeDependentOn(shape.getParameter("Output"));
        // The poll must run after the link is made and before the matrix is rebuilt. Axis still
        // holds X here, but the consumed shape keeps just its flat placement, with no axis turn.
        shape.generator.pollInputParmetersAndSetUpLocalReferences();
        shape.generator.localMatrix = flat;
        shape.setLocalMatrix();
        Close(flat, shape.localMatrix);
        Assert.Same(extruder, shape.selectedConsumer);
    }

    /// <summary>
    /// Sizes are reordered and stay positive, while one centre component changes sign for X, NZ and
    /// NY. For X, centre (1, 2, 3) becomes (-2, 3, 1) and size (4, 5, 6) becomes (5, 6, 4).
    /// </summary>
    [Theory]
    [InlineData(Axis.X, -2f, 3f, 1f, 5f, 6f, 4f)]
    [InlineData(Axis.NX, 2f, 3f, 1f, 5f, 6f, 4f)]
    [InlineData(Axis.Z, 1f, 3f, 2f, 4f, 6f, 5f)]
    [InlineData(Axis.NZ, 1f, 3f, -2f, 4f, 6f, 5f)]
    [InlineData(Axis.NY, 1f, -2f, 3f, 4f, 5f, 6f)]
    [InlineData(Axis.Y, 1f, 2f, 3f, 4f, 5f, 6f)]
    [InlineData(Axis.NONE, 1f, 2f, 3f, 4f, 5f, 6f)]
    public void Bounds_permuted_by_axis(Axis axis, float cx, float cy, float cz, float sx, float sy, float sz)
    {
        var po = Solid();
        po.intValue("Axis", (int)axis);
        po.m_bounds = new Bounds(new Vector3(1, 2, 3), new Vector3(4, 5, 6));
        var b = po.getBoundsAdjustedForAxis();
        Close(new Vector3(cx, cy, cz), b.center);
        Close(new Vector3(sx, sy, sz), b.size);
        Close(new Vector3(sx, sy, sz) * 0.5f, b.extents);
    }

    /// <summary>
    /// The sign of the axis makes no difference to scale: X and NX both turn (2, 3, 4) into (4, 2,
    /// 3), and Z and NZ swap the last two values.
    /// </summary>
    [Theory]
    [InlineData(Axis.X, 4f, 2f, 3f)]
    [InlineData(Axis.NX, 4f, 2f, 3f)]
    [InlineData(Axis.Z, 2f, 4f, 3f)]
    [InlineData(Axis.NZ, 2f, 4f, 3f)]
    [InlineData(Axis.Y, 2f, 3f, 4f)]
    public void Scale_permuted_by_the_polled_axis(Axis axis, float x, float y, float z)
    {
        var po = Solid();
        po.floatValue("Scale_X", 2);
        po.floatValue("Scale_Y", 3);
        po.floatValue("Scale_Z", 4);
        // Goes through setAxis instead of writing the parameter, and the next assertion shows that
        // the parameter is updated too.
        po.setAxis(axis);
        Assert.Equal((int)axis, po.intValue("Axis"));
        Assert.Equal(new Vector3(x, y, z), po.getLocalScaleAxisRotated());
        Assert.Equal(Vector3.one, Make(M, "S", new FlatShape()).getLocalScale());
    }

    [Fact]
    public void Copying_a_transform_writes_what_the_target_has()
    {
        var src = Solid("Src");
        SetOrAdd(src, PFParameter.DataType.Option, "Align_X", 2);
        src.floatValue("Trans_X", 4);
        src.floatValue("Rot_Z", 45);
        src.intValue("Axis", (int)Axis.NZ);
        var dst = Make(M, "Dst", new FlatShape());
        SetOrAdd(dst, PFParameter.DataType.Option, "Align_X", 1);
        SetOrAdd(dst, PFParameter.DataType.Option, "Align_Y", 1);
        // Src never sets Trans_Y or Align_Y, so the 9 here and the 1 above must both end as 0: the
        // copy overwrites target values and does not merge them.
        dst.floatValue("Trans_Y", 9);

        src.copyTransformTo(dst);

        Assert.Equal((2, 0, (int)Axis.NZ), (dst.intValue("Align_X"), dst.intValue("Align_Y"), dst.intValue("Axis")));
        Assert.Equal((4f, 0f, 45f), (dst.floatValue("Trans_X"), dst.floatValue("Trans_Y"), dst.floatValue("Rot_Z")));
        // A parameter the target lacks is skipped, not created. Rot_Z is written last, which makes
        // it the model's latest edited parameter, so reordering the copy would break the next
        // assertion.
        Assert.Null(dst.getParameter("Trans_Z"));
        Assert.Same(dst.getParameter("Rot_Z"), M.latestEditedParameter);
    }

    [Fact]
    public void The_transformed_curve_is_a_moved_copy_of_plain_points()
    {
        var shape = Make(M, "S", new FlatShape());
        shape.floatValue("Trans_X", 1);
        shape.floatValue("Trans_Y", -1);
        shape.curve.Add(new CurveControlPoint2D(2, 2) { isSharp = true });
        shape.curve.Add(new CurveControlPoint2D(0, 5));
        // Each point gets the translation added, (2, 2) + (1, -1) = (3, 1). The results are new
        // points without the sharp flag, so editing them leaves the shape's curve alone.
        var moved = shape.getTransformedCurve();
        Assert.Equal(new[] { new Vector2(3, 1), new Vector2(1, 4) }, moved.Select(p => p.position));
        Assert.False(moved[0].isSharp);
        Assert.NotSame(shape.curve[0], moved[0]);
        Assert.Equal(new Vector2(2, 2), shape.curve[0].position);
    }

    [Fact]
    public void Thumbnail_camera_orbits_the_objects_bounds_in_the_thumbnail_scene()
    {
        var po = Solid();
        po.floatValue("Trans_X", 2);
        po.setLocalMatrix();
        // The thumbnail scene lies 10000 units out on each axis, so Trans_X = 2 becomes 10002.
        // Bounds are still empty, which gives radius 0 and puts the camera on its target.
        var target = new Vector3(10002, 10000, 10000);
        Close(target, po.getThumbnailCameraTarget());
        Close(target, po.getThumbnailCameraPosition());
        Assert.Equal(0f, po.cameraSettings!.m_radius);
        Close(target, po.getThumbnailPosition());

        // The radius is the diagonal of the bounds: sizes 3, 0 and 4 give 5. The distance below is
        // compared to fewer digits because floats near 10000 are about 0.001 apart.
        po.m_bounds = new Bounds(new Vector3(0, 1, 0), new Vector3(3, 0, 4));
        Close(new Vector3(2, 1, 0), po.getCenterInWorldCoordinates());
        var pos = po.getThumbnailCameraPosition();
        Assert.Equal(5f, po.cameraSettings.m_radius, 4);
        Assert.Equal(5f, (pos - po.getThumbnailCameraTarget()).magnitude, 3);

        var tool = Make(M, "Mat", new MaterialTool());
        tool.m_bounds = po.m_bounds;
        // Camera settings are created on demand when null. A material tool ends with radius 7,
        // although its bounds have the same diagonal of 5.
        tool.cameraSettings = null;
        tool.getThumbnailCameraPosition();
        Assert.Equal(7f, tool.cameraSettings!.m_radius);
    }

    [Fact]
    public void The_thumbnail_texture_is_made_anew_each_time()
    {
        var po = Solid();
        po.initCamera();
        var first = po.renTex!;
        Assert.Equal((256, 256, 24, 8, true), (first.width, first.height, first.depth, first.antiAliasing, first.IsCreated()));
        po.resetRenTex();
        Assert.NotSame(first, po.renTex);
        // Both log texts are matched word for word, so rewording either message breaks this test.
        Assert.Contains("initing camera >>>>>>>>>>>>>>>>>>>>>>>>>> 1", LogLines.Lines);
        Assert.Contains("po.resetRenTex()", LogLines.Lines);
    }
}
