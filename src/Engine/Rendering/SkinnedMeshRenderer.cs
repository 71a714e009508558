/*
 * Poses a mesh on the CPU and queues the result for drawing. Collect and bounds share
 * SkinnedWorldMesh, which keeps one private world-space mesh and reuses it within a frame, while
 * BakeMesh skips that cache and writes a local-space pose into the caller's mesh. Both routes end
 * in Skin, which prepares one matrix per bone, mixes them for each vertex through Blend and Add,
 * and refills the target mesh. The shared mesh is only read.
 */
namespace Engine;

/// <summary>
/// Draws a mesh deformed by bones: each vertex follows the weighted sum of its bones' current
/// matrices times their bind poses. Skinning runs on the CPU into a private mesh each draw.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [Stored] private Mesh? m_Mesh;
    [Stored] private Transform?[] m_Bones = Array.Empty<Transform?>();
    [Stored] private Transform? m_RootBone;
    private Mesh? m_Skinned;
    /// <summary>
    /// Frame count at the last skinning; -1 matches no frame.
    /// </summary>
    private int m_SkinnedFrame = -1;

    public Mesh? sharedMesh { get => IsAlive(m_Mesh) ? m_Mesh : null; set => m_Mesh = value; }
    /// <summary>
    /// Copies on both get and set, so editing the returned array has no effect until it is assigned
    /// back.
    /// </summary>
    public Transform?[] bones { get => (Transform?[])m_Bones.Clone(); set => m_Bones = value == null ? Array.Empty<Transform?>() : (Transform?[])value.Clone(); }
    public Transform? rootBone { get => IsAlive(m_RootBone) ? m_RootBone : null; set => m_RootBone = value; }
    public bool updateWhenOffscreen { get; set; }

    public override Bounds bounds
    {
        get
        {
            // Reading the bounds may run the frame's skinning, which a later Collect in that frame
            // then reuses.
            var skinned = SkinnedWorldMesh();
            return skinned == null ? base.bounds : skinned.bounds;
        }
    }

    /// <summary>The current pose in this renderer's local space, written into the given mesh.</summary>
    public void BakeMesh(Mesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var mesh = sharedMesh;
        if (mesh == null) { into.Clear(); return; }
        // Skin produces world positions, so the renderer's inverse matrix is applied last to bring
        // them back to local space.
        var toLocal = transform.worldToLocalMatrix;
        Skin(mesh, toLocal, into);
    }

    internal override void Collect(List<DrawItem> into)
    {
        var skinned = SkinnedWorldMesh();
        if (skinned == null) return;
        // The vertices are already in world space, hence the identity matrix; the object's own
        // would move them twice.
        for (int s = 0; s < skinned.subMeshCount; s++)
            into.Add(new DrawItem(skinned, s, Matrix4x4.identity, MaterialFor(s), gameObject.layer, sortingOrder));
    }

    /// <summary>
    /// Returns null when there is nothing to skin. At frame count 0 the cache is bypassed and each
    /// call skins again.
    /// </summary>
    private Mesh? SkinnedWorldMesh()
    {
        var mesh = sharedMesh;
        if (mesh == null || mesh.vertexCount == 0) return null;
        // One skinning per frame however many cameras draw it.
        if (m_Skinned != null && m_SkinnedFrame == Time.frameCount && Time.frameCount > 0) return m_Skinned;
        m_Skinned ??= new Mesh { name = mesh.name + " (Skinned)" };
        m_Skinned.MarkDynamic();
        Skin(mesh, Matrix4x4.identity, m_Skinned);
        m_SkinnedFrame = Time.frameCount;
        return m_Skinned;
    }

    /// <summary>Skins the mesh into world space, then applies <paramref name="after"/>.</summary>
    private void Skin(Mesh mesh, Matrix4x4 after, Mesh into)
    {
        var verts = mesh.VerticesView;
        var norms = mesh.NormalsView;
        var weights = mesh.BoneWeightsView;
        var binds = mesh.BindPosesView;
        var fallback = after * transform.localToWorldMatrix;

        // Bone i's skin matrix: its world matrix times its bind pose; a missing bone holds the renderer's own matrix.
        var skin = new Matrix4x4[Math.Max(m_Bones.Length, binds.Length)];
        for (int i = 0; i < skin.Length; i++)
        {
            // A bone needs both a live transform and a bind pose: with 3 bones and 2 bind poses,
            // entry 2 gets the fallback.
            var bone = i < m_Bones.Length && IsAlive(m_Bones[i]) ? m_Bones[i] : null;
            skin[i] = bone != null && i < binds.Length ? after * bone.localToWorldMatrix * binds[i] : fallback;
        }

        var outV = new Vector3[verts.Length];
        var outN = new Vector3[norms.Length];
        for (int v = 0; v < verts.Length; v++)
        {
            Matrix4x4 m;
            // Vertices without a weight entry follow the renderer rigidly.
            if (v < weights.Length && skin.Length > 0) m = Blend(weights[v], skin, fallback);
            else m = fallback;
            outV[v] = m.MultiplyPoint3x4(verts[v]);
            // Scaling and blending change a normal's length, so it is brought back to unit length.
            if (v < norms.Length) outN[v] = m.MultiplyVector(norms[v]).normalized;
        }

        into.Clear();
        into.vertices = outV;
        into.normals = outN;
        into.uv = mesh.uv;
        into.uv2 = mesh.uv2;
        into.colors = mesh.colors;
        // The submesh count is set before the triangles so that each index s names an existing
        // submesh.
        into.subMeshCount = mesh.subMeshCount;
        for (int s = 0; s < mesh.subMeshCount; s++) into.SetTriangles(mesh.GetTriangles(s), s, false);
        into.RecalculateBounds();
    }

    /// <summary>
    /// Mixes up to four bone matrices by weight. Weights that do not add up to 1 are rescaled: 0.5
    /// and 0.3 total 0.8 and act as 0.625 and 0.375. With no usable weight the fallback is
    /// returned, which also avoids dividing by almost zero.
    /// </summary>
    private static Matrix4x4 Blend(BoneWeight w, Matrix4x4[] skin, Matrix4x4 fallback)
    {
        float total = 0f;
        var sum = Matrix4x4.zero;
        Add(ref sum, ref total, w.boneIndex0, w.weight0, skin);
        Add(ref sum, ref total, w.boneIndex1, w.weight1, skin);
        Add(ref sum, ref total, w.boneIndex2, w.weight2, skin);
        Add(ref sum, ref total, w.boneIndex3, w.weight3, skin);
        if (total <= 1e-6f) return fallback;
        if (MathF.Abs(total - 1f) > 1e-4f)
            for (int i = 0; i < 16; i++) sum[i] /= total;
        return sum;
    }

    private static void Add(ref Matrix4x4 sum, ref float total, int bone, float weight, Matrix4x4[] skin)
    {
        // A skipped influence is left out of the total too, so Blend spreads its share over the
        // remaining bones.
        if (weight <= 0f || bone < 0 || bone >= skin.Length) return;
        var m = skin[bone];
        for (int i = 0; i < 16; i++) sum[i] += m[i] * weight;
        total += weight;
    }

    protected override void OnObjectDestroyed()
    {
        m_Skinned?.MarkDestroyed();
        m_Skinned = null;
    }
}
