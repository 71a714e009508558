using Engine;
using PF.Graph;

namespace PF.Generators;

/// <summary>
/// The frame every deformer shares: deep copies of the source's meshes whose vertices are moved
/// where the source places them (p = D·v with D the record's draw matrix) and written back as
/// D⁻¹·p′, so that the upstream meshes, which other consumers share, keep their shape.
/// </summary>
internal static class DeformFrame
{
    /// <summary>The "Input Mesh" and "Output Mesh" every deformer has.</summary>
    public static void AddSockets(PFParametricObject po)
    {
        po.addParameter(new PFParameter(PFParameter.DataType.Mesh, PFParameter.ParameterType.Input, "Input Mesh"));
        po.addParameter(new PFParameter(PFParameter.DataType.Mesh, PFParameter.ParameterType.Output, "Output Mesh"));
    }

    /// <summary>For the deformers without position controls: the sockets and an "amount".</summary>
    public static void AddUnplacedParameters(PFParametricObject po)
    {
        AddSockets(po);
        po.addParameter(PFParameter.DataType.Float, "amount", 0f);
    }

    /// <summary>
    /// The parameter feeding the generator's "Input Mesh" when it holds a mesh list, after the
    /// generator's pre-generation; none (and nothing done) without a source or a list.
    /// </summary>
    public static PFParameter? Source(Generator g)
    {
        var po = g.parametricObject;
        if (po == null || !po.hasInputMeshReady("Input Mesh")) return null;
        g.preGenerate();
        var src = po.getParameter("Input Mesh")!.dependsOn;
        return src?.meshes != null ? src : null;
    }

    /// <summary>
    /// A new record sharing the input's engine meshes, placed as the input is: the output step
    /// re-places its records in place, so the input's own record must never be passed on.
    /// </summary>
    public static PFMesh PassedOn(PFMesh input)
    {
        var pass = input.Clone(input.transMatrix);
        pass.m_drawMeshMatrix = input.m_drawMeshMatrix;
        return pass;
    }

    /// <summary>A deep copy with its vertices as they are.</summary>
    public static PFMesh Copy(PFMesh input, bool recalculateNormals)
    {
        var copy = input.Clone();
        if (recalculateNormals) copy.mesh?.RecalculateNormals();
        return copy;
    }

    /// <summary>A deep copy whose placed vertices the move changes in place (it also gets the unplaced ones).</summary>
    public static PFMesh MovedCopy(PFMesh input, Action<Vector3[], Vector3[]> move, bool recalculateNormals = false)
    {
        var copy = input.Clone();
        if (input.mesh == null) return copy;
        var d = input.drawMeshMatrix;
        var dInv = d.inverse;
        var local = copy.mesh!.vertices;
        var placed = new Vector3[local.Length];
        for (int i = 0; i < local.Length; i++) placed[i] = d.MultiplyPoint3x4(local[i]);
        move(placed, local);
        for (int i = 0; i < placed.Length; i++) placed[i] = dInv.MultiplyPoint3x4(placed[i]);
        copy.mesh.vertices = placed;
        copy.mesh.RecalculateBounds();
        if (recalculateNormals) copy.mesh.RecalculateNormals();
        return copy;
    }

    /// <summary>A deep copy with each placed vertex moved by the formula.</summary>
    public static PFMesh MovedCopy(PFMesh input, Func<Vector3, Vector3> formula, bool recalculateNormals = false) =>
        MovedCopy(input, (placed, _) =>
        {
            for (int i = 0; i < placed.Length; i++) placed[i] = formula(placed[i]);
        }, recalculateNormals);

    /// <summary>Copies of every source record in order, each made by the step; records without a mesh pass on for the output step to report.</summary>
    public static List<PFMesh> Copies(PFParameter src, Func<PFMesh, PFMesh> step)
    {
        var outputs = new List<PFMesh>();
        foreach (var input in src.meshes!)
        {
            if (input == null) continue;
            outputs.Add(input.mesh == null ? PassedOn(input) : step(input));
        }
        return outputs;
    }

    /// <summary>
    /// The object's bounds and bounds mesh from a copy of the source object's bounds mesh moved by
    /// the formula in its own coordinates; left as they were when the source has none.
    /// </summary>
    public static void BoundsFromMovedCopy(PFParametricObject po, PFParametricObject? src, Func<Vector3, Vector3> formula)
    {
        var copy = ParafabUtils.meshClone(src?.boundsMesh);
        if (copy == null) return;
        var v = copy.vertices;
        for (int i = 0; i < v.Length; i++) v[i] = formula(v[i]);
        copy.vertices = v;
        copy.RecalculateBounds();
        po.m_bounds = copy.bounds;
        po.boundsMesh = copy;
    }

    /// <summary>The source object's bounds and bounds mesh taken as they are.</summary>
    public static void BoundsOfSource(PFParametricObject po, PFParametricObject? src)
    {
        if (src == null) return;
        po.m_bounds = src.m_bounds;
        po.boundsMesh = src.boundsMesh;
    }

    /// <summary>
    /// For the deformers without position controls: their output stays where their input is.
    /// Without an "Axis" parameter the 3D rule would turn it onto its back (−90° about x).
    /// </summary>
    public static void Unplaced(PFParametricObject po)
    {
        po.localMatrix = Matrix4x4.identity;
        po.worldMatrix = po.ModelLocalToWorld();
    }

    /// <summary>
    /// Copies of the source moved by the formula (passed on as they are with passOn), the object's
    /// bounds from the source's bounds mesh moved the same way, then the output step.
    /// </summary>
    public static GameObject? MoveAll(PFParametricObject po, PFParameter src, Func<Vector3, Vector3> formula, bool makeGameObjects, bool isReplica,
        bool passOn = false, bool recalculateNormals = false)
    {
        var outputs = Copies(src, m => passOn ? PassedOn(m) : MovedCopy(m, formula, recalculateNormals));
        BoundsFromMovedCopy(po, src.parent, formula);
        return Finish(po, outputs, makeGameObjects, isReplica);
    }

    /// <summary>The output step, then with scene objects the tree made from exactly the output records.</summary>
    public static GameObject? Finish(PFParametricObject po, List<PFMesh> outputs, bool makeGameObjects, bool isReplica, bool invert = false)
    {
        po.finishMultiPFMeshAndOutput(outputs, isReplica);
        return makeGameObjects ? po.makeGameObjectsFromPFMeshes(outputs, invert, true) : null;
    }
}
