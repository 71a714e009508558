namespace Engine;

/// <summary>
/// Cuts a triangle list into pieces that each use at most a given number of distinct vertices, so
/// that every piece fits 16-bit indices (the window library's meshes hold at most 65,535 vertices).
/// </summary>
internal static class MeshChunker
{
    public readonly record struct Chunk(int[] VertexMap, ushort[] Indices);

    /// <summary>
    /// Pieces of the triangles: each maps its local vertices to the mesh's and holds local indices.
    /// With <paramref name="reverseWinding"/> each triangle's second and third corner swap.
    /// </summary>
    public static List<Chunk> Split(ReadOnlySpan<int> triangles, int vertexCount, int maxVertices = Mesh.MaxUInt16Vertices, bool reverseWinding = false)
    {
        maxVertices = Math.Clamp(maxVertices, 3, Mesh.MaxUInt16Vertices);
        var chunks = new List<Chunk>();
        var local = new Dictionary<int, int>();
        var map = new List<int>();
        var indices = new List<ushort>();
        void Flush()
        {
            if (indices.Count > 0) chunks.Add(new Chunk(map.ToArray(), indices.ToArray()));
            local.Clear(); map.Clear(); indices.Clear();
        }
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount) continue;
            int fresh = 0;
            if (!local.ContainsKey(a)) fresh++;
            if (b != a && !local.ContainsKey(b)) fresh++;
            if (c != a && c != b && !local.ContainsKey(c)) fresh++;
            if (map.Count + fresh > maxVertices) Flush();
            int la = Local(a), lb = Local(b), lc = Local(c);
            indices.Add((ushort)la);
            if (reverseWinding) { indices.Add((ushort)lc); indices.Add((ushort)lb); }
            else { indices.Add((ushort)lb); indices.Add((ushort)lc); }
        }
        Flush();
        return chunks;

        int Local(int v)
        {
            if (!local.TryGetValue(v, out int l)) { l = map.Count; local[v] = l; map.Add(v); }
            return l;
        }
    }
}
