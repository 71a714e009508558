/*
 * Restores the working links of a loaded graph, whose stored form names parameters and handles by
 * GUID key. cleanGraph drives this in passes that build on each other: the first fills the
 * parameter and handle indexes, and the later ones resolve stored keys through them. Parameters
 * held by an object go through FileByRole and those of its shapes through rigUpShapeParameter, yet
 * both kinds share one index. Keys with owner prefixes are cut down by KeyGuid before a parameter
 * lookup. The order of the passes matters, since groups, materials and aliases rely on links made
 * earlier.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using ParameterType = PF.Graph.PFParameter.ParameterType;

namespace PF.Model;

public partial class PFModel
{
    /// <summary>
    /// Turns the stored graph's GUID keys back into references: rebuilds the parameter and handle
    /// indexes, refiles parameters into control nodes, relinks sources and dependents, re-creates
    /// generators, rebinds relations, groups, prototypes, aliases and run-time handles. Running it
    /// twice gives the same result.
    /// </summary>
    public void cleanGraph()
    {
        // Has to come first, because several loops below read relations' neighbours, parameter
        // lists and aliases without a null check of their own.
        DropStoredNulls();
        assertDefaultMaterial();
        m_indexedParameters = new Dictionary<string, PFParameter>();
        m_indexedHandles = new Dictionary<string, PFHandle>();
        // Holds the first parameter met for each GUID, in walk order, so that the relink pass
        // visits just those that a key can resolve to.
        var indexOrder = new List<PFParameter>();
        var duplicates = new List<PFParameter>();

        foreach (var po in parametricObjects.ToArray())
        {
            if (po == null) continue;
            po.model = this;
            po.clearParameterSets();
            po.groupees = null;

            // The walk uses a copy because the body can remove entries from the list itself.
            foreach (var p in po.parameters.ToArray())
            {
                if (p == null) { po.parameters.Remove(p!); continue; }
                p.parametricObject = po;
                p.parent = po;
                FileByRole(po, p);
                if (!indexedParameters.TryAdd(p.Guid, p)) duplicates.Add(p);
                else indexOrder.Add(p);
                if (p.exposeAsInterface) addExposedParameter(p);
                // Both ends of a link are cleared here and remade only after this loop, since a
                // source may belong to a later object. A stale entry left in dependents would also
                // make the Contains test in the relink pass succeed for a refused link.
                p.DependsOn = null;
                p.dependents.Clear();
            }

            if (po.shapes != null)
            {
                // The node must exist before the shapes take it as their ParentNode.
                po.assertInputControls();
                foreach (var s in po.shapes)
                {
                    if (s == null) continue;
                    s.parametricObject = po;
                    s.ParentNode = po.inputControls;
                    s.parent = po;
                    if (s.inputs != null)
                        foreach (var pm in s.inputs) rigUpShapeParameter(po, s, pm, indexOrder, duplicates);
                    foreach (var pm in s.outputs()) rigUpShapeParameter(po, s, pm, indexOrder, duplicates);
                }
            }

            foreach (var h in po.handles)
            {
                if (h == null) continue;
                h.parametricObject = po;
                indexedHandles.TryAdd(h.Guid, h);
            }
            po.getAllInputParameters(true);
        }

        if (duplicates.Count > 0)
            Log.Warning($"{name}: {duplicates.Count} stored parameter(s) repeat the GUID of an earlier one (first: "
                + $"{duplicates[0].parent?.Name}.{duplicates[0].Name}, {duplicates[0].Guid}); the earlier one is indexed");

        foreach (var p in indexOrder)
        {
            if (string.IsNullOrEmpty(p.dependsOnKey)) continue;
            // A key such as "m%o%p7" is looked up as "p7". An unknown GUID or a parameter that
            // names itself leaves the link unset.
            if (!indexedParameters.TryGetValue(KeyGuid(p.dependsOnKey), out var src) || ReferenceEquals(src, p)) continue;
            src.addDependent(p);
            // A refused link (same object or a cycle) is left unset rather than half made.
            if (src.dependents.Contains(p)) p.DependsOn = src;
        }
        // Waits until the relink loop is done, so that each object sees its final DependsOn
        // values.
        foreach (var po in parametricObjects) po?.refreshInputsConnected();

        foreach (var po in parametricObjects.ToArray()) po?.onDeserialize();

        if (relations != null)
            foreach (var r in relations.ToArray()) r?.setupFullReferencesInModel(this);

        // Follows onDeserialize and the relinking, as polling a generator needs both the generator
        // and its connected parameters.
        foreach (var po in parametricObjects.ToArray())
        {
            if (po?.generator == null) continue;
            po.generator.pollInputParmetersAndSetUpLocalReferences();
            // An object naming itself as grouper is skipped, or it would become its own groupee.
            // The first pass reset groupees, so a second run does not add members twice.
            if (!string.IsNullOrEmpty(po.grouperKey) && po.grouperKey != po.Guid)
                getParametricObjectByGUID(po.grouperKey)?.addGroupee(po);
        }

        if (!string.IsNullOrEmpty(currentWorkingGroupPOGUID))
            currentWorkingGroupPO = getParametricObjectByGUID(currentWorkingGroupPOGUID);

        // Needs the groups and links from above: the head search leaves out grouped objects, and
        // the walk follows inputs and groupees.
        remapMaterialTools();

        foreach (var po in parametricObjects)
        {
            if (po == null || !po.is3D() || po.prototypeGameObject == null) continue;
            if (po.prototypeGameObject.GetComponent(nameof(PFPrototype)) is PFPrototype proto && !proto.parametricObjects.Contains(po))
                proto.parametricObjects.Add(po);
        }

        // An alias whose GUID is not in the index gets null, replacing whatever it held before.
        foreach (var a in exposedParameterAliases) a.parameter = getParameterByGUID(a.Guid);

        var holder = runtimeHandlesGameObjects;
        if (holder != null)
            foreach (var rh in holder.GetComponentsInChildren<PFRuntimeHandleBehavior>(true))
                if (IsAlive(rh) && IsAlive(rh.gameObject)) rh.handle = getHandleByGUID(rh.handleGuid);

        foreach (var a in runtimeHandleAliases) a.handle = getHandleByGUID(a.handleGuid);
    }

    /// <summary>
    /// Moves a parameter under the control node for its m_ptype. Each case asserts the node first,
    /// which is why the node can then be used without a null check.
    /// </summary>
    private static void FileByRole(PFParametricObject po, PFParameter p)
    {
        switch (p.m_ptype)
        {
            case ParameterType.Input: po.assertInputControls(); po.inputControls!.addChild(p); break;
            case ParameterType.GeometryControl: po.assertGeometryControls(); po.geometryControls!.addChild(p); break;
            case ParameterType.Output: po.assertOutputsNode(); po.outputsNode!.addChild(p); break;
            case ParameterType.PositionControl: po.assertPositionControls(); po.positionControls!.addChild(p); break;
            case ParameterType.Base: po.assertBaseControls(); po.baseControls!.addChild(p); break;
            // Texture controls get no node here, and their ParentNode stays as it was.
            case ParameterType.TextureControl: break;
            default:
                // Other types sit directly under the object, with their child list emptied.
                p.ParentNode = po;
                p.parameters.Clear();
                break;
        }
    }

    /// <summary>Attaches one shape parameter to its object and shape and indexes it when its GUID is new.</summary>
    public void rigUpShapeParameter(PFParametricObject po, PFShape shape, PFParameter? pm) =>
        rigUpShapeParameter(po, shape, pm, null, null);

    /// <summary>
    /// The two lists are null when the public overload calls, so nothing is then recorded for
    /// relinking or for the duplicate warning.
    /// </summary>
    private void rigUpShapeParameter(PFParametricObject po, PFShape shape, PFParameter? pm, List<PFParameter>? order, List<PFParameter>? duplicates)
    {
        if (pm == null) return;
        pm.parent = po;
        pm.parametricObject = po;
        pm.ParentNode = shape;
        // TryAdd also fails when this same instance was indexed earlier, for example through the
        // object's own parameter list. The reference check keeps that case from being counted as a
        // duplicate.
        if (indexedParameters.TryAdd(pm.Guid, pm)) order?.Add(pm);
        else if (!ReferenceEquals(indexedParameters[pm.Guid], pm)) duplicates?.Add(pm);
        pm.parameters.Clear();
    }

    public void pollAllInputParmeters()
    {
        foreach (var po in parametricObjects) po?.generator?.pollInputParmetersAndSetUpLocalReferences();
    }

    /// <summary>The GUID part of a parameter key: the text after its last "%", so object%parameter and model%object%parameter keys resolve too.</summary>
    public static string KeyGuid(string key)
    {
        // For "a%b%c" the last "%" is at 3, so the slice from 4 gives "c". A key without "%" gives
        // -1 and comes back whole.
        int i = key.LastIndexOf('%');
        return i < 0 ? key : key[(i + 1)..];
    }

    /// <summary>
    /// Drops the empty entries that a damaged or hand-edited file leaves in the stored lists, one
    /// line per list that had any, so that the rest of the graph loads.
    /// </summary>
    private void DropStoredNulls()
    {
        // A missing list becomes an empty one, so the walks over the objects need no check for the
        // list itself.
        parametricObjects ??= new List<PFParametricObject>();
        DropNulls(parametricObjects, "parametricObjects");
        if (relations != null) DropNulls(relations, "relations");
        if (m_exposedParameterAliases != null) DropNulls(m_exposedParameterAliases, "exposedParameterAliases");
        if (m_runtimeHandleAliases != null) DropNulls(m_runtimeHandleAliases, "runtimeHandleAliases");
        // The entries can be used without a null check because the object list was purged just
        // above.
        foreach (var po in parametricObjects)
        {
            po.parameters ??= new List<PFParameter>();
            DropNulls(po.parameters, po.Name + ".parameters");
            if (po.m_handles != null) DropNulls(po.m_handles, po.Name + ".handles");
            if (po.shapes != null) DropNulls(po.shapes, po.Name + ".shapes");
        }
    }

    private void DropNulls<T>(List<T> list, string what) where T : class
    {
        // On a type parameter limited to class, == compares references, so an operator overload on
        // the element type plays no part.
        int n = list.RemoveAll(x => x == null);
        if (n > 0) Log.Warning($"{name}: {n} empty {(n == 1 ? "entry" : "entries")} in the stored list '{what}' skipped");
    }
}
