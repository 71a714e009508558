using Engine;

namespace PF.Graph;

public partial class PFParametricObject
{
    public GameObject? generateOutputNow(bool makeGameObjects, PFParametricObject? initiator_po) =>
        generateOutputNow(makeGameObjects, initiator_po, true, false);

    /// <summary>
    /// Regenerates the object after its altered sources, once per pass: the model's visited list
    /// turns away a second request that renders to the output parameter unless it forces. A
    /// grouper is never regenerated from its groupees. Returns the root of the scene objects the
    /// generator made when they were asked for.
    /// </summary>
    public GameObject? generateOutputNow(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter, bool forceGenerate)
    {
        if (!isActive)
        {
            m_generator?.clearOutputs();
            return null;
        }
        // Without a model there is no pass; a list of its own still ends the recursion.
        var visited = model != null ? model.visitedPOs ??= new List<PFParametricObject>() : new List<PFParametricObject>();
        if (visited.Contains(this) && renderToOutputParameter && !forceGenerate) return null;
        visited.Add(this);

        if (isAltered)
            foreach (var input in getAllInputParameters(false).ToArray())
            {
                var src = input.dependsOn?.parent;
                if (src == null || ReferenceEquals(src, grouper) || visited.Contains(src)) continue;
                if (src.isAltered) src.generateOutputNow(makeGameObjects, initiator_po, renderToOutputParameter, false);
            }

        isAltered = false;
        return m_generator?.generate(makeGameObjects, initiator_po, renderToOutputParameter);
    }

    /// <summary>Output lines of a script; nothing reads them.</summary>
    public void executeOutParameters(List<string>? lines) { }

    public bool isHead() => m_generator?.isHead() ?? false;
}
