using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;

namespace PF.Model;

// A click on a generated scene object leads back, through its marker, to the object that made it
// and walks the selection down that object's chain of consumers.
public partial class PFModel
{
    public const int SelectedConsumerLevels = 7;
    public const int AncestryLimit = 25;

    [NotStored] public CycleList<Transform>? selectedTransfromAncestry;
    [NotStored] public PFGameObject? clickSelectedPFGO;
    [NotStored] public PFGameObject? cycleSelectedPFGO;

    /// <summary>The marker's editor hook: the clicked marker, and the ancestry that <see cref="nextAncestor"/> walks.</summary>
    public void setClickSelection(PFGameObject marker, CycleList<Transform> ancestry)
    {
        clickSelectedPFGO = marker;
        cycleSelectedPFGO = marker;
        selectedTransfromAncestry = ancestry;
    }

    /// <summary>
    /// The first selected object met walking down from the object along its consumers (instances
    /// and replicants passed over), counting levels from genlev up to 7; none when the chain ends first.
    /// </summary>
    public PFParametricObject? getSelectedConsumer(PFParametricObject? po, int genlev)
    {
        for (var cur = po; cur != null && genlev <= SelectedConsumerLevels; genlev++)
        {
            var consumer = cur.getConsumer(null);
            if (consumer == null) return null;
            if (isSelected(consumer)) return consumer;
            cur = consumer;
        }
        return null;
    }

    /// <summary>
    /// A click on a generated part: selects its maker first, then each further click the next
    /// consumer down the chain, and the maker again once the chain ends.
    /// </summary>
    public void cycleSelectPOWithGUID(PFGameObject? pfgo)
    {
        if (pfgo == null) return;
        var maker = getParametricObjectByGUID(pfgo.makerPO_GUID);
        if (maker == null) return;
        Log.Info("CYCLE_SELECT::maker: " + maker.Name);
        var consumer = getSelectedConsumer(maker, 0);
        if (consumer == null)
        {
            if (!isSelected(maker))
            {
                selectPOandSubMesh(maker, pfgo.consumerAddress);
                return;
            }
            consumer = maker;
        }
        selectPOandSubMesh(consumer.getConsumer(null) ?? maker, pfgo.consumerAddress);
    }

    /// <summary>
    /// The next transform of the clicked object's ancestry when it carries a marker; otherwise
    /// the selection is dropped and the walk starts over. None without an ancestry.
    /// </summary>
    public Transform? nextAncestor(int gen)
    {
        if (gen > AncestryLimit) return null;
        // Only an editor click sets the ancestry; at run time there may be none to walk.
        var ancestry = selectedTransfromAncestry;
        if (ancestry == null || ancestry.Count == 0) return null;
        var t = ancestry.next;
        if (t != null && t.GetComponent<PFGameObject>() != null) return t;
        deselectAll();
        ancestry.reset();
        return null;
    }
}
