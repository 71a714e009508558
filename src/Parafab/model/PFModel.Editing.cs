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
        renderThumbnails("addParametricObject", true);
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

    /// <summary>
    /// Makes a node of a generator type through the editor path: placed to the right of the
    /// object selected before, selected alone, indexed, relinked and auto-built. None, and no
    /// change, when no generator class has that name.
    /// </summary>
    public PFParametricObject? createNode(string nodeName, bool panTo, PFParametricObject? basedOnPO, float pos_x, float pos_y)
    {
        if (ParafabUtils.PFGetType(nodeName) == null) return null;
        var recent = m_recentlySelectedPO;
        var po = addParametricObject(nodeName, false, basedOnPO);
        float x = pos_x, y = pos_y;
        if (recent != null)
        {
            x = (int)(recent.rect.x + recent.rect.width + 50f);
            y = (int)recent.rect.y;
        }
        float width = (po.generator?.minNodePaletteWidth ?? 175f) - 2f;
        po.rect = new Rect(x, y, width, 100f);
        selectedPOs?.Clear();
        selectPO(po);
        cycleSelectedPO = po;
        po.showControls = false;
        po.showHandles = false;
        po.showLogic = false;
        if (po.inputControls != null) po.inputControls.isOpen = true;
        indexPO(po);
        cleanGraph();
        // Every creation ends in the auto-build step, so that a new node shows at once.
        autobuild();
        m_recentlySelectedPO = po;
        return po;
    }

    /// <summary><see cref="createNode"/> at (0, 0), then the base object's transform copied over.</summary>
    public PFParametricObject? addNode(string nodeName, bool panTo, PFParametricObject? basedOnPO)
    {
        var po = createNode(nodeName, panTo, basedOnPO, 0f, 0f);
        if (po != null && basedOnPO != null) basedOnPO.copyTransformTo(po);
        return po;
    }

    /// <summary>
    /// Cuts the object out of the graph: its generator first deletes what only it uses (a
    /// repeater's tool nodes), then its links, relations and group membership go, its parameters
    /// leave the index, the aliases and the relations, and it leaves the list and the selection.
    /// </summary>
    public void deletePO(PFParametricObject? po)
    {
        if (po == null) return;
        activeFreeCurves.Remove(po);
        po.generator?.deleteRequested();
        po.removeInputDependencies();
        po.removeOutputDependencies();
        po.deleteRelations();
        po.grouper?.Groupees.Remove(po);
        removeParametricObject(po);
        foreach (var h in po.handles)
        {
            if (indexedHandles.TryGetValue(h.Guid, out var ih) && ReferenceEquals(ih, h)) indexedHandles.Remove(h.Guid);
            // A run-time handle left behind would still drag the deleted object's values.
            removeHandleRuntimeAlias(h);
        }
        selectedPOs?.Remove(po);
    }

    /// <summary>Delists every parameter of the object, its shapes' inputs (children first) and outputs, and drops it from the list.</summary>
    public void removeParametricObject(PFParametricObject? po)
    {
        if (po == null) return;
        foreach (var p in po.parameters.ToArray()) delistParameter(p);
        if (po.shapes != null)
            foreach (var s in po.shapes)
            {
                if (s?.inputs != null)
                    foreach (var input in s.inputs.ToArray())
                    {
                        if (input._parameters != null)
                            foreach (var c in input._parameters.ToArray()) delistParameter(c);
                        delistParameter(input);
                    }
                foreach (var o in s?.outputs() ?? Array.Empty<PFParameter?>())
                    if (o != null) delistParameter(o);
            }
        parametricObjects.Remove(po);
    }

    /// <summary>
    /// Takes a parameter out of the model: its alias, its place among its source's dependents,
    /// its dependents' references to it (their stored keys stay), its index entry and every
    /// relation naming it.
    /// </summary>
    public void delistParameter(PFParameter? p)
    {
        if (p == null) return;
        removeExposedParameter(p);
        p.dependsOn?.dependents.Remove(p);
        foreach (var d in p.dependents.ToArray())
            if (d != null && ReferenceEquals(d.dependsOn, p)) d.DependsOn = null;
        // Another object's parameter that shares the GUID keeps its entry.
        if (indexedParameters.TryGetValue(p.Guid, out var indexed) && ReferenceEquals(indexed, p)) indexedParameters.Remove(p.Guid);
        if (relations != null)
            foreach (var r in relations.ToArray())
                if (r != null && (r.pA_guid == p.Guid || r.pB_guid == p.Guid)) unrelate(r);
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
        renderThumbnails("deleteSelectedPOs", true);
    }

    /// <summary>Deletes the selection together with everything upstream of each selected object.</summary>
    public void deleteSelectedPOsAndInputs()
    {
        foreach (var po in (selectedPOs ?? new List<PFParametricObject>()).ToArray())
        {
            deselectPO(po);
            selectConnected(po);
        }
        deleteSelectedPOs();
    }

    public void duplicateSelectedPOs() => Log.Info("Duplicate : " + traversalIsLocked);

    /// <summary>
    /// Puts a new shape distributor between the output and its consumers: it reads the output,
    /// and every consumer (and the new input, when given) reads the distributor instead.
    /// </summary>
    public void insertShapeDistributor(PFParameter? src_p, PFParameter? new_input_p)
    {
        if (src_p == null)
        {
            Log.Warning("insertShapeDistributor: no source parameter");
            return;
        }
        var d = createNode("ShapeDistributor", true, null, 0f, 0f);
        if (d == null) return;
        var dIn = d.getPreferredInputParameter();
        var dOut = d.generator?.getPreferredOutputParameter();
        dIn?.makeDependentOn(src_p);
        if (PFParametricObject.OwnerOf(src_p) is { } srcPO)
            d.rect = new Rect(srcPO.rect.x + 250f, srcPO.rect.y, srcPO.rect.width, srcPO.rect.height);
        if (new_input_p != null)
        {
            new_input_p.shapeState = src_p.shapeState;
            new_input_p.makeDependentOn(dOut);
        }
        foreach (var dep in src_p.dependents.ToArray())
            if (dep != null && !ReferenceEquals(dep, dIn)) dep.makeDependentOn(dOut);
        setAltered(d);
        if (new_input_p != null && PFParametricObject.OwnerOf(new_input_p) is { } inputPO) setAltered(inputPO);
    }

    /// <summary>
    /// Gives copied objects, their parameters, shape parameters and handles new GUIDs, then
    /// rewrites grouper keys, child parameters, source keys and relations through the complete
    /// old-to-new table, so the list order does not matter.
    /// </summary>
    public Dictionary<string, string> reassignGuids(List<PFParametricObject> poList, List<PFRelation>? relList)
    {
        var table = new Dictionary<string, string>();
        var issued = new HashSet<string>();
        string Renew(string old)
        {
            var n = PFParameter.NewGuid();
            table[old] = n;
            issued.Add(n);
            return n;
        }

        foreach (var po in poList)
        {
            po.Guid = Renew(po.Guid);
            foreach (var p in po.parameters) p.Guid = Renew(p.Guid);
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
        foreach (var po in poList)
        {
            // A grouper outside the list keeps its key: the copy joins the original group.
            if (!string.IsNullOrEmpty(po.grouperKey) && table.TryGetValue(po.grouperKey, out var g)) po.grouperKey = g;
            foreach (var p in po.parameters)
                if (p._parameters != null)
                    foreach (var c in p._parameters)
                    {
                        if (c == null || issued.Contains(c.Guid)) continue;   // one of the copy's own, renewed above
                        c.Guid = table.TryGetValue(c.Guid, out var cg) ? cg : Renew(c.Guid);
                    }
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

    /// <summary>Marks every 3D object lightmap-static; shapes and tools have no surface to bake.</summary>
    public void setLightmapStaticForAllPOs()
    {
        foreach (var po in parametricObjects)
            if (po != null && po.is3D()) po.pfStaticEditorFlags |= PFStaticEditorFlags.LightmapStatic;
    }
}
