using Engine;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Two copies of the "Node Mesh" source, one each side of the origin at the separation, along X
/// (Z with "zAxis"). When symmetrical the second copy is mirrored: the mirror is baked into its
/// mesh data so that both copies keep a transform without a reflection.
/// </summary>
public class PairRepeater : RepeaterBase
{
    public const float SeparationFactor = 1.1f;

    public PFParameter? P_Seperation;
    public PFParameter? P_Symmetrical;
    public float separation = 3f;
    public bool symmetrical = true;
    public Matrix4x4 symmetryM = Matrix4x4.identity;

    /// <summary>The noise the jitter samples; the engine's Perlin noise unless a test substitutes it.</summary>
    public INoise2D noise = PerlinNoise2D.Instance;

    public override string GeneratorHandlerTypeName => "PairRepeaterHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Node Mesh"));
        foreach (var n in new[] { "Jitter Translation", "Jitter Rotation", "Jitter Scale" })
            po.addParameter(new PFParameter(DataType.JitterTool, Role.Input, n));
        po.addParameter(DataType.Float, "Separation", 1f, 0f, 2000f);
        po.addParameter(DataType.Bool, "zAxis", false);
        po.addParameter(DataType.Bool, "Symmetrical", true);
        P_ProgressiveRotationX = po.addParameter(DataType.Float, "IncrRotX", 0f);
        P_ProgressiveRotationY = po.addParameter(DataType.Float, "IncrRotY", 0f);
        P_ProgressiveRotationZ = po.addParameter(DataType.Float, "IncrRotZ", 0f);
        po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Seperation = po.getParameter("Separation", "separation");
        P_Symmetrical = po.getParameter("Symmetrical", "symetrical");
        pollControlValuesFromParmeters();
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        // Only a connected cell input names a cell source.
        if (P_Cell?.dependsOn == null) { cellSrc_p = null; cellSrc_po = null; }
        separation = P_Seperation?.val ?? 3f;
        symmetrical = P_Symmetrical?.boolval ?? true;
        symmetryM = MirrorFor(zAxis);
    }

    /// <summary>The reflection x → −x, or z → −z along Z, written as a half turn with a negated scale.</summary>
    public static Matrix4x4 MirrorFor(bool alongZ) =>
        Matrix4x4.TRS(Vector3.zero, alongZ ? Quaternion.Euler(0f, 0f, 180f) : Quaternion.Euler(180f, 0f, 0f), new Vector3(-1f, -1f, -1f));

    /// <summary>A newly connected node (or cell) source sets the separation to 1.1 times its width.</summary>
    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        if (from_p == null) return;
        base.connectionMadeWith(to_p, from_p);
        var po = parametricObject;
        if (po == null || P_Seperation == null) return;
        bool toIsOwn = to_p != null && ReferenceEquals(to_p.parent, po);
        var own = toIsOwn ? to_p! : from_p;
        var other = toIsOwn ? from_p : to_p;
        if (own.m_name == "Node Mesh" && other?.parent is { } nodePO)
        {
            nodeSrc_po = nodePO;
            P_Seperation.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(SeparationFactor * nodePO.getBoundsAdjustedForAxis().size.x);
        }
        else if (own.m_name == "Cell Mesh" && other?.parent is { } cellPO)
            P_Seperation.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(SeparationFactor * cellPO.bounds.size.x);
    }

    public override void connectionBrokenWith(PFParameter p)
    {
        base.connectionBrokenWith(p);
        switch (p?.m_name)
        {
            case "Jitter Translation": jitterTranslationTool = null; break;
            case "Jitter Rotation": jitterRotationTool = null; break;
            case "Jitter Scale": jitterScaleTool = null; break;
            case "Node Mesh":
                nodeSrc_p = null;
                nodeSrc_po = null;
                var output = parametricObject?.getParameter("Output Mesh");
                if (output != null) output.meshes = null;
                break;
        }
    }

    /// <summary>
    /// The first change of "zAxis" on a pair not yet sized sets the separation once from the
    /// source's width along the new axis (X size off, Z size on), so the copies do not overlap.
    /// </summary>
    public override void parameterWasModified(PFParameter p)
    {
        base.parameterWasModified(p);
        var po = parametricObject;
        if (p?.m_name != "zAxis" || po == null || po.isInitialized) return;
        po.isInitialized = true;
        var src = getUpstreamSourceParameter(P_Node)?.parent;
        if (src == null || P_Seperation == null) return;
        var size = src.getBoundsAdjustedForAxis().size;
        P_Seperation.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(SeparationFactor * (p.boolval ? size.z : size.x));
    }

    /// <summary>Copy 0 at +separation/2, any other at −separation/2; copy 1 ends with the mirror.</summary>
    public ItemPlacement localNodeMatrixFromAddress(int i, int j = 0)
    {
        float s = i == 0 ? 0.5f : -0.5f;
        var offset = zAxis ? new Vector2(0f, separation * s) : new Vector2(separation * s, 0f);
        var shift = zAxis ? new Vector2(shiftV, shiftU) : new Vector2(shiftU, shiftV);

        var jt = JitterSettings.Of(jitterTranslationTool);
        var jr = JitterSettings.Of(jitterRotationTool);
        var js = JitterSettings.Of(jitterScaleTool);
        float Sample(JitterSettings? t) => t is { } v ? RepeaterJitter.NoiseOf(v, noise, (offset.x + 2f) * v.PerlinScale, v.PerlinScale) : 1f;
        float nT = Sample(jt), nR = Sample(jr), nS = Sample(js);

        var p = new Vector3(offset.x + shift.x, 0f, offset.y + shift.y);
        if (jt is { } t) p += RepeaterJitter.CentredOffset(nT, t.Amount);
        var q = jr is { } r ? RepeaterJitter.Rotation(nR, r.Amount) : Quaternion.identity;
        jitterScale = js is { } sc
            ? new Vector3(RepeaterJitter.Centred(nS, sc.Amount.x), Mathf.Abs(nS * sc.Amount.y), RepeaterJitter.Centred(nS, sc.Amount.z))
            : Vector3.zero;
        var scale = Vector3.one + jitterScale;
        var m = Matrix4x4.TRS(p, q, scale)
            * Matrix4x4.Rotate(Quaternion.Euler(progressiveRotationX * i, progressiveRotationY * i, progressiveRotationZ * i));
        if (i == 1) m = m * symmetryM;
        return new ItemPlacement(m, scale);
    }

    /// <summary>An older consumer matrix kept for callers of the first pair: the right copy's offset alone.</summary>
    public Matrix4x4 getLocalConsumerMatrixPerInputSocketOLD(PFParametricObject? po) =>
        Matrix4x4.TRS(zAxis ? new Vector3(0f, 0f, separation / 2f) : new Vector3(separation / 2f, 0f, 0f), Quaternion.identity, Vector3.one);

    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p)
    {
        if (input_po == null) return Matrix4x4.identity;
        var c = ConsumerCorrection(input_po, DefaultRowAddress);
        if (!RepeaterAddress.TryParse(input_po.selectedConsumerAddress, out var a)) return Matrix4x4.identity;
        if (a.Kind == RepeaterItem.Node && Feeds(nodeSrc_p, input_po))
            return localNodeMatrixFromAddress(a.I, a.J).Matrix * c;
        return Matrix4x4.identity;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        preGenerate();
        var srcP = getUpstreamSourceParameter(P_Node) ?? nodeSrc_p;
        var srcPO = srcP?.parent;
        bool noMeshes = srcP?.meshes == null || srcP.meshes.Count == 0;
        // A template instancer yields scene objects without meshes; any other empty source yields nothing.
        if (noMeshes && srcPO != null && srcPO.generator?.GetType().Name != "PrefabInstancer") return null;
        if (P_Node?.dependsOn == null || srcP == null || srcPO == null) return null;

        using var pass = new RepeaterPass(po, makeGameObjects, initiator_po, isReplica);
        pass.MakeContainer();
        var node = pass.Source(srcP);
        if (node == null) return null;
        // Copies were asked for but the source made no scene object: leave the output as it was.
        if (pass.makesCopies && node.Prototype == null) return null;
        var placer = pass.placer;
        var frame = node.Frame;
        var meshes = node.Meshes ?? new List<PFMesh>();

        var p0 = localNodeMatrixFromAddress(0);
        var m0 = p0.Matrix;
        foreach (var pm in meshes)
            if (pm != null) placer.meshes.Add(pm.Clone(m0 * pm.transMatrix));
        placer.boundsEntries.Add((srcPO.boundsMesh, m0 * frame));
        if (node.Prototype != null && placer.container != null)
            PlaceCopy(node.Prototype, m0 * frame, p0.Scale, srcPO, "node_0", "_node_right", false, placer.container);

        var p1 = localNodeMatrixFromAddress(1);
        var m1 = p1.Matrix;
        var unmirrored = m1 * symmetryM.inverse;
        foreach (var pm in meshes)
        {
            if (pm == null) continue;
            if (symmetrical)
            {
                // A fresh mirrored mesh: the source's own mesh is left as it was.
                var c = pm.Clone();
                c.mesh = PFMesh.freezeWithMatrix(pm.mesh, symmetryM * pm.transMatrix);
                c.transMatrix = unmirrored;
                placer.meshes.Add(c);
            }
            else placer.meshes.Add(pm.Clone(unmirrored * pm.transMatrix));
        }
        placer.boundsEntries.Add((srcPO.boundsMesh, m1 * frame));
        if (node.Prototype != null && placer.container != null)
            PlaceCopy(node.Prototype, m1 * frame, p1.Scale, srcPO, "node_1", "_node_left", symmetrical, placer.container);

        return pass.Finish(po.localMatrix);
    }

    /// <summary>A scene copy takes the jitter scale of its meshes, so that the built pair matches its preview.</summary>
    private void PlaceCopy(GameObject prototype, Matrix4x4 at, Vector3 jitter, PFParametricObject src, string address, string suffix, bool mirrored, GameObject container)
    {
        var copy = Engine.Object.Instantiate(prototype, PFUtilities.GetPosition(at), PFUtilities.QuaternionFromMatrix(at));
        var scale = Vector3.Scale(src.getLocalScaleAxisRotated(), jitter);
        copy.transform.localScale = scale;
        if (mirrored)
        {
            copy.transform.localScale = -scale;
            copy.transform.Rotate(zAxis ? new Vector3(0f, 180f, 180f) : new Vector3(180f, 0f, 0f), Space.Self);
            // The colliders are rebuilt for the negated scale.
            foreach (var mc in copy.GetComponentsInChildren<MeshCollider>(true))
            {
                var mesh = mc.sharedMesh;
                mc.sharedMesh = null;
                mc.sharedMesh = mesh;
            }
        }
        var marker = copy.GetComponent<PFGameObject>();
        if (marker != null) marker.consumerAddress = address;
        copy.name += suffix;
        copy.transform.SetParent(container.transform, true);
    }
}
