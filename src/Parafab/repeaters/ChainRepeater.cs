using Engine;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Hangs copies of the "Node Mesh" input below its origin, one link an actual bay under the
/// other, spaced by its own size, bay, cell count and actual bay rather than a tool node. Built
/// as scene objects, the links become a physical chain: each is the child of the one before it
/// and tied to it by a character joint.
/// </summary>
public class ChainRepeater : Generator3D, IRepeater
{
    public PFParameter? P_Node;
    public PFParameter? P_Cell;
    public PFParameter? P_Size;
    public PFParameter? P_Bay;
    public PFParameter? P_Cells;
    public PFParameter? P_ActualBay;
    public PFParameter? nodeSrc_p;
    public PFParametricObject? nodeSrc_po;
    public PFParameter? cellSrc_p;
    public PFParametricObject? cellSrc_po;
    public float size;
    public float bay;
    public int cells;
    public float actualBay;
    public string? sizeName;
    public string? bayName;
    public string? cellCountName;
    public string? actualBayName;

    public override void initGUIColor()
    {
        GUIColor = new Color(0.6f, 0.67f, 0.9f, 0.8f);
        GUIColorPro = new Color(0.8f, 0.8f, 1f, 0.75f);
        ThumbnailColor = new Color(0.318f, 0.31f, 0.376f, 1f);
    }

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        initParameterNameStrings();
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Node Mesh"));
        SpacingParameters.Add(po, sizeName!, bayName!, cellCountName!, actualBayName!);
        P_Output = po.addParameter(new PFParameter(DataType.RepeaterTool, Role.Output, "Output"));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        initParameterNameStrings();
        var po = parametricObject;
        if (po == null) return;
        P_Node = po.getParameter("Node Mesh");
        P_Cell = po.getParameter("Cell Mesh");
        P_Size = po.getParameter(sizeName);
        P_Bay = po.getParameter(bayName);
        P_Cells = po.getParameter(cellCountName);
        P_ActualBay = po.getParameter(actualBayName);
    }

    /// <summary>Once per pass: the sources, and the spacing with a size below 0.1 and a cell count below 1 raised and written back.</summary>
    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        nodeSrc_p = getUpstreamSourceParameter(P_Node);
        nodeSrc_po = nodeSrc_p?.parent;
        cellSrc_p = getUpstreamSourceParameter(P_Cell);
        cellSrc_po = cellSrc_p?.parent;
        SpacingParameters.Read(P_Size, P_Bay, P_Cells, P_ActualBay, ref size, ref bay, ref cells, ref actualBay);
        if (parametricObject != null) parametricObject.bounds = new Bounds(Vector3.zero, new Vector3(size, 0.1f, 0.1f));
    }

    public virtual void initParameterNameStrings()
    {
        sizeName = "Size";
        bayName = "Bay";
        cellCountName = "Cells";
        actualBayName = "Actual_Bay";
    }

    /// <summary>Link i hangs i + 1 actual bays below the origin.</summary>
    public Matrix4x4 localNodeMatrixFromAddress(int i) =>
        Matrix4x4.TRS(new Vector3(0f, -actualBay * (i + 1), 0f), Quaternion.identity, Vector3.one);

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        preGenerate();

        using var pass = new RepeaterPass(po, makeGameObjects, initiator_po, isReplica);
        var node = pass.Source(nodeSrc_p);
        if (node == null)
        {
            if (P_Output != null) P_Output.meshes = null;
            return null;
        }
        nodeSrc_po = node.Object;
        pass.MakeContainer();
        if (node.Meshes != null)
            for (int i = 0; i < cells; i++)
                // The copies keep their own local scale: the chain has no scale jitter.
                pass.placer.Place(RepeaterAddress.Of(RepeaterItem.Node, i), new ItemPlacement(localNodeMatrixFromAddress(i), Vector3.one), node);
        return pass.Finish(po.localMatrix, chain);
    }

    /// <summary>
    /// Every scene object of the tree after the root, in depth-first order, becomes the child of
    /// the one before it (keeping where it stands) and is tied to it by a character joint, which
    /// gives it a rigid body when it has none.
    /// </summary>
    public static void chain(GameObject root)
    {
        var links = root.GetComponentsInChildren<Transform>(true);
        var joints = new CharacterJoint[links.Length];
        for (int n = links.Length - 1; n >= 1; n--)
        {
            links[n].SetParent(links[n - 1], true);
            joints[n] = links[n].gameObject.AddComponent<CharacterJoint>();
        }
        // Connected once every link has its joint and so its body: read on the way up, a
        // predecessor that brought no body of its own would have none yet, and every link would
        // hang on the world instead of on the link above it.
        for (int n = 1; n < links.Length; n++)
            joints[n].connectedBody = links[n - 1].GetComponent<Rigidbody>();
    }
}
