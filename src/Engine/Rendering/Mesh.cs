/*
 * Stores vertex attributes as arrays parallel to the vertices, plus one index array per sub-mesh
 * and a bounding box. Set vertices before triangles, because IndicesFit checks new indices against
 * the vertices present at that moment. Changes to this data put a new array in place and call
 * Touch, which lets the views and DrawArrays share arrays without copying while backends watch
 * version. Setting triangles refreshes the bounds unless the caller declines, but setting vertices
 * does not, so call RecalculateBounds after moving them. RecalculateTangents reads the normals, so
 * RecalculateNormals belongs before it.
 */
namespace Engine;

public enum IndexFormat { UInt16, UInt32 }

/// <summary>Bone influences of one vertex (up to four).</summary>
public struct BoneWeight
{
    /// <summary>
    /// Each index pairs with the weight of the same number; the weights are kept as given, without
    /// being normalised.
    /// </summary>
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    public float weight0, weight1, weight2, weight3;
}

/// <summary>One mesh to merge, with the sub-mesh to take and the matrix that places it.</summary>
public struct CombineInstance
{
    /// <summary>
    /// Null or destroyed meshes are skipped by the combining methods.
    /// </summary>
    public Mesh? mesh;
    /// <summary>
    /// Read only when sub-meshes are kept apart; a merge into one takes them all.
    /// </summary>
    public int subMeshIndex;
    /// <summary>
    /// Ignored when CombineMeshes is called with useMatrices false; BoundsOfCombined applies it
    /// regardless.
    /// </summary>
    public Matrix4x4 transform;
}

