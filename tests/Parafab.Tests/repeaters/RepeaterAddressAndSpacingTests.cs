/*
 * Checks the small value types under the repeaters: addresses as text, the spacing read from a
 * tool, the edge band and the jitter arithmetic. The tests call them directly, with no model or
 * scene, and compare with worked numbers. A spacing comes from a tool through RepeaterSpacing.Of
 * or is built from cells, bay and edge count. Noise is passed in as a function, which makes each
 * jitter result exact.
 */
using Engine;
using PF.Generators;

namespace Parafab.Tests.Repeaters;

public class RepeaterAddressAndSpacingTests
{
    /// <summary>
    /// An index the text leaves out reads as 0 and a third one is dropped, so spanV_0_7_9 gives i =
    /// 0 and j = 7. Negative indices are accepted.
    /// </summary>
    [Theory]
    [InlineData("node_3", RepeaterItem.Node, 3, 0)]
    [InlineData("node_2_5", RepeaterItem.Node, 2, 5)]
    [InlineData("spanV_0_7_9", RepeaterItem.SpanV, 0, 7)]
    [InlineData("cell_-1_2", RepeaterItem.Cell, -1, 2)]
    [InlineData("spanU_4", RepeaterItem.SpanU, 4, 0)]
    public void Addresses_read_back_their_kind_and_indices(string text, RepeaterItem kind, int i, int j)
    {
        Assert.True(RepeaterAddress.TryParse(text, out var a));
        Assert.Equal(new RepeaterAddress(kind, i, j), a);
    }

    /// <summary>
    /// The kind is case-sensitive and needs at least one index, and each index given must be a
    /// number.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("node")]
    [InlineData("node_")]
    [InlineData("node_x")]
    [InlineData("node_1_y")]
    [InlineData("Node_1")]
    [InlineData("0:0:0")]
    public void Malformed_addresses_are_refused(string? text)
    {
        Assert.False(RepeaterAddress.TryParse(text, out _));
    }

    [Fact]
    public void Addresses_are_written_as_the_copies_carry_them()
    {
        Assert.Equal("node_3", RepeaterAddress.Of(RepeaterItem.Node, 3));
        Assert.Equal("spanU_2_5", RepeaterAddress.Of(RepeaterItem.SpanU, 2, 5));
        Assert.Equal("cell_1_0", new RepeaterAddress(RepeaterItem.Cell, 1, 0).ToString());
    }

    /// <summary>
    /// The shift is minus half the row's length: with a bay of 2 it is -(cells * 2) / 2 = -cells.
    /// Stored counts of 0 and 151 are used as 1 and 150.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 4)]
    [InlineData(151, 150)]
    public void The_spacing_clamps_the_cell_count_and_centres_the_row(int cells, int used)
    {
        var t = new RepeaterTool { cells = cells, actualBay = 2f, edgeCount = 9 };
        var s = RepeaterSpacing.Of(t)!.Value;
        Assert.Equal(used, s.Cells);
        Assert.Equal(-used, s.Shift);
        Assert.Null(RepeaterSpacing.Of(null));
    }

    [Theory]
    // 4 cells, edge count 0: only the two end nodes, no cells.
    [InlineData(4, 0, new[] { 0, 4 }, new int[0])]
    // 4 cells, edge count 1: all but the centre node; the two end cells.
    [InlineData(4, 1, new[] { 0, 1, 3, 4 }, new[] { 0, 3 })]
    // Default edge count 9 over 3 cells: everything.
    [InlineData(3, 9, new[] { 0, 1, 2, 3 }, new[] { 0, 1, 2 })]
    public void The_edge_band_keeps_the_indices_near_either_end(int cells, int edge, int[] nodes, int[] cellIndices)
    {
        var s = new RepeaterSpacing(cells, 1f, edge);
        Assert.Equal(nodes, Enumerable.Range(0, cells + 1).Where(s.NodeInEdgeBand));
        Assert.Equal(cellIndices, Enumerable.Range(0, cells).Where(s.CellInEdgeBand));
    }

    /// <summary>
    /// With 10 cells and a band of 2 the kept nodes are 0 to 2 and 8 to 10. An index in the gap
    /// folds to 2, and 12, past the end, folds to 9 rather than 10.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(12, 9)]
    [InlineData(10, 10)]
    [InlineData(2, 2)]
    [InlineData(8, 8)]
    public void Consumer_indices_fold_onto_the_band(int index, int folded)
    {
        Assert.Equal(folded, new RepeaterSpacing(10, 1f, 2).ClampIndex(index));
    }

    /// <summary>
    /// Below the scale the result is scale + (n - 0.5) * amount, as in 2 + (0 - 0.5) * 0.4 = 1.8.
    /// The first row has an amount above the scale and follows the other law; in the third they are
    /// equal.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 1f, 1.5f)]
    [InlineData(0.5f, 0.5f, 1f, 1f)]
    [InlineData(1f, 1f, 1f, 1.5f)]
    [InlineData(0f, 0.4f, 2f, 1.8f)]
    public void The_two_scale_laws_meet_where_the_amount_reaches_the_scale(float n, float amount, float scale, float expected)
    {
        Assert.Equal(expected, RepeaterJitter.ScaleAxis(n, amount, scale), 5);
    }

    [Fact]
    public void An_items_jitter_takes_each_present_tool_and_a_rotation_noise_that_is_not_a_number_turns_nothing()
    {
        var tool = new JitterTool { x = 2f, y = 4f, z = 6f };
        // The noise function throws, so sampling it without a tool would fail the test.
        var none = ItemJitter.Of(null, null, null, _ => throw new InvalidOperationException("no tool, no noise"));
        Assert.Equal(Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.identity, Vector3.one), none.At(new Vector3(1, 2, 3)));

        // Noise of 1 lies 0.5 above the centre, so offsets are half the amounts: 2, 4, 6 give 1,
        // 2, 3. The scale is that offset added to one.
        var all = ItemJitter.Of(tool, tool, tool, _ => 1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), all.Offset);
        Assert.Equal(new Vector3(2f, 3f, 4f), all.Scale);
        Assert.Equal(new Vector3(1f, 2f, 3f), all.ScaleOffset);
        Assert.Equal(RepeaterJitter.Rotation(1f, new Vector3(2f, 4f, 6f)), all.Rotation);

        var nan = ItemJitter.Of(null, tool, null, _ => float.NaN);
        Assert.Equal(Quaternion.identity, nan.Rotation);
    }
}
