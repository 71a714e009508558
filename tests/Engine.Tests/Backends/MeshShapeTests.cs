/*
 * Runs MeshShape.Unit and checks both results: the shape, which is equal for meshes that can share
 * one, and the fit matrix, which takes the shape's positions back onto the mesh. A null shape
 * means that the mesh is not shared.
 */
namespace Engine.Tests.Backends;

/// <summary>Which meshes the window uploads once as one shape, and the matrix back to each.</summary>
public class MeshShapeTests : IDisposable
{
    private readonly HeadlessHarness H = new();

    public void Dispose() => H.Dispose();

    /// <summary>
    /// Changes the mesh it is given and returns that same mesh, so pass one that nothing else uses.
    /// </summary>
    private static Mesh Shifted(Mesh m, Vector3 by)
    {
        m.vertices = m.vertices.Select(v => v + by).ToArray();
        return m;
    }

    [Fact]
    public void BoxesOfAnySizeAndPlaceAreOneShapeThatFitsBackOntoEach()
    {
        var boxes = new[]
        {
            PrimitiveMeshes.Cube(),
            PrimitiveMeshes.Box(new Vector3(0.14f, 0.48f, 0.14f)),
            Shifted(PrimitiveMeshes.Box(new Vector3(3f, 0.1f, 7f)), new Vector3(0f, -0.225f, 2f)),
        };
        var shapes = boxes.Select(b => (MeshShape.Unit(b, out var fit), fit)).ToArray();
        Assert.All(shapes, s => Assert.Equal(shapes[0].Item1, s.Item1));
        for (int i = 0; i < boxes.Length; i++)
        {
            var (shape, fit) = shapes[i];
            // Vertices are compared index by index, so the shape must keep the mesh's vertex
            // order.
            for (int v = 0; v < boxes[i].vertexCount; v++)
                Assert.True((fit.MultiplyPoint3x4(shape!.Positions[v]) - boxes[i].vertices[v]).magnitude < 1e-4f, $"box {i} vertex {v}");
        }
    }

    [Fact]
    public void AFlatMeshKeepsAScaleOfOneAcrossItsThickness()
    {
        var quad = PrimitiveMeshes.Quad(2f, 4f);
        var shape = MeshShape.Unit(quad, out var fit);
        Assert.NotNull(shape);
        // The quad has no extent along z; a scale of 0 there would leave the matrix without an
        // inverse.
        Assert.Equal(1f, fit.lossyScale.z, 5);
        Assert.Equal(shape, MeshShape.Unit(PrimitiveMeshes.Quad(), out _));
    }

    public static TheoryData<string> Unshared => new() { "sphere", "dynamic", "no normals", "coloured" };

    [Theory]
    [MemberData(nameof(Unshared))]
    public void MeshesThatAScaleWouldChangeOrThatDifferDoNotShareTheBoxShape(string which)
    {
        var cube = MeshShape.Unit(PrimitiveMeshes.Cube(), out _);
        var mesh = which == "sphere" ? PrimitiveMeshes.Sphere() : PrimitiveMeshes.Box(new Vector3(1f, 2f, 3f));
        // An untouched box would share the cube's shape, so each change to it is what makes the
        // difference; the sphere passes these lines unchanged.
        if (which == "dynamic") mesh.MarkDynamic();
        if (which == "no normals") mesh.normals = Array.Empty<Vector3>();
        if (which == "coloured") mesh.colors = Enumerable.Repeat(Color.red, mesh.vertexCount).ToArray();
        var shape = MeshShape.Unit(mesh, out _);
        // Colours only have to make the shape differ from the cube's, while the other cases must
        // give no shape.
        if (which == "coloured") Assert.NotEqual(cube, shape);
        else Assert.Null(shape);
    }
}
