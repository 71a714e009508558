/*
 * Keeps each relation in three lists, the model's own and those of its two parameters, which
 * relate and unrelate change together. A pair is matched by GUID in either order, so A-B and B-A
 * count as one relation. The model's list may be null, which reads as having no relations.
 */
using Engine;
using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    /// <summary>A new identity relation of A and B; none when either is missing or they are related already.</summary>
    public PFRelation? relate(PFParameter? pA, PFParameter? pB)
    {
        if (pA == null || pB == null) return null;
        relations ??= new List<PFRelation>();
        foreach (var r in relations)
        {
            if (r == null) continue;
            if ((r.pA_guid == pA.Guid && r.pB_guid == pB.Guid) || (r.pA_guid == pB.Guid && r.pB_guid == pA.Guid))
            {
                Log.Info("relation already exists");
                return null;
            }
        }
        var rel = new PFRelation(pA, pB);
        relations.Add(rel);
        pA.relations.Add(rel);
        pB.relations.Add(rel);
        // Runs after all three lists hold the relation, so that a status drawn from them would
        // count it.
        pA.parent?.setInputsStatus();
        pB.parent?.setInputsStatus();
        return rel;
    }

    public void unrelate(PFRelation? relation)
    {
        // A relation that the model's list does not hold is ignored, and its parameters' lists
        // stay untouched.
        if (relation == null || relations == null || !relations.Contains(relation)) return;
        relation.pA?.relations?.Remove(relation);
        relation.pB?.relations?.Remove(relation);
        relations.Remove(relation);
    }

    /// <summary>
    /// Compares end GUIDs, not instances: a separate relation object from g2 to g1 matches a listed
    /// one from g1 to g2.
    /// </summary>
    public bool hasRelation(PFRelation rel)
    {
        if (relations == null) return false;
        foreach (var r in relations)
            if (r != null && ((r.pA_guid == rel.pA_guid && r.pB_guid == rel.pB_guid) || (r.pA_guid == rel.pB_guid && r.pB_guid == rel.pA_guid)))
                return true;
        return false;
    }

    public void printRelations()
    {
        if (relations != null)
            foreach (var r in relations) Log.Info(r?.toString());
        Log.Info("=======");
        foreach (var po in parametricObjects)
            foreach (var p in po.parameters)
            {
                if (!p.hasRelations()) continue;
                Log.Info(po.Name + "." + p.Name + " has " + p.relations.Count + "relations ");
                foreach (var r in p.relations)
                    Log.Info("--> " + r.pA?.parent?.Name + "." + r.pA?.Name + " -> " + r.pB?.parent?.Name + "." + r.pB?.Name);
            }
    }
}
