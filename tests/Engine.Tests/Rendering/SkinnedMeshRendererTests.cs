/*
 * Checks skinning by baking a three-vertex mesh bound to two bones, first at rest and then with
 * one bone moved. The vertices are weighted wholly to the first bone, evenly to both, and wholly
 * to the second.
 */
namespace Engine.Tests.Rendering;

public class SkinnedMeshRendererTests : IDisposable
{
    private readonly HeadlessHarness H = new();

    public void Dispose() => H.Dispose();

    [Fact]
    public void VerticesFollowTheirWeightedBones()
    {
        var root = new GameObject("Rig");
        var b0 = new GameObject("B0").transform; b0.SetParent(root.transform, false);
        var b1 = new GameObject("B1").transform; b1.SetParent(root.transform, false);
        b1.localPosition = new Vector3(0, 1, 0);

        var mesh = new Mesh();
        mesh.vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 2, 0) };
        mesh.triangles = new[] { 0, 1, 2 };
        mesh.boneWeights = new[]
        {
            new BoneWeight { boneIndex0 = 0, weight0 = 1f },
            new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f },
            new BoneWeight { boneIndex0 = 1, weight0 = 1f },
        };
        // Must be taken while the bones are at rest: they undo the rest pose, so the first bake
        // returns the mesh unchanged.
        mesh.bindposes = new[] { b0.worldToLocalMatrix * root.transform.localToWorldMatrix, b1.worldToLocalMatrix * root.transform.localToWorldMatrix };

        var smr = root.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = mesh;
        smr.bones = new[] { b0, b1 };

        var baked = new Mesh();
        smr.BakeMesh(baked);
        Assert.Equal(mesh.vertices, baked.vertices);

        // The second bone moves 2 units in x, so the vertices shift by 0, 0.5 * 2 = 1 and 2, and
        // the renderer's bounds follow the pose.
        b1.localPosition = new Vector3(2, 1, 0);
        smr.BakeMesh(baked);
        var v = baked.vertices;
        Assert.Equal(new Vector3(0, 0, 0), v[0]);
        Assert.Equal(new Vector3(1, 1, 0), v[1]);
        Assert.Equal(new Vector3(2, 2, 0), v[2]);
        Assert.Equal(new Vector3(2, 2, 0), smr.bounds.max);
    }
}
