using Engine;
using PF.Generators;
using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    /// <summary>Appends an existing object, binds its generator and indexes its parameters.</summary>
    public void addParametricObject(PFParametricObject po)
    {
        parametricObjects.Add(po);
        po.model = this;
        po.instantiateGenerator();
        indexPO(po);
    }

    /// <summary>Makes a new object of the generator type, named type_count, with its standard parameters.</summary>
    public PFParametricObject addParametricObject(string type, bool panTo, PFParametricObject? basedOnPO)
    {
        var po = new PFParametricObject(type, type + "_" + parametricObjects.Count);
        if (basedOnPO != null)
        {
            // The new object has no parameters yet, so this takes effect only for parameters it already holds.
            foreach (var n in new[] { "Axis", "Align_X", "Align_Y", "Align_Z" }) po.intValue(n, basedOnPO.intValue(n));
            foreach (var n in new[] { "Trans_X", "Trans_Y", "Trans_Z" }) po.floatValue(n, basedOnPO.floatValue(n));
        }
        po.model = this;
        po.instantiateGenerator();
        var g = po.generator;
        if (g != null)
        {
            g.init_parametricObject();
            g.pollInputParmetersAndSetUpLocalReferences();
            g.pollControlValuesFromParmeters();
            g.adjustWorldMatrices();
            po.rect.width = g.minNodePaletteWidth - 4f;
        }
        po.showControls = true;
        po.showLogic = true;
        parametricObjects.Add(po);
        selectPO(po);
        return po;
    }

    /// <summary>Adds the object's parameters and shape parameters to the index unless their GUIDs are there.</summary>
    public void indexPO(PFParametricObject po)
    {
        foreach (var p in po.parameters) indexedParameters.TryAdd(p.Guid, p);
        if (po.shapes == null) return;
        foreach (var s in po.shapes)
        {
            if (s.inputs != null)
                foreach (var p in s.inputs)
                {
                    indexedParameters.TryAdd(p.Guid, p);
                    if (p._parameters != null)
                        foreach (var c in p._parameters) indexedParameters.TryAdd(c.Guid, c);
                }
            foreach (var o in s.outputs())
                if (o != null) indexedParameters.TryAdd(o.Guid, o);
        }
    }

    /// <summary>Cuts the object out of the graph and removes it with its index and alias entries.</summary>
    public void deletePO(PFParametricObject? po)
    {
        if (po == null) return;
        po.generator?.deleteRequested();
        po.removeInputDependencies();
        po.removeOutputDependencies();
        po.deleteRelations();
        po.grouper?.Groupees.Remove(po);
        parametricObjects.Remove(po);
        foreach (var p in po.getAllParameters())
        {
            if (indexedParameters.TryGetValue(p.Guid, out var indexed) && ReferenceEquals(indexed, p)) indexedParameters.Remove(p.Guid);
            exposedParameterAliases.RemoveAll(a => a.Guid == p.Guid);
        }
        if (po.shapes != null)
            foreach (var s in po.shapes)
                foreach (var o in s.outputs())
                    if (o != null && indexedParameters.TryGetValue(o.Guid, out var io) && ReferenceEquals(io, o)) indexedParameters.Remove(o.Guid);
        foreach (var h in po.handles)
            if (indexedHandles.TryGetValue(h.Guid, out var ih) && ReferenceEquals(ih, h)) indexedHandles.Remove(h.Guid);
        selectedPOs?.Remove(po);
    }

    /// <summary>Deletes the selection and, for selected objects whose inputs are stowed, what lies upstream.</summary>
    public void deleteSelectedPOs()
    {
        var doomed = new List<PFParametricObject>();
        foreach (var po in (selectedPOs ?? new List<PFParametricObject>()).ToArray())
        {
            if (!doomed.Contains(po)) doomed.Add(po);
            if (!po.allInputsAreStowed()) continue;
            foreach (var s in po.gatherSubnodes())
                if (!doomed.Contains(s)) doomed.Add(s);
        }
        foreach (var po in doomed) deletePO(po);
        selectedPOs?.Clear();
    }

    /// <summary>
    /// Gives copied objects, their parameters, shape parameters and handles new GUIDs, then
    /// rewrites grouper keys, source keys and relations through the old-to-new table.
    /// </summary>
    public Dictionary<string, string> reassignGuids(List<PFParametricObject> poList, List<PFRelation>? relList)
    {
        var table = new Dictionary<string, string>();
        string Renew(string old)
        {
            var n = PFParameter.NewGuid();
            table[old] = n;
            return n;
        }

        foreach (var po in poList)
        {
            po.Guid = Renew(po.Guid);
            if (!string.IsNullOrEmpty(po.grouperKey) && table.TryGetValue(po.grouperKey, out var g)) po.grouperKey = g;
            foreach (var p in po.parameters)
            {
                p.Guid = Renew(p.Guid);
                if (p._parameters != null)
                    foreach (var c in p._parameters)
                        if (table.TryGetValue(c.Guid, out var cg)) c.Guid = cg;
            }
            if (po.shapes != null)
                foreach (var s in po.shapes)
                {
                    if (s.inputs != null)
                        foreach (var p in s.inputs) p.Guid = Renew(p.Guid);
                    foreach (var o in s.outputs())
                        if (o != null) o.Guid = Renew(o.Guid);
                }
            // Pasted handles need their own identity, or they would bind to the originals' run-time handles.
            foreach (var h in po.handles) h.Guid = Renew(h.Guid);
        }
        foreach (var po in poList) po.remapGuids(table);
        if (relList != null)
            foreach (var r in relList) r.remapGuids(table);
        return table;
    }

    /// <summary>Adds copied objects and relations with fresh GUIDs, relinks and selects the last object.</summary>
    public void addAndRigUp(List<PFParametricObject> poList, List<PFRelation>? relList)
    {
        reassignGuids(poList, relList);
        foreach (var po in poList)
        {
            addParametricObject(po);
            po.isAltered = true;
            if (po.generator is IReplica) continue;
            if (currentWorkingGroupPO != null && po.Name != currentWorkingGroupPO.Name && string.IsNullOrEmpty(po.grouperKey))
                po.grouperKey = currentWorkingGroupPO.Guid;
        }
        if (relList != null)
        {
            relations ??= new List<PFRelation>();
            foreach (var r in relList)
            {
                r.setupFullReferencesInModel(this);
                relations.Add(r);
            }
        }
        cleanGraph();
        if (poList.Count > 0) selectPO(poList[^1]);
    }

    /// <summary>Adds the object to the selection.</summary>
    public void selectPO(PFParametricObject? po)
    {
        if (po == null) return;
        selectedPOs ??= new List<PFParametricObject>();
        if (!selectedPOs.Contains(po)) selectedPOs.Add(po);
    }

    /// <summary>A new empty scene object named "prototype_" and the running prototype number.</summary>
    public GameObject createNewPrototypeGameObject() => new("prototype_" + lastProtypeID++);

    public void setLightmapStaticForAllPOs()
    {
        foreach (var po in parametricObjects) po.pfStaticEditorFlags |= PFStaticEditorFlags.LightmapStatic;
    }
}
