/*
 * Pins how PFNode walks its parent chain to answer whether a node can be seen and to fold or open
 * the nodes above it. Chain builds three linked nodes, and the tests fold some of them before
 * asking the leaf. The last test closes the chain into a loop, where each walk has to end by
 * itself.
 */
using PF.Graph;

namespace Parafab.Tests.Graph;

public class PFNodeTests
{
    private static (PFNode root, PFNode mid, PFNode leaf) Chain(bool open = true)
    {
        var root = new PFNode("root") { isOpen = open };
        var mid = new PFNode("mid") { isOpen = open };
        var leaf = new PFNode("leaf") { isOpen = open };
        root.addChild(mid);
        mid.addChild(leaf);
        return (root, mid, leaf);
    }

    [Fact]
    public void AddChild_links_parent_and_records_its_type()
    {
        var (root, mid, _) = Chain();
        Assert.Same(root, mid.ParentNode);
        Assert.Equal(typeof(PFNode), mid.parentNodeType);
        Assert.Single(root.children!);
    }

    /// <summary>
    /// With 7 the leaf passes although two ancestors lie above it, so the number is not raised on
    /// the way up; 8 fails at once.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void RootIsOpen_tests_one_count_at_every_level(int count, bool expected) =>
        Assert.Equal(expected, Chain().leaf.rootIsOpen(count));

    [Fact]
    public void RootIsOpen_and_visibility_follow_folded_ancestors()
    {
        var (root, _, leaf) = Chain();
        // isVisible looks only at the ancestors, while rootIsOpen also counts the node itself.
        leaf.isOpen = false;
        Assert.True(leaf.isVisible());
        Assert.False(leaf.rootIsOpen(0));
        leaf.isOpen = true;
        root.isOpen = false;
        Assert.False(leaf.isVisible());
        Assert.False(leaf.rootIsOpen(0));
    }

    [Fact]
    public void FoldToRoot_folds_the_parent_and_opens_above_it()
    {
        var (root, mid, leaf) = Chain();
        leaf.foldToRoot(0);
        Assert.False(mid.isOpen);
        Assert.True(root.isOpen);

        root.isOpen = false;
        leaf.openToRoot(0);
        Assert.True(root.isOpen && mid.isOpen);
        // The root has no parent to fold, so the call leaves it open.
        root.foldToRoot(0);
        Assert.True(root.isOpen);
    }

    [Fact]
    public void A_looping_parent_chain_does_not_hang_the_walks()
    {
        var a = new PFNode("a") { isOpen = true };
        var b = new PFNode("b") { isOpen = true };
        a.ParentNode = b;
        b.ParentNode = a;
        Assert.True(a.isVisible());
        Assert.True(a.rootIsOpen(0));
        // No assertion follows: returning at all is the result.
        a.openToRoot(0);
    }
}
