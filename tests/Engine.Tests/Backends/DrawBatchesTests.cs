namespace Engine.Tests.Backends;

/// <summary>How the window turns a camera's items into draws.</summary>
public class DrawBatchesTests : IDisposable
{
    private readonly HeadlessHarness H = new();

    public void Dispose() => H.Dispose();

    private static DrawItem Item(Mesh mesh, Material mat, float x, float scaleX = 1f) =>
        new(mesh, 0, Matrix4x4.TRS(new Vector3(x, 0, 0), Quaternion.identity, new Vector3(scaleX, 1, 1)), mat, 0);

    [Fact]
    public void OpaqueCopiesOfAShapeAndLookDrawOnceInTheFirstOnesPlaceAndTransparentOnesEachInTurn()
    {
        var a = new Mesh { name = "A" }; var b = new Mesh { name = "B" }; var c = new Mesh { name = "C" };
        var red = new Material(Shader.Find("Standard")) { name = "red", color = Color.red };
        // Only the colour differs: its copies join red's draw, each with its own colour.
        var blue = new Material(Shader.Find("Standard")) { name = "blue", color = Color.blue };
        var flat = new Material(Shader.Find("Unlit/Color")) { name = "flat", color = Color.red };
        var tiled = new Material(Shader.Find("Standard")) { name = "tiled", color = Color.red, mainTextureScale = new Vector2(2, 2) };
        var glass = new Material(Shader.Find("Sprites/Default")) { name = "glass" };
        // Meshes a and b share a shape ("box"), b's fitted by a scale of 2; c has its own.
        var fits = new Dictionary<Mesh, (string, Matrix4x4)>
        {
            [a] = ("box", Matrix4x4.identity), [b] = ("box", Matrix4x4.Scale(new Vector3(2, 1, 1))), [c] = ("other", Matrix4x4.identity),
        };
        var items = new[]
        {
            Item(a, red, 0), Item(c, red, 1), Item(b, red, 2), Item(a, blue, 3), Item(a, red, 4, scaleX: -1f),
            Item(a, glass, 5), Item(a, glass, 6), Item(a, red, 7), Item(a, flat, 8), Item(a, tiled, 9),
        };
        var batches = new DrawBatches<string>().Group(items, m => fits[m]);
        var seen = batches.Select(x => (x.Shape, x.First.Material!.name, x.First.Matrix.GetPosition().x, x.Matrices.Count)).ToArray();
        Assert.Equal(new[]
        {
            ("box", "red", 0f, 4), ("other", "red", 1f, 1),
            ("box", "red", 4f, 1), // mirrored: its faces cull the other way
            ("box", "glass", 5f, 1), ("box", "glass", 6f, 1),
            ("box", "flat", 8f, 1), ("box", "tiled", 9f, 1), // another shader, another tiling
        }, seen);
        // Each copy's matrix is its own with its mesh's fit after it: b (at 2) stretched twice along x.
        var m = batches[0].Matrices.Select(n => (n.M14, n.M11)).ToArray();
        Assert.Equal(new[] { (0f, 1f), (2f, 2f), (3f, 1f), (7f, 1f) }, m);
        Assert.Equal(new[] { 1f, 1f, 0f, 1f }, batches[0].Colors.Select(col => col.X));
        Assert.Equal(new[] { 0f, 0f, 1f, 0f }, batches[0].Colors.Select(col => col.Z));
    }

    [Fact]
    public void AMaterialChangedBetweenFramesDrawsAsItIsNow()
    {
        var box = new Mesh { name = "Box" };
        var a = new Material(Shader.Find("Standard")) { color = Color.red };
        var b = new Material(Shader.Find("Standard")) { color = Color.red };
        var batches = new DrawBatches<string>();
        DrawItem[] items = { Item(box, a, 0), Item(box, b, 1) };
        Assert.Single(batches.Group(items, _ => ("box", Matrix4x4.identity)));
        b.color = Color.green;
        Assert.Equal(new[] { 1f, 0f }, batches.Group(items, _ => ("box", Matrix4x4.identity))[0].Colors.Select(c => c.X));
        b.shader = Shader.Find("Unlit/Color");
        Assert.Equal(2, batches.Group(items, _ => ("box", Matrix4x4.identity)).Count);
    }
}
