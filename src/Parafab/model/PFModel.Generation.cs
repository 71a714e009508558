using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    // The generation passes as the graph needs them: poll once, generate heads upstream-first,
    // collect the render list. Thumbnails, statistics, events and the removal of built scene
    // objects belong to the model's life cycle and are not part of these passes yet.

    public void resetRenderMeshes() => pfRenderMeshCount = 0;

    /// <summary>Sets every object's altered flag without touching the altered lists.</summary>
    public void setAllAltered()
    {
        foreach (var po in parametricObjects)
            if (po != null) po.isAltered = true;
    }

    /// <summary>The whole pass: every head generates, pulling its altered inputs first.</summary>
    public void generateAllMeshes(bool doCacheTheThumbnails)
    {
        resetRenderMeshes();
        visitedPOs = new List<PFParametricObject>();
        PollAllControlValues();
        var heads = getAllHeadPOs();
        foreach (var po in parametricObjects)
            if (po != null) setAltered(po);
        for (int i = 0; i < heads.Count; i++) heads[i].generateOutputNow(false, heads[i], true, false);
        ClearAllAltered();
    }

    /// <summary>The partial pass: only the altered heads generate; with nothing altered it is the whole pass.</summary>
    public void generateAlteredPOs()
    {
        if (AlteredPOs == null || AlteredPOs.Count == 0)
        {
            generateAllMeshes(true);
            return;
        }
        resetRenderMeshes();
        PollAllControlValues();
        foreach (var po in AlteredPOs.ToArray()) po?.generator?.setHeadsAltered();
        visitedPOs = new List<PFParametricObject>();
        for (int i = 0; AlteredHeadPOs != null && i < AlteredHeadPOs.Count; i++)
            AlteredHeadPOs[i].generateOutputNow(false, AlteredHeadPOs[i], true, false);
        ClearAllAltered();
    }

    /// <summary>Clears every generator's poll flag, then has each read its control values once.</summary>
    private void PollAllControlValues()
    {
        foreach (var po in parametricObjects)
            if (po?.generator != null) po.generator.parametersHaveBeenPolled = false;
        foreach (var po in parametricObjects)
            po?.generator?.pollControlValuesFromParmeters();
    }

    private void ClearAllAltered()
    {
        foreach (var po in parametricObjects)
            if (po != null) po.isAltered = false;
        AlteredPOs?.Clear();
        AlteredHeadPOs?.Clear();
    }
}
