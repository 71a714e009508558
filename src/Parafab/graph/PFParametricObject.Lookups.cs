using PF.Generators;
using DataType = PF.Graph.PFParameter.DataType;
using ParameterType = PF.Graph.PFParameter.ParameterType;

namespace PF.Graph;

public partial class PFParametricObject
{
    /// <summary>
    /// The first parameter bearing the first name, else the first bearing the second, and so on:
    /// the order of the names wins over the order of the parameters.
    /// </summary>
    public PFParameter? getParameter(params string?[]? names)
    {
        if (parameters == null || names == null) return null;
        foreach (var n in names)
        {
            if (n == null) continue;
            foreach (var p in parameters)
                if (string.Equals(p.m_name, n, StringComparison.Ordinal)) return p;
        }
        return null;
    }

    /// <summary>The cached inputs (role Input, then the shapes' Input inputs), rebuilt on request or when empty.</summary>
    public List<PFParameter> getAllInputParameters(bool refresh)
    {
        if (refresh || inputs == null || inputs.Count == 0)
        {
            inputs = new List<PFParameter>();
            foreach (var p in parameters)
                if (p.m_ptype == ParameterType.Input) inputs.Add(p);
            if (shapes != null)
                foreach (var s in shapes)
                    if (s.inputs != null)
                        foreach (var p in s.inputs)
                            if (p.m_ptype == ParameterType.Input) inputs.Add(p);
        }
        return inputs;
    }

    public List<PFParameter> getAllInputs()
    {
        var list = new List<PFParameter>();
        if (shapes != null)
            foreach (var s in shapes)
                if (s.inputs != null) list.AddRange(s.inputs);
        foreach (var p in parameters)
            if (p.m_ptype == ParameterType.Input) list.Add(p);
        return list;
    }

    public List<PFParameter> getAllOuputs()
    {
        var list = new List<PFParameter>();
        foreach (var p in parameters)
            if (p.m_ptype == ParameterType.Output) list.Add(p);
        if (m_generator is ShapeMerger { S_InputShape: { } shape })
            foreach (var o in shape.outputs())
                if (o != null) list.Add(o);
        return list;
    }

    public List<PFParameter> getAllParameters()
    {
        var list = new List<PFParameter>(parameters);
        if (shapes != null)
            foreach (var s in shapes)
                if (s.inputs != null) list.AddRange(s.inputs);
        return list;
    }

    /// <summary>The parameters of a role; GeometryControl also brings those of role None.</summary>
    public List<PFParameter> getAllParametersOfPType(ParameterType pt)
    {
        var list = new List<PFParameter>();
        foreach (var p in parameters)
            if (p.m_ptype == pt || (pt == ParameterType.GeometryControl && p.m_ptype == ParameterType.None)) list.Add(p);
        return list;
    }

    public List<PFParameter> getAllInputShapes()
    {
        var list = getAllInputSplineParameters();
        var s = getShape("Input Shape") ?? getShape("Input Shapes");
        if (s?.inputs != null) list.AddRange(s.inputs);
        return list;
    }

    public List<PFParameter> getAllInputMeshParameters() => InputsOfType(DataType.Mesh);

    public List<PFParameter> getAllInputSplineParameters() => InputsOfType(DataType.Spline);

    private List<PFParameter> InputsOfType(DataType t)
    {
        var list = new List<PFParameter>();
        foreach (var p in parameters)
            if (p.m_ptype == ParameterType.Input && p.m_type == t) list.Add(p);
        return list;
    }

    /// <summary>The Spline, Mesh and Curve3D parameters, then each shape's Spline and Mesh inputs and its six outputs.</summary>
    public List<PFParameter> getAllSplineAndMeshParameters()
    {
        var list = new List<PFParameter>();
        foreach (var p in parameters)
            if (p.m_type is DataType.Spline or DataType.Mesh or DataType.Curve3D) list.Add(p);
        if (shapes != null)
            foreach (var s in shapes)
            {
                if (s.inputs != null)
                    foreach (var p in s.inputs)
                        if (p.m_type is DataType.Spline or DataType.Mesh) list.Add(p);
                foreach (var o in s.outputs())
                    if (o != null) list.Add(o);
            }
        return list;
    }

    public PFShape? getShape(string n)
    {
        if (shapes == null) return null;
        foreach (var s in shapes)
            if (string.Equals(s.m_name, n, StringComparison.Ordinal)) return s;
        return null;
    }

    public List<PFParameter>? getShapeInputs(string n) => getShape(n)?.inputs;

    public PFParameter? getPreferredInputParameter() => m_generator?.getPreferredInputParameter();

    public PFParameter? getPreferredOutputSplineParameter() => m_generator?.getPreferredOutputParameter();

    public void setInputsStatus()
    {
        bool any = false;
        foreach (var p in getAllInputParameters(false))
            if (p.dependsOn != null) { any = true; break; }
        hasInputsConnected = any;
    }

    /// <summary>
    /// Sets hasInputsConnected from the current links of every parameter and shape input (not a
    /// cache), so the cycle check never trusts a stale flag; returns it.
    /// </summary>
    public bool refreshInputsConnected()
    {
        bool any = false;
        foreach (var p in getAllParameters())
            if (p.dependsOn != null) { any = true; break; }
        hasInputsConnected = any;
        return any;
    }

    public bool is2D() => m_generator is Generator2D;

    public bool is3D() => m_generator is Generator3D;

    /// <summary>False when the object owning the source of one of the generator's inputs is open.</summary>
    public bool allInputsAreStowed()
    {
        var list = m_generator?.AllInput_Ps;
        if (list == null) return true;
        foreach (var p in list)
            if (p.dependsOn?.parent is { isOpen: true }) return false;
        return true;
    }
}
