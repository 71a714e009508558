/*
 * Creates an object's control nodes on demand. An assert call builds a node only while its field
 * is null, so repeating it keeps the node and its children, whereas a reset call drops the node
 * and puts a new one in its place.
 */
namespace PF.Graph;

public partial class PFParametricObject
{
    private PFNode MakeControlNode(string name, bool open)
    {
        var n = new PFNode(name) { isOpen = open };
        n.ParentNode = this;
        n.parametricObject = this;
        return n;
    }

    public void assertBaseControls() => baseControls ??= MakeControlNode("baseControls", true);
    public void assertInputControls() => inputControls ??= MakeControlNode("inputControls", true);
    public void assertPositionControls() => positionControls ??= MakeControlNode("positionControls", false);
    // The geometry node carries the position node's name, as stored graphs expect.
    public void assertGeometryControls() => geometryControls ??= MakeControlNode("positionControls", false);
    public void assertOutputsNode() => outputsNode ??= MakeControlNode("outputsNode", true);

    /// <summary>
    /// The field is nulled first because the assert would otherwise keep the existing node.
    /// </summary>
    public void resetBaseControls() { baseControls = null; assertBaseControls(); }
    public void resetInputControls() { inputControls = null; assertInputControls(); }
    public void resetPositionControls() { positionControls = null; assertPositionControls(); }
    public void resetGeometryControls() { geometryControls = null; assertGeometryControls(); }
    public void resetOutputsNode() { outputsNode = null; assertOutputsNode(); }

    /// <summary>Empties the child lists of the five control nodes.</summary>
    public void clearParameterSets()
    {
        // Clearing in place keeps the node itself, so references to it stay valid, unlike after a
        // reset; a missing node or list is skipped.
        baseControls?.children?.Clear();
        inputControls?.children?.Clear();
        positionControls?.children?.Clear();
        geometryControls?.children?.Clear();
        outputsNode?.children?.Clear();
    }
}
