/*
 * Narrows or widens meshes by scaling x and z with factors taken at each vertex's height. Polling
 * settles which curve drives z, and deform then reads the resulting fields. Generation has two
 * routes: by default it tapers copies of the source meshes, while scene objects wanted without
 * combined meshes come from the upstream generator and are tapered through their hierarchy. Both
 * routes use deform, so a change there affects both.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>Scales x and z by curves over the height, narrowing or widening the input as it rises.</summary>
public class TaperDeformer : Deformer
{
    public PFParameter? P_Amount;
    public PFParameter? P_modifierCurve;
    public PFParameter? P_ZModifierCurve;
    public PFParameter? P_ModifyX;
    public PFParameter? P_ModifyZ;
    public PFParameter? P_UnifyCurves;
    public float amount;
    public AnimationCurve? modifierCurve;
    public AnimationCurve? zModifierCurve;
    /// <summary>
    /// Filled when unify is switched on and read back when it is switched off; it stays null until
    /// the first switch on.
    /// </summary>
    public AnimationCurve? zModifierCurveCached;
    public bool modifyX = true;
    public bool modifyZ = true;
    public bool unifyTaperCurves = true;

    /// <summary>
    /// Full width at height 0 and a quarter at height 3. Each call makes a new curve, so x and z
    /// never start out sharing one instance.
    /// </summary>
    private static AnimationCurve DefaultCurve() => new(new Keyframe(0f, 1f), new Keyframe(3f, 0.25f));

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        DeformFrame.AddSockets(po);
        po.addParameter(DataType.Float, "Amount", 0f);
        po.addParameter(DataType.Bool, "UnifyTaperCurves", true);
        po.addParameter(DataType.Bool, "TaperX", true);
        po.addParameter(DataType.AnimationCurve, "ModifierCurve").animationCurve = DefaultCurve();
        po.addParameter(DataType.Bool, "TaperZ", true);
        po.addParameter(DataType.AnimationCurve, "ZModifierCurve").animationCurve = DefaultCurve();
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Amount = po.getParameter("Amount", "amount");
        P_modifierCurve = po.getParameter("ModifierCurve");
        P_ZModifierCurve = po.getParameter("ZModifierCurve");
        P_ModifyX = po.getParameter("TaperX");
        P_ModifyZ = po.getParameter("TaperZ");
        P_UnifyCurves = po.getParameter("UnifyTaperCurves");
    }

    /// <summary>With unify on the z curve is the modifier curve itself; with it off a z curve of its own is made when missing.</summary>
    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        amount = P_Amount?.val ?? 0f;
        modifyX = P_ModifyX?.boolval ?? true;
        modifyZ = P_ModifyZ?.boolval ?? true;
        unifyTaperCurves = P_UnifyCurves?.boolval ?? true;
        if (P_modifierCurve != null)
        {
            // The default is stored in the parameter as well, so the parameter and the field refer
            // to the same curve.
            P_modifierCurve.animationCurve ??= DefaultCurve();
            modifierCurve = P_modifierCurve.animationCurve;
        }
        if (!unifyTaperCurves)
        {
            if (P_ZModifierCurve != null)
            {
                // After unified use the z parameter can still hold the modifier curve itself;
                // keeping it would make an edit to one axis change the other, so it gets a curve
                // of its own.
                if (P_ZModifierCurve.animationCurve == null || ReferenceEquals(P_ZModifierCurve.animationCurve, modifierCurve))
                    P_ZModifierCurve.animationCurve = DefaultCurve();
                zModifierCurve = P_ZModifierCurve.animationCurve;
            }
        }
        else
        {
            // Field and parameter both take the modifier curve's reference, so the z parameter's
            // own curve is lost here unless parameterWasModified has set it aside first.
            zModifierCurve = modifierCurve;
            if (P_ZModifierCurve != null) P_ZModifierCurve.animationCurve = modifierCurve;
        }
    }

    /// <summary>Switching unify on keeps the z curve aside; switching it off brings it back.</summary>
    public override void parameterWasModified(PFParameter p)
    {
        if (p.m_name != "UnifyTaperCurves" || P_ZModifierCurve == null) return;
        if (p.boolval)
        {
            // This must read the field before a later poll replaces it with the modifier curve.
            zModifierCurveCached = zModifierCurve;
            P_ZModifierCurve.animationCurve = modifierCurve;
        }
        else
        {
            // If unify was on from the start, nothing was set aside and null is written; the next
            // poll that runs through then gives z a default curve.
            zModifierCurve = zModifierCurveCached;
            P_ZModifierCurve.animationCurve = zModifierCurveCached;
        }
    }

    /// <summary>The placed point with x and z scaled by their curves at its height.</summary>
    public Vector3 deform(Vector3 p)
    {
        // A linear factor on top of the curve: with amount 0.1 at height 3 it is 0.7, and with the
        // default curve's 0.25 an x of 4 becomes 4 * 0.175 = 0.7. Amount 0 leaves the curve alone
        // in charge.
        float fall = 1f - p.y * amount;
        // An axis that is switched off skips the linear factor too. Without a curve x stays
        // unscaled, whereas z still gets the linear factor.
        float fx = modifyX && modifierCurve != null ? modifierCurve.Evaluate(p.y) * fall : 1f;
        float fz = modifyZ ? (zModifierCurve?.Evaluate(p.y) ?? 1f) * fall : 1f;
        return new Vector3(p.x * fx, p.y, p.z * fz);
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null) return null;
        if (makeGameObjects && !po.combineMeshes) return generateSceneObjects(initiator_po);

        var src = DeformFrame.Source(this);
        if (src == null) return null;
        var outputs = DeformFrame.Copies(src, m => DeformFrame.MovedCopy(m, deform));
        // Null means no mesh has been seen, so the first mesh's bounds start the box instead of
        // being merged with an empty one at the origin. If no output has a mesh, the object's
        // bounds stay as they were.
        Bounds? box = null;
        foreach (var o in outputs)
        {
            if (o.mesh == null) continue;
            if (box is { } b) { b.Encapsulate(o.mesh.bounds); box = b; }
            else box = o.mesh.bounds;
        }
        if (box is { } bounds) po.m_bounds = bounds;
        var go = DeformFrame.Finish(po, outputs, makeGameObjects, isReplica);
        if (go != null) go.name = po.m_name ?? "";
        return go;
    }

    /// <summary>The source's own scene objects, re-marked as this object's and tapered in place, at this object's placement.</summary>
    private GameObject? generateSceneObjects(PFParametricObject? initiator_po)
    {
        var po = parametricObject!;
        // This check has to come first, as the next line relies on the parameter and its source
        // being present.
        if (!po.hasInputMeshReady("Input Mesh")) return null;
        var go = po.getParameter("Input Mesh")!.dependsOn!.parent?.generator?.generate(true, initiator_po, true);
        if (go == null) return null;
        go.name = po.m_name ?? "";
        if (go.GetComponent<PFGameObject>() is { } marker) Engine.Object.DestroyImmediate(marker);
        ParafabUtils.addPFGameObject(go, po, "");
        // These colliders were made for the untapered shape; modifyGameObject adds a new one after
        // tapering.
        foreach (var c in go.GetComponentsInChildren<Collider>(true)) Engine.Object.DestroyImmediate(c);
        // Tapering comes before this object's placement is set, because deform uses world heights;
        // placing first would shift the heights at which the curves are read.
        modifyGameObject(go, Matrix4x4.identity, 0);
        go.transform.localRotation = PFUtilities.QuaternionFromMatrix(po.localMatrix);
        go.transform.localPosition = PFUtilities.GetPosition(po.localMatrix);
        go.transform.localScale = po.getLocalScaleAxisRotated();
        return go;
    }

    /// <summary>
    /// Tapers the scene object's mesh and its children's in their world placement by the same
    /// curves as the meshes, and gives a childless top object its collider. Returns the box of
    /// the tapered meshes.
    /// </summary>
    public Bounds modifyGameObject(GameObject? go, Matrix4x4 mx, int walk)
    {
        var box = new Bounds();
        // Without a modifier curve nothing is changed, z included, and no collider is added.
        if (go == null || modifierCurve == null) return box;
        // The passed matrix is replaced at every level by the object's own, which already includes
        // its parents' placement.
        mx = go.transform.localToWorldMatrix;
        var inv = mx.inverse;
        bool started = false;
        var mf = go.GetComponent<MeshFilter>();
        if (mf?.sharedMesh != null)
        {
            // The mesh may be shared with other objects, so a clone is edited and then assigned to
            // this filter.
            var copy = PFMesh.cloneMesh(mf.sharedMesh);
            var v = copy.vertices;
            // Local point to world, tapered there, then back to local, so the object's transform
            // still applies to the result.
            for (int i = 0; i < v.Length; i++) v[i] = inv.MultiplyPoint3x4(deform(mx.MultiplyPoint3x4(v[i])));
            copy.vertices = v;
            copy.RecalculateBounds();
            mf.sharedMesh = copy;
            box = copy.bounds;
            started = true;
        }
        int n = go.transform.childCount;
        for (int i = 0; i < n; i++)
        {
            var b = modifyGameObject(go.transform.GetChild(i).gameObject, mx, walk + i);
            if (started) box.Encapsulate(b);
            else { box = b; started = true; }
        }
        // walk stays 0 from the top object down through first children, so the collider goes to
        // the childless object ending that chain, or to the top object itself when it has no
        // children. A second child gets 1 and is passed over.
        if (n == 0 && walk == 0) parametricObject?.addColliderOfType(go, parametricObject.colliderType);
        return box;
    }
}
