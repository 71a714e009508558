/*
 * Exercises terrain heights from the stored samples through to the mesh, the sampled height and
 * the collider built from them. Tests write blocks with SetHeights and read the effect back from
 * the data, the drawn vertices or a downward raycast. Heights are stored as fractions of size.y in
 * arrays indexed [row, column], so the first index runs along z, while the calls take x before y.
 * A terrain follows later writes to its data, with no separate call to refresh it.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Terrain;

public class TerrainTests : WorldTest
{
    /// <summary>
    /// Samples stand size / (resolution - 1) apart: the defaults give 100 / 4 = 25 units between
    /// neighbours.
    /// </summary>
    private static TerrainData Data(int resolution = 5, float sx = 100f, float sy = 50f, float sz = 100f) =>
        new() { heightmapResolution = resolution, size = new Vector3(sx, sy, sz) };

    [Fact]
    public void HeightBlocksRoundTripAndLandInPlace()
    {
        var data = Data(9);
        var block = new float[2, 3] { { 0.1f, 0.2f, 0.3f }, { 0.4f, 0.5f, 0.6f } };
        data.SetHeights(2, 5, block); // columns 2..4 of rows 5..6
        // The size is given as width then height, 3 columns by 2 rows, the reverse of the array's
        // own [2, 3] dimensions.
        Assert.Equal(block, data.GetHeights(2, 5, 3, 2));
        var whole = data.GetHeights(0, 0, 9, 9);
        // The block's last value lands at row 5 + 1, column 2 + 2; the sample at column 1, just
        // left of the block, stays at 0.
        Assert.Equal(0.6f, whole[6, 4]);
        Assert.Equal(0f, whole[5, 1]);
        // GetHeight answers in world units and not as a fraction: 0.3 × 50 = 15.
        Assert.Equal(0.3f * 50f, data.GetHeight(4, 5), 4);
    }

    /// <summary>
    /// NaN compares false with every number, so a plain range check can let it through; the third
    /// case pins it to 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.5f, 1f)]     // clamped to 1
    [InlineData(-2f, 0.5f, 0f)]      // clamped to 0
    [InlineData(float.NaN, 0.5f, 0f)]
    public void WrittenHeightsAreClampedToTheUnitRange(float written, float _, float stored)
    {
        var data = Data();
        data.SetHeights(1, 1, new float[1, 1] { { written } });
        Assert.Equal(stored, data.GetHeights(1, 1, 1, 1)[0, 0]);
    }

    [Fact]
    public void BlocksOutsideTheMapAreLoggedAndNeutral()
    {
        var data = Data(5);
        // Columns 3 to 6 run past the last index, 4, so the read gives an empty array and a log
        // line, not an exception or a partial block.
        Assert.Empty(data.GetHeights(3, 3, 4, 1));
        Assert.True(LogLines.Contains("does not lie inside"));
        // Only the first value falls on the map, at sample (4, 4). It is still written, and the
        // other three are dropped and counted in the log.
        data.SetHeights(4, 4, new float[2, 2] { { 1f, 1f }, { 1f, 1f } });
        Assert.True(LogLines.Contains("3 heights"));
        Assert.Equal(1f, data.GetHeights(4, 4, 1, 1)[0, 0]);
        // A negative size is refused and the earlier one stays.
        data.size = new Vector3(-1f, 1f, 1f);
        Assert.Equal(100f, data.size.x);
    }

    [Fact]
    public void SamplesStandUnderTheirDrawnVerticesFromTheTerrainsPosition()
    {
        var go = new GameObject("Land");
        go.transform.position = new Vector3(-50f, 7f, 20f);
        var terrain = go.AddComponent<Engine.Terrain>();
        // Spacing is 100 / 4 = 25 along x and 40 / 4 = 10 along z, so sample (3, 1) stands at (75,
        // 0, 10); adding the position (-50, 7, 20) gives (25, 7, 30).
        var data = Data(5, 100f, 50f, 40f);
        data.SetHeights(3, 1, new float[1, 1] { { 0.5f } });
        terrain.terrainData = data;
        // Vertices run row by row, so the index is row × resolution + column.
        var vertex = terrain.mesh!.vertices[1 * 5 + 3];
        Assert.Equal(new Vector3(vertex.x, 0f, vertex.z), data.GetSamplePosition(3, 1));
        Assert.Equal(new Vector3(75f, 0f, 10f), data.GetSamplePosition(3, 1));
        Assert.Equal(new Vector3(25f, 7f, 30f), terrain.GetSampleWorldPosition(3, 1));
    }

    /// <summary>
    /// The fourth case tells triangles from bilinear blending: (10, 5) is 0.4 and 0.2 of the way
    /// across the cell, where the triangle's plane gives 0.4 × 10 = 4 and bilinear would give 3.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(25f, 0f, 10f)]      // on the sample (1, 0): 0.2 × 50
    [InlineData(12.5f, 0f, 5f)]     // halfway along an edge
    [InlineData(10f, 5f, 4f + 0f)]  // inside the lower triangle of the first cell
    [InlineData(-40f, 0f, 0f)]      // clamped to the edge
    public void SampleHeightInterpolatesOnTheDrawnTriangles(float x, float z, float expected)
    {
        var go = new GameObject("Land");
        go.transform.position = new Vector3(0f, 7f, 0f);
        var terrain = go.AddComponent<Engine.Terrain>();
        var data = Data(5);
        data.SetHeights(1, 0, new float[1, 1] { { 0.2f } });
        terrain.terrainData = data;
        // The result is relative to the terrain's base: neither its y of 7 nor the query's y of
        // 123 enters it.
        Assert.Equal(expected, terrain.SampleHeight(new Vector3(x, 123f, z)), 3);
    }

    [Fact]
    public void MeshAndColliderFollowTheHeights()
    {
        var data = Data(5);
        var go = Engine.Terrain.CreateTerrainGameObject(data);
        var terrain = go.GetComponent<Engine.Terrain>()!;
        Assert.Same(terrain, Engine.Terrain.activeTerrain);
        var mesh = terrain.mesh!;
        Assert.Equal(25, mesh.vertexCount);
        // Each of the 4 × 4 cells is two triangles, which makes 6 indices.
        Assert.Equal(4 * 4 * 6, mesh.triangles.Length);
        Assert.True(mesh.normals.All(n => n.y > 0.99f));

        var block = new float[5, 5];
        for (int r = 0; r < 5; r++) for (int c = 0; c < 5; c++) block[r, c] = 0.5f;
        data.SetHeights(0, 0, block);
        Assert.Equal(25f, terrain.mesh!.bounds.max.y, 3);

        // The collider is rebuilt too: a cast and a falling ball meet the raised ground.
        Assert.True(Engine.Physics.Raycast(new Vector3(40f, 100f, 55f), Vector3.down, out var hit, 200f));
        Assert.Equal(75f, hit.distance, 2);
        Assert.IsType<TerrainCollider>(hit.collider);
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(50f, 30f, 50f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        H.Step(120);
        // The ball comes to rest with its centre one radius, 0.5, above the ground at 25.
        Assert.Equal(25.5f, ball.transform.position.y, 1);

        go.SetActive(false);
        Assert.Null(Engine.Terrain.activeTerrain);
    }

    [Theory]
    [InlineData(30, 30)]  // across the corner of four collision tiles
    [InlineData(2, 40)]
    public void BlockWritesReachTheColliderWhereverTheyFall(int x, int y)
    {
        // 65 samples over 64 units stand exactly 1 apart, so sample (x, y) lies at world x and z
        // of the same numbers.
        var data = Data(65, 64f, 10f, 64f);
        Engine.Terrain.CreateTerrainGameObject(data);
        // This hit shows that the collider already exists when the block is written, so the later
        // casts test its update and not its first build.
        Assert.True(Engine.Physics.Raycast(new Vector3(20.3f, 50f, 20.2f), Vector3.down, out var before, 100f));
        Assert.Equal(50f, before.distance, 2);

        var block = new float[5, 5];
        for (int r = 0; r < 5; r++) for (int c = 0; c < 5; c++) block[r, c] = 1f;
        data.SetHeights(x, y, block);
        // The ray falls inside the 5 × 5 block, which spans 4 units each way, and meets the raised
        // top at 10: 50 - 10 = 40.
        Assert.True(Engine.Physics.Raycast(new Vector3(x + 2.3f, 50f, y + 2.2f), Vector3.down, out var raised, 100f));
        Assert.Equal(40f, raised.distance, 2);
        // This point lies outside the blocks of both cases and must stay flat.
        Assert.True(Engine.Physics.Raycast(new Vector3(50.3f, 50f, 10.2f), Vector3.down, out var flat, 100f));
        Assert.Equal(50f, flat.distance, 2);

        // Writing zeros checks that the collider also follows the ground down.
        data.SetHeights(x, y, new float[5, 5]);
        Assert.True(Engine.Physics.Raycast(new Vector3(x + 2.3f, 50f, y + 2.2f), Vector3.down, out var lowered, 100f));
        Assert.Equal(50f, lowered.distance, 2);
    }
}
