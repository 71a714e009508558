using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>The base of the mesh deformers: generators that move copies of their input's meshes by a formula.</summary>
public class Deformer : Generator3D, IDeformer
{
    public override void initGUIColor()
    {
        GUIColor = new Color(0.87f, 0.77f, 0.43f, 0.8f);
        GUIColorPro = new Color(1f, 1f, 0.57f, 0.9f);
        ThumbnailColor = new Color(0.318f, 0.31f, 0.376f, 1f);
    }

    /// <summary>"CenX", "CenY" and "CenZ", in that order; only the height has a default of its own.</summary>
    protected static void addCentreParameters(PFParametricObject po, float cenY)
    {
        po.addParameter(DataType.Float, "CenX", 0f);
        po.addParameter(DataType.Float, "CenY", cenY);
        po.addParameter(DataType.Float, "CenZ", 0f);
    }

    /// <summary>The "CenX", "CenY" and "CenZ" parameters.</summary>
    protected static (PFParameter? x, PFParameter? y, PFParameter? z) centreParameters(PFParametricObject po) =>
        (po.getParameter("CenX"), po.getParameter("CenY"), po.getParameter("CenZ"));

    /// <summary>The centre the three parameters give; a missing one reads as 0.</summary>
    protected static Vector3 centreOf(PFParameter? x, PFParameter? y, PFParameter? z) =>
        new(x?.val ?? 0f, y?.val ?? 0f, z?.val ?? 0f);

    /// <summary>
    /// The object on the far side of a connection just made to this 3D object's "Input Mesh"; none
    /// for any other connection, a 2D object or a far side without an object.
    /// </summary>
    protected PFParametricObject? connectedInputMeshSource(PFParameter to_p, PFParameter from_p)
    {
        var po = parametricObject;
        if (po == null || po.is2D()) return null;
        PFParameter mine = ReferenceEquals(to_p.parent, po) ? to_p : from_p;
        PFParameter other = ReferenceEquals(mine, to_p) ? from_p : to_p;
        return mine.m_name == "Input Mesh" ? other.parent : null;
    }
}
