namespace Engine.Tests.Backends;

/// <summary>The window's near-first order of a run of opaque items: a stable sort by distance.</summary>
public class NearFirstOrderTests
{
    [Theory]
    [InlineData(new[] { 3f, 1f, 2f })]
    [InlineData(new[] { 1f, 1f, 0f, 1f, 0f })] // equal distances keep their order
    [InlineData(new[] { 5f, float.NaN, 2f, float.NaN, 0f })] // NaN first, as an ordinary sort puts it
    [InlineData(new[] { 4f, 3f, 2f, 1f, 0f, -0f })]
    public void SortsARunAsAStableSortByDistance(float[] distances)
    {
        var mesh = new Mesh();
        // Each item is told apart by its layer (its place before sorting); the run is [1, n + 1) between two fixed items.
        var items = new List<DrawItem> { new(mesh, 0, Matrix4x4.identity, null, -1) };
        var keys = new List<float> { -100f };
        for (int i = 0; i < distances.Length; i++) { items.Add(new DrawItem(mesh, 0, Matrix4x4.identity, null, i)); keys.Add(distances[i]); }
        items.Add(new DrawItem(mesh, 0, Matrix4x4.identity, null, -2));
        keys.Add(-100f);

        RaylibBackend.SortRun(items, keys, 1, distances.Length + 1);

        var expected = new[] { -1 }.Concat(Enumerable.Range(0, distances.Length).OrderBy(i => distances[i])).Append(-2);
        Assert.Equal(expected, items.Select(it => it.Layer));
        Assert.Equal(new[] { -100f }.Concat(distances.OrderBy(d => d)).Append(-100f), keys);
    }
}
