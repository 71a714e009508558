/*
 * Checks that MeshChunker.Split cuts a triangle list into pieces that each stay within a vertex
 * limit. A piece has its own indices and a VertexMap from them to the mesh's vertices, through
 * which the tests rebuild the triangles.
 */
namespace Engine.Tests.Backends;

public class MeshChunkerTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(65535)]
    public void PiecesStayWithinTheLimitAndKeepEveryTriangle(int limit)
    {
        var grid = PrimitiveMeshes.Grid(20, 20);
        var tris = grid.triangles;
        var chunks = MeshChunker.Split(tris, grid.vertexCount, limit);
        var rebuilt = new List<(int, int, int)>();
        foreach (var c in chunks)
        {
            Assert.InRange(c.VertexMap.Length, 3, limit);
            for (int i = 0; i < c.Indices.Length; i += 3)
                rebuilt.Add((c.VertexMap[c.Indices[i]], c.VertexMap[c.Indices[i + 1]], c.VertexMap[c.Indices[i + 2]]));
        }
        var expected = Enumerable.Range(0, tris.Length / 3).Select(t => (tris[t * 3], tris[t * 3 + 1], tris[t * 3 + 2]));
        // The comparison is ordered, so triangles must keep their sequence and corner order across
        // pieces.
        Assert.Equal(expected, rebuilt);
        // The grid has 21 * 21 = 441 vertices, so nothing needs cutting.
        if (limit == 65535) Assert.Single(chunks);
    }

    [Fact]
    public void MeshOverSixtyFiveThousandVerticesIsSplitAndWindingCanBeReversed()
    {
        var big = PrimitiveMeshes.Grid(300, 300); // 90,601 vertices
        var chunks = MeshChunker.Split(big.TrianglesView(0), big.vertexCount, 65535, reverseWinding: true);
        Assert.True(chunks.Count >= 2);
        Assert.Equal(big.triangles.Length, chunks.Sum(c => c.Indices.Length));
        var first = chunks[0];
        var t = big.triangles;
        // Reversing swaps the second and third corners and leaves the first in place.
        Assert.Equal((t[0], t[2], t[1]), (first.VertexMap[first.Indices[0]], first.VertexMap[first.Indices[1]], first.VertexMap[first.Indices[2]]));
    }
}
