using Engine;
using PF.Geometry;

namespace Parafab.Tests.Geometry;

/// <summary>The kept meshes of a generator: what is handed out is always what making it afresh gives.</summary>
public class MeshMemoTests
{
    private static Mesh Triangle(float x) => new()
    {
        vertices = new[] { new Vector3(x, 0f, 0f), new Vector3(x + 1f, 0f, 0f), new Vector3(x, 1f, 0f) },
        triangles = new[] { 0, 1, 2 },
    };

    private static MemoKey Key(int k) => new MemoKey().Add((long)k);

    [Fact]
    public void A_shared_hit_is_the_mesh_handed_out_before_until_someone_changes_or_destroys_it()
    {
        var memo = new MeshMemo();
        int made = 0;
        Mesh? Get(int k) => memo.GetOrMakeShared(Key(k), () => { made++; return Triangle(k); });

        var first = Get(1)!;
        Assert.Same(first, Get(1));
        Assert.Equal(1, made);

        // Changed in place by a reader: the next gets the mesh as it was made, in a mesh of its own.
        first.vertices = first.vertices.Select(v => v + Vector3.up).ToArray();
        var second = Get(1)!;
        Assert.NotSame(first, second);
        Assert.Equal(Triangle(1).vertices, second.vertices);
        Assert.Same(second, Get(1));

        Engine.Object.DestroyImmediate(second);
        var third = Get(1)!;
        Assert.True(Engine.Object.IsAlive(third));
        Assert.Equal(Triangle(1).vertices, third.vertices);

        // Other inputs are their own entry; only the first making triangulated.
        Assert.Equal(Triangle(2).vertices, Get(2)!.vertices);
        Assert.Equal(2, made);
    }

    [Fact]
    public void A_plain_hit_is_a_copy_of_its_own()
    {
        var memo = new MeshMemo();
        var made = memo.GetOrMake(Key(1), () => Triangle(1))!;
        var hit = memo.GetOrMake(Key(1), () => Triangle(9))!;
        Assert.NotSame(made, hit);
        Assert.Equal(made.vertices, hit.vertices);
    }
}
