using Engine;
using PF.Geometry;

namespace Parafab.Tests.Geometry;

/// <summary>What a memo keeps: results by their full key, the most recently used within its capacity, meshes as copies.</summary>
public class MemoTests
{
    private static MemoKey Key(params long[] values)
    {
        var k = new MemoKey();
        foreach (var v in values) k.Add(v);
        return k;
    }

    [Fact]
    public void A_result_is_made_once_per_key_and_the_least_recently_used_goes_past_the_capacity()
    {
        var memo = new Memo<string>(2);
        int made = 0;
        string Get(params long[] key) => memo.GetOrMake(Key(key), () => $"{string.Join(",", key)}#{++made}");

        Assert.Equal("1#1", Get(1));
        Assert.Equal("1,2#2", Get(1, 2));
        // A key that is a prefix or an extension of another is a key of its own.
        Assert.Equal("1#1", Get(1));
        Assert.Equal("3#3", Get(3));
        // 1 was used after 1,2, so 1,2 went.
        Assert.Equal("1#1", Get(1));
        Assert.Equal("1,2#4", Get(1, 2));
        Assert.Equal(2, memo.Count);
        memo.Clear();
        Assert.Equal("3#5", Get(3));
    }

    [Fact]
    public void A_kept_mesh_is_handed_out_as_a_copy_the_caller_may_change()
    {
        var memo = new MeshMemo();
        var first = memo.GetOrMake(Key(7), () => new Mesh { vertices = new[] { Vector3.one } })!;
        first.vertices = new[] { Vector3.zero };
        var again = memo.GetOrMake(Key(7), () => throw new InvalidOperationException("made twice"))!;
        Assert.NotSame(first, again);
        Assert.Equal(Vector3.one, again.VerticesView[0]);
        again.vertices = new[] { Vector3.up };
        Assert.Equal(Vector3.one, memo.GetOrMake(Key(7), () => null)!.VerticesView[0]);
        Assert.Null(memo.GetOrMake(Key(8), () => null));
        Assert.Null(memo.GetOrMake(Key(8), () => throw new InvalidOperationException("a kept nothing is kept too")));
    }
}