/// <summary>
/// Triangle mesh data with sub-meshes. The array properties hand out and take copies, so a caller
/// never edits a mesh through an array it read. Drawing backends watch <see cref="version"/>.
/// </summary>
public class Mesh : Object
{
    /// <summary>
    /// These arrays are never null: an absent attribute is an empty array. Nothing forces the
    /// optional ones to match the vertex count, so readers here compare lengths before indexing.
    /// </summary>
    private Vector3[] m_Vertices = Array.Empty<Vector3>();
    private Vector3[] m_Normals = Array.Empty<Vector3>();
    private Vector4[] m_Tangents = Array.Empty<Vector4>();
    private Vector2[] m_Uv = Array.Empty<Vector2>();
    private Vector2[] m_Uv2 = Array.Empty<Vector2>();
    private Color[] m_Colors = Array.Empty<Color>();
    private BoneWeight[] m_BoneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] m_BindPoses = Array.Empty<Matrix4x4>();
    /// <summary>
    /// A new or cleared mesh has one empty sub-mesh, not zero.
    /// </summary>
    private List<int[]> m_SubMeshes = new() { Array.Empty<int>() };
    private Bounds m_Bounds;

    public Mesh() { name = ""; }

    /// <summary>Bumped on every change; backends re-upload when it moves.</summary>
    public int version { get; private set; }

    /// <summary>Set by a drawing backend to release its GPU copy when the mesh is destroyed.</summary>
    public Action? releaseGpu;

    /// <summary>
    /// Only a record of the wanted width: the indices are held as int here whatever the format.
    /// CombineMeshes updates it through IndexFormatFor.
    /// </summary>
    public IndexFormat indexFormat { get; set; } = IndexFormat.UInt16;

    /// <summary>The most vertices that 16-bit indices can address.</summary>
    public const int MaxUInt16Vertices = 65535;

    /// <summary>32-bit indices for more vertices than 16 bits address, else the given format.</summary>
    public static IndexFormat IndexFormatFor(int vertexCount, IndexFormat otherwise = IndexFormat.UInt16) =>
        vertexCount > MaxUInt16Vertices ? IndexFormat.UInt32 : otherwise;

    public int vertexCount => m_Vertices.Length;

    /// <summary>
    /// Null is taken as an empty array, through Copy.
    /// </summary>
    public Vector3[] vertices { get => (Vector3[])m_Vertices.Clone(); set { m_Vertices = Copy(value); Touch(); } }
    public Vector3[] normals { get => (Vector3[])m_Normals.Clone(); set { m_Normals = Copy(value); Touch(); } }
    public Vector4[] tangents { get => (Vector4[])m_Tangents.Clone(); set { m_Tangents = Copy(value); Touch(); } }
    public Vector2[] uv { get => (Vector2[])m_Uv.Clone(); set { m_Uv = Copy(value); Touch(); } }
    public Vector2[] uv2 { get => (Vector2[])m_Uv2.Clone(); set { m_Uv2 = Copy(value); Touch(); } }
    public Color[] colors { get => (Color[])m_Colors.Clone(); set { m_Colors = Copy(value); Touch(); } }
    public Color32[] colors32
    {
        // Colours are stored as floats only, so this converts on each read and the setter converts
        // back.
        get => m_Colors.Select(c => (Color32)c).ToArray();
        set { m_Colors = (value ?? Array.Empty<Color32>()).Select(c => (Color)c).ToArray(); Touch(); }
    }
    public BoneWeight[] boneWeights { get => (BoneWeight[])m_BoneWeights.Clone(); set { m_BoneWeights = Copy(value); Touch(); } }
    public Matrix4x4[] bindposes { get => (Matrix4x4[])m_BindPoses.Clone(); set { m_BindPoses = Copy(value); Touch(); } }

    /// <summary>Read-only views without copying, for drawing and measuring.</summary>
    public ReadOnlySpan<Vector3> VerticesView => m_Vertices;
    public ReadOnlySpan<Vector3> NormalsView => m_Normals;
    public ReadOnlySpan<Vector2> UvView => m_Uv;
    public ReadOnlySpan<Color> ColorsView => m_Colors;
    /// <summary>
    /// An unknown sub-mesh gives an empty span. A span taken before a change goes on showing the
    /// old indices, since the array is replaced and not written into.
    /// </summary>
    public ReadOnlySpan<int> TrianglesView(int submesh) => submesh >= 0 && submesh < m_SubMeshes.Count ? m_SubMeshes[submesh] : ReadOnlySpan<int>.Empty;

    /// <summary>The length <see cref="triangles"/> would have, without gathering them.</summary>
    public int triangleIndexCount
    {
        get
        {
            int n = 0;
            foreach (var t in m_SubMeshes) n += t.Length;
            return n;
        }
    }

    /// <summary>All sub-meshes' triangles in order; setting it leaves one sub-mesh.</summary>
    public int[] triangles
    {
        get => m_SubMeshes.SelectMany(t => t).ToArray();
        set
        {
            // The copy is checked before anything is assigned, so a refused array leaves
            // sub-meshes, version and bounds as they were. Null becomes an empty array, which
            // passes and leaves one empty sub-mesh.
            var t = Copy(value);
            if (!IndicesFit(t)) return;
            m_SubMeshes = new List<int[]> { t };
            Touch();
            RecalculateBounds();
        }
    }

    public int subMeshCount
    {
        get => m_SubMeshes.Count;
        set
        {
            // Negative counts are treated as 0. Growing appends empty sub-meshes and shrinking
            // drops them from the end: going from 3 to 1 keeps only sub-mesh 0, while the vertices
            // stay.
            int n = Math.Max(0, value);
            while (m_SubMeshes.Count < n) m_SubMeshes.Add(Array.Empty<int>());
            if (m_SubMeshes.Count > n) m_SubMeshes.RemoveRange(n, m_SubMeshes.Count - n);
            Touch();
        }
    }

    /// <summary>
    /// A box set by hand lasts until the next recalculation, which setting triangles triggers by
    /// default.
    /// </summary>
    public Bounds bounds { get => m_Bounds; set => m_Bounds = value; }

    /// <summary>
    /// Unlike the vertices property, the Set methods throw on null; ToArray gives the mesh its own
    /// array.
    /// </summary>
    public void SetVertices(IEnumerable<Vector3> v) { m_Vertices = v.ToArray(); Touch(); }
    public void SetNormals(IEnumerable<Vector3> v) { m_Normals = v.ToArray(); Touch(); }
    public void SetTangents(IEnumerable<Vector4> v) { m_Tangents = v.ToArray(); Touch(); }
    public void SetColors(IEnumerable<Color> v) { m_Colors = v.ToArray(); Touch(); }
    public void SetUVs(int channel, IEnumerable<Vector2> v)
    {
        // A bad channel throws before Touch, so version does not move.
        if (channel == 0) m_Uv = v.ToArray();
        else if (channel == 1) m_Uv2 = v.ToArray();
        else throw new ArgumentOutOfRangeException(nameof(channel), "Only texture-coordinate channels 0 and 1 are kept.");
        Touch();
    }
    /// <summary>
    /// The caller's list is emptied and refilled, so one list can be reused without a new array for
    /// each read.
    /// </summary>
    public void GetVertices(List<Vector3> into) { into.Clear(); into.AddRange(m_Vertices); }
    public void GetNormals(List<Vector3> into) { into.Clear(); into.AddRange(m_Normals); }
    /// <summary>
    /// A channel other than 0 or 1 gives an empty list here, whereas SetUVs throws.
    /// </summary>
    public void GetUVs(int channel, List<Vector2> into) { into.Clear(); into.AddRange(channel == 0 ? m_Uv : channel == 1 ? m_Uv2 : Array.Empty<Vector2>()); }

    public void SetTriangles(IEnumerable<int> tris, int submesh) => SetTriangles(tris, submesh, true);

    /// <summary>
    /// Pass false for calculateBounds when filling several sub-meshes in a row: the bounds cover
    /// the vertices, not the triangles, so one recalculation at the end gives the same box.
    /// </summary>
    public void SetTriangles(IEnumerable<int> tris, int submesh, bool calculateBounds)
    {
        if (submesh < 0) throw new ArgumentOutOfRangeException(nameof(submesh));
        var t = tris.ToArray();
        // Checked before the list grows, so refused indices add no sub-meshes. Accepted ones may
        // skip ahead: filling sub-mesh 2 of a new mesh leaves 0 and 1 empty.
        if (!IndicesFit(t)) return;
        while (m_SubMeshes.Count <= submesh) m_SubMeshes.Add(Array.Empty<int>());
        m_SubMeshes[submesh] = t;
        Touch();
        if (calculateBounds) RecalculateBounds();
    }

    public int[] GetTriangles(int submesh) =>
        submesh >= 0 && submesh < m_SubMeshes.Count ? (int[])m_SubMeshes[submesh].Clone() : Array.Empty<int>();

    public int[] GetIndices(int submesh) => GetTriangles(submesh);

    /// <summary>
    /// Drops old indices along with the vertices, so a rebuild with fewer vertices starts without
    /// stale triangles. The name, indexFormat and isDynamic are kept.
    /// </summary>
    public void Clear()
    {
        m_Vertices = Array.Empty<Vector3>(); m_Normals = Array.Empty<Vector3>(); m_Tangents = Array.Empty<Vector4>();
        m_Uv = Array.Empty<Vector2>(); m_Uv2 = Array.Empty<Vector2>(); m_Colors = Array.Empty<Color>();
        m_BoneWeights = Array.Empty<BoneWeight>(); m_BindPoses = Array.Empty<Matrix4x4>();
        m_SubMeshes = new List<int[]> { Array.Empty<int>() };
        m_Bounds = default;
        Touch();
    }

    public void RecalculateBounds()
    {
        if (m_Vertices.Length == 0) { m_Bounds = default; return; }
        // Starts from the first vertex, not from zero, so the origin is not pulled into the box:
        // vertices (1,1,1) and (3,2,1) give a minimum of (1,1,1). Vertices that no triangle uses
        // count too.
        Vector3 min = m_Vertices[0], max = m_Vertices[0];
        foreach (var v in m_Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var b = new Bounds();
        b.SetMinMax(min, max);
        m_Bounds = b;
    }

    /// <summary>Area-weighted vertex normals from the triangles of every sub-mesh.</summary>
    public void RecalculateNormals()
    {
        // The indices must still fit the vertices, since they were checked only when they were
        // set. The loop takes whole triples: with 7 indices, two triangles are used and the last
        // index is ignored.
        var n = new Vector3[m_Vertices.Length];
        foreach (var tris in m_SubMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // The cross product is twice as long as the triangle's area, so adding it
                // unnormalised gives the weighting: right-angled legs of 2 and 2 add a length of
                // 4, legs of 1 and 1 add 1.
                var face = Vector3.Cross(m_Vertices[b] - m_Vertices[a], m_Vertices[c] - m_Vertices[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        // Vertices shared by triangles get a blended, smooth normal; a hard edge needs separate
        // vertices for each face.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        m_Normals = n;
        Touch();
    }

    public void RecalculateTangents()
    {
        int count = m_Vertices.Length;
        // Sums, for each vertex, the directions in which u (tan) and v (bit) grow across its
        // triangles.
        var tan = new Vector3[count];
        var bit = new Vector3[count];
        // Texture coordinates are used only when there is one per vertex; otherwise the edges
        // themselves serve as axes. With d1 (1,0) and d2 (0,1), r is 1, t is e1 and s is e2.
        bool hasUv = m_Uv.Length == count;
        foreach (var tris in m_SubMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var e1 = m_Vertices[b] - m_Vertices[a];
                var e2 = m_Vertices[c] - m_Vertices[a];
                Vector2 d1 = hasUv ? m_Uv[b] - m_Uv[a] : new Vector2(1, 0), d2 = hasUv ? m_Uv[c] - m_Uv[a] : new Vector2(0, 1);
                float r = d1.x * d2.y - d2.x * d1.y;
                // r is twice the triangle's signed area in texture space. Near zero the directions
                // are undefined and the division would blow up, so the triangle adds nothing.
                if (MathF.Abs(r) < 1e-12f) continue;
                r = 1f / r;
                // Solves e1 = t*d1.x + s*d1.y and e2 = t*d2.x + s*d2.y for t and s.
                var t = (e1 * d2.y - e2 * d1.y) * r;
                var s = (e2 * d1.x - e1 * d2.x) * r;
                tan[a] += t; tan[b] += t; tan[c] += t;
                bit[a] += s; bit[b] += s; bit[c] += s;
            }
        var result = new Vector4[count];
        for (int i = 0; i < count; i++)
        {
            var nrm = i < m_Normals.Length ? m_Normals[i] : Vector3.up;
            // Removes the part along the normal, so the tangent lies in the surface at this
            // vertex.
            var t = Vector3.ProjectOnPlane(tan[i], nrm).normalized;
            // A normalised vector has length 1 or, when there was no usable direction, 0; the test
            // tells them apart. The replacement is crossed with an axis well away from the normal:
            // for a normal of (0,1,0) that is right, since crossing with up would give zero.
            if (t.sqrMagnitude < 0.5f) t = Vector3.Cross(nrm, MathF.Abs(nrm.y) < 0.9f ? Vector3.up : Vector3.right).normalized;
            // w records handedness: the bitangent is cross(normal, tangent) times w, and mirrored
            // texture coordinates give -1.
            float w = Vector3.Dot(Vector3.Cross(nrm, t), bit[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(t.x, t.y, t.z, w);
        }
        m_Tangents = result;
        Touch();
    }

    /// <summary>Merges meshes into this one, optionally into a single sub-mesh, applying each instance's matrix.</summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>();
        var uv2s = new List<Vector2>(); var cols = new List<Color>(); var tans = new List<Vector4>();
        var subs = new List<List<int>>();
        // A first pass finds which attributes any source has. The second then pads sources lacking
        // them with defaults, so each filled array keeps one entry per combined vertex.
        bool anyNormals = false, anyUv = false, anyUv2 = false, anyColors = false, anyTangents = false;
        foreach (var ci in combine)
        {
            var m = ci.mesh;
            if (!IsAlive(m)) continue;
            anyNormals |= m!.m_Normals.Length > 0; anyUv |= m.m_Uv.Length > 0; anyUv2 |= m.m_Uv2.Length > 0;
            anyColors |= m.m_Colors.Length > 0; anyTangents |= m.m_Tangents.Length > 0;
        }
        foreach (var ci in combine)
        {
            var m = ci.mesh;
            if (!IsAlive(m)) continue;
            var mat = useMatrices ? ci.transform : Matrix4x4.identity;
            // The inverse transpose keeps normals perpendicular under uneven scale: with scale
            // (2,1,1), a normal along (1,1,0) turns towards (0.5,1,0), not (2,1,0).
            var normalMat = Matrix4x4.Inverse(mat).transpose;
            // Offset for this instance's indices: after a first mesh of 24 vertices, index 3 of
            // the second becomes 27.
            int baseIndex = verts.Count;
            // A reflection turns the faces inside out: each triangle is wound the other way to keep them facing out.
            bool reflects = mat.determinant < 0f;
            for (int i = 0; i < m!.m_Vertices.Length; i++)
            {
                verts.Add(mat.MultiplyPoint3x4(m.m_Vertices[i]));
                if (anyNormals) norms.Add(i < m.m_Normals.Length ? normalMat.MultiplyVector(m.m_Normals[i]).normalized : Vector3.up);
                if (anyUv) uvs.Add(i < m.m_Uv.Length ? m.m_Uv[i] : Vector2.zero);
                if (anyUv2) uv2s.Add(i < m.m_Uv2.Length ? m.m_Uv2[i] : Vector2.zero);
                if (anyColors) cols.Add(i < m.m_Colors.Length ? m.m_Colors[i] : Color.white);
                if (anyTangents)
                {
                    var t = i < m.m_Tangents.Length ? m.m_Tangents[i] : new Vector4(1, 0, 0, 1);
                    // Tangents run along the surface, so they take the matrix itself and not the
                    // normal matrix.
                    var d = mat.MultiplyVector(new Vector3(t.x, t.y, t.z)).normalized;
                    tans.Add(new Vector4(d.x, d.y, d.z, t.w));
                }
            }
            // When sub-meshes stay apart, an instance yields just the one it names, yet all of its
            // mesh's vertices are added above.
            IEnumerable<int> sourceSubs = mergeSubMeshes ? Enumerable.Range(0, m.m_SubMeshes.Count) : new[] { ci.subMeshIndex };
            foreach (int s in sourceSubs)
            {
                // An instance with an unknown index adds no sub-mesh, so the results of later
                // instances move down one place.
                if (s < 0 || s >= m.m_SubMeshes.Count) continue;
                List<int> target;
                if (mergeSubMeshes) { if (subs.Count == 0) subs.Add(new List<int>()); target = subs[0]; }
                else { target = new List<int>(); subs.Add(target); }
                // Marks where this sub-mesh's indices begin, so the rewinding below leaves earlier
                // instances in a shared list alone. It swaps the last two corners: (0,1,2) becomes
                // (0,2,1).
                int start = target.Count;
                foreach (int idx in m.m_SubMeshes[s]) target.Add(idx + baseIndex);
                if (reflects)
                    for (int t = start; t + 2 < target.Count; t += 3) (target[t + 1], target[t + 2]) = (target[t + 2], target[t + 1]);
            }
        }
        // The fields are replaced only after the sources have been read, so this mesh may be one
        // of them. Bone weights and bind poses are not combined; the ones already here stay.
        m_Vertices = verts.ToArray(); m_Normals = norms.ToArray(); m_Uv = uvs.ToArray(); m_Uv2 = uv2s.ToArray();
        m_Colors = cols.ToArray(); m_Tangents = tans.ToArray();
        m_SubMeshes = subs.Count == 0 ? new List<int[]> { Array.Empty<int>() } : subs.Select(l => l.ToArray()).ToList();
        // Can raise the format but not lower it: 70000 vertices give UInt32, and a later small
        // merge keeps it.
        indexFormat = IndexFormatFor(verts.Count, indexFormat);
        Touch();
        RecalculateBounds();
    }

    /// <summary>
    /// The bounds <see cref="CombineMeshes"/> with matrices would give the combined mesh, without
    /// building it: the same placed vertices, folded the same way.
    /// </summary>
    public static Bounds BoundsOfCombined(CombineInstance[] combine)
    {
        // Marks whether a vertex has been seen, so the first one seeds both corners and the
        // initial zeros never enter the box.
        bool any = false;
        Vector3 min = default, max = default;
        foreach (var ci in combine)
        {
            var m = ci.mesh;
            if (!IsAlive(m)) continue;
            var mat = ci.transform;
            foreach (var v in m!.m_Vertices)
            {
                var p = mat.MultiplyPoint3x4(v);
                if (!any) { min = max = p; any = true; }
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (!any) return default;
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    /// <summary>A separate mesh with the same data (names it after the source).</summary>
    public static Mesh Copy(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Fields are filled directly, so the copy's version starts at 0. releaseGpu is left out
        // because it belongs to the source's GPU copy.
        return new Mesh
        {
            name = source.name,
            m_Vertices = (Vector3[])source.m_Vertices.Clone(), m_Normals = (Vector3[])source.m_Normals.Clone(),
            m_Tangents = (Vector4[])source.m_Tangents.Clone(), m_Uv = (Vector2[])source.m_Uv.Clone(),
            m_Uv2 = (Vector2[])source.m_Uv2.Clone(), m_Colors = (Color[])source.m_Colors.Clone(),
            m_BoneWeights = (BoneWeight[])source.m_BoneWeights.Clone(), m_BindPoses = (Matrix4x4[])source.m_BindPoses.Clone(),
            m_SubMeshes = source.m_SubMeshes.Select(t => (int[])t.Clone()).ToList(),
            m_Bounds = source.m_Bounds, indexFormat = source.indexFormat, isDynamic = source.isDynamic,
        };
    }

    /// <summary>Hint that the mesh changes often; a backend may keep its GPU copy in a dynamic buffer.</summary>
    public bool isDynamic { get; private set; }

    /// <summary>
    /// The arrays a drawing reads, as they are now. Every change replaces an array rather than
    /// writing into it, so these stay what the mesh was at this moment.
    /// </summary>
    internal (Vector3[] verts, Color[] colors, Vector2[] uv, int[] tris) DrawArrays(int submesh) =>
        (m_Vertices, m_Colors, m_Uv, submesh >= 0 && submesh < m_SubMeshes.Count ? m_SubMeshes[submesh] : Array.Empty<int>());

    public ReadOnlySpan<BoneWeight> BoneWeightsView => m_BoneWeights;
    public ReadOnlySpan<Matrix4x4> BindPosesView => m_BindPoses;
    public ReadOnlySpan<Vector4> TangentsView => m_Tangents;

    /// <summary>
    /// Stays set once called, even through Clear, and Copy passes it on.
    /// </summary>
    public void MarkDynamic() => isDynamic = true;
    /// <summary>
    /// Does nothing: the arrays remain readable whatever the flag says.
    /// </summary>
    public void UploadMeshData(bool markNoLongerReadable) { }
    public void Optimize() { }

    // Out-of-range indices are refused with a log line and the mesh is left as it was.
    private bool IndicesFit(int[] t)
    {
        // With 24 vertices the valid indices are 0 to 23; an empty array passes even on a mesh
        // without vertices.
        foreach (int i in t)
            if (i < 0 || i >= m_Vertices.Length)
            {
                Log.Error($"Failed setting triangles of mesh '{name}': index {i} is outside its {m_Vertices.Length} vertices.");
                return false;
            }
        return true;
    }

    private void Touch() => version++;

    /// <summary>
    /// Gives the mesh its own array, so later edits to the caller's array cannot change the mesh
    /// without raising version.
    /// </summary>
    private static T[] Copy<T>(T[]? a) => a == null ? Array.Empty<T>() : (T[])a.Clone();

    protected override void OnObjectDestroyed()
    {
        // Cleared after the call so that the same GPU copy is not released twice.
        releaseGpu?.Invoke();
        releaseGpu = null;
    }
}
