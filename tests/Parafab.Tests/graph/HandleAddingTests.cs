/*
 * Checks how handles are put on a parametric object and taken off again. One table drives the
 * addHandle and addCircleHandle overloads through a single theory, which compares the fields an
 * overload sets and the defaults it leaves; separate facts cover list ownership, adopting an
 * existing handle and removal by name.
 */
using PF.Graph;

namespace Parafab.Tests.Graph;

public class HandleAddingTests
{
    /// <summary>
    /// A row holds a label, the call, the expected type, the fields in the order name, x, y, z,
    /// radius, tangent, and the expression lines. Only the "mover" row gets lines its call does not
    /// pass: the Position type brings three that add the drag to Trans_X, Trans_Y and Trans_Z.
    /// </summary>
    public static TheoryData<string, Func<PFParametricObject, PFHandle>, HandleType, string[], string[]> Overloads => new()
    {
        { "bare", o => o.addHandle(), HandleType.Point, new[] { "Handle", "0", "0", "0", "1", "16" }, Array.Empty<string>() },
        { "mover", o => o.addHandle("Move", HandleType.Position), HandleType.Position, new[] { "Move", "0", "0", "0", "1", "16" },
            new[] { "Trans_X=han_x+Trans_X", "Trans_Y=han_y+Trans_Y", "Trans_Z=han_z+Trans_Z" } },
        { "circle", o => o.addCircleHandle("Ring", "1", "2", "3", "Radius", "8", "Radius=han_r", "T=han_t"), HandleType.Circle,
            new[] { "Ring", "1", "2", "3", "Radius", "8" }, new[] { "Radius=han_r", "T=han_t" } },
        { "one line", o => o.addHandle("Top", HandleType.Point, "0", "Height", "0", "Height=han_y"), HandleType.Point,
            new[] { "Top", "0", "Height", "0", "1", "16" }, new[] { "Height=han_y" } },
        { "radius", o => o.addHandle("R", HandleType.Angle, "a", "b", "c", "5", "W=han_x"), HandleType.Angle,
            new[] { "R", "a", "b", "c", "5", "16" }, new[] { "W=han_x" } },
        { "array", o => o.addHandle("Arr", HandleType.Point, "x", "y", "z", new[] { "A=han_x", "B=han_y" }), HandleType.Point,
            new[] { "Arr", "x", "y", "z", "1", "16" }, new[] { "A=han_x", "B=han_y" } },
    };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void Each_overload_sets_its_fields_over_the_defaults_and_appends_the_handle(
        string _, Func<PFParametricObject, PFHandle> add, HandleType type, string[] fields, string[] lines)
    {
        var po = new PFParametricObject("Mesher", "P");
        // With a handle already present, the order check can tell appending from inserting or
        // replacing.
        var earlier = po.addHandle();
        var h = add(po);
        Assert.Equal(new[] { earlier, h }, po.handles);
        Assert.Same(po, h.parametricObject);
        Assert.Equal(type, h.Type);
        Assert.Equal(fields, new[] { h.Name, h.pos_x, h.pos_y, h.pos_z, h.radius, h.tangent });
        Assert.Equal(("0", "0", "0", "0"), (h.cen_x, h.cen_y, h.cen_z, h.angle));
        // The expressions may be null when an overload sets no lines, so null counts as an empty
        // list here.
        Assert.Equal(lines, h.expressions ?? new List<string>());
        Assert.Equal(36, h.Guid.Length);
        Assert.False(PFHandle.IsComputed(h.radiusCache));
    }

    /// <summary>
    /// The list is kept by reference, so later changes to the caller's list show up in the handle.
    /// </summary>
    [Fact]
    public void The_list_overload_keeps_the_given_list_and_each_handle_gets_its_own_guid()
    {
        var po = new PFParametricObject("Mesher", "P");
        var lines = new List<string> { "A=han_x" };
        var h = po.addHandle("L", HandleType.Point, "0", "0", "0", lines);
        Assert.Same(lines, h.expressions);
        Assert.NotEqual(h.Guid, po.addHandle().Guid);
    }

    /// <summary>
    /// Removal compares names case-sensitively, so "top" leaves both handles, and an unknown name
    /// is ignored. With two equal names only the earlier handle goes.
    /// </summary>
    [Fact]
    public void Adding_an_existing_handle_takes_it_over_and_removing_by_name_takes_the_first()
    {
        var po = new PFParametricObject("Mesher", "P");
        var first = po.addHandle(new PFHandle("Top"));
        var second = po.addHandle(new PFHandle("Top"));
        Assert.Same(po, first.parametricObject);

        po.removeHandleWithName("Nope");
        po.removeHandleWithName("top");
        Assert.Equal(2, po.handles.Count);
        po.removeHandleWithName("Top");
        Assert.Equal(new[] { second }, po.handles);

        po.resetHandles();
        Assert.Empty(po.handles);
    }
}
