/*
 * Builds, extends and trims an object's parameter list. The addParameter overloads wrap their
 * arguments in a new PFParameter, with the GeometryControl role unless the caller passes one, and
 * hand it to the overload taking a PFParameter, which sets ownership, files by role and appends to
 * parameters. Shapes live in a list of their own and carry their own inputs. Names are not checked
 * for duplicates, while getParameter and getShape return the first match, so insertion order
 * decides which one a name reaches.
 */
using DataType = PF.Graph.PFParameter.DataType;
using ParameterType = PF.Graph.PFParameter.ParameterType;

namespace PF.Graph;

public partial class PFParametricObject
{
    /// <summary>Attaches the parameter to this object and files it under the control node of its role.</summary>
    public PFParameter addParameter(PFParameter p)
    {
        p.parent = this;
        p.parametricObject = this;
        // Roles that get no control node below, Output among them, keep this object as their
        // ParentNode; regroupParametersByPType later moves outputs under outputsNode.
        p.ParentNode = this;
        p.isOpen = false;
        p.isEditing = false;
        switch (p.m_ptype)
        {
            case ParameterType.Input:
                p.hasOutputSocket = true;
                assertInputControls();
                inputControls!.addChild(p);
                break;
            case ParameterType.GeometryControl:
                assertGeometryControls();
                geometryControls!.addChild(p);
                break;
            case ParameterType.PositionControl:
                assertPositionControls();
                positionControls!.addChild(p);
                break;
            case ParameterType.Base:
                p.hasOutputSocket = true;
                assertBaseControls();
                baseControls!.addChild(p);
                break;
            case ParameterType.Output:
                p.hasInputSocket = false;
                break;
        }
        parameters.Add(p);
        return p;
    }

    public PFParameter addParameter() =>
        addParameter(new PFParameter(DataType.Float, ParameterType.GeometryControl, "param") { val = 10f, min = 1f, max = 100f });

    public PFParameter addParameter(string name) => addParameter(new PFParameter(DataType.Float, ParameterType.GeometryControl, name));

    public PFParameter addParameter(DataType type, string name) => addParameter(new PFParameter(type, ParameterType.GeometryControl, name));

    /// <summary>A default below the minimum lowers the minimum to it.</summary>
    public PFParameter addParameter(DataType type, string name, float defval)
    {
        // With a minimum of 0, a defval of -5 lowers min to -5, while a defval of 3 leaves it at
        // 0; max is not touched.
        var p = new PFParameter(type, ParameterType.GeometryControl, name) { val = defval };
        if (defval < p.min) p.min = defval;
        return addParameter(p);
    }

    public PFParameter addParameter(DataType type, string name, float defval, float mn, float mx) =>
        addParameter(new PFParameter(type, ParameterType.GeometryControl, name) { val = defval, min = mn, max = mx });

    public PFParameter addParameter(DataType type, ParameterType p_type, string name, float defval, float mn, float mx) =>
        addParameter(new PFParameter(type, p_type, name) { val = defval, min = mn, max = mx });

    /// <summary>
    /// An integer literal selects this overload even when type is Float: it fills intval and leaves
    /// val as constructed, so a float default must be written as 5f, not 5.
    /// </summary>
    public PFParameter addParameter(DataType type, string name, int defval) =>
        addParameter(new PFParameter(type, ParameterType.GeometryControl, name) { intval = defval });

    public PFParameter addParameter(DataType type, ParameterType p_type, string name, int defval) =>
        addParameter(new PFParameter(type, p_type, name) { intval = defval });

    public PFParameter addParameter(DataType type, string name, int defval, int mn, int mx) =>
        addParameter(new PFParameter(type, ParameterType.GeometryControl, name) { intval = defval, intmin = mn, intmax = mx });

    public PFParameter addParameter(DataType type, string name, bool b) =>
        addParameter(new PFParameter(type, ParameterType.GeometryControl, name) { boolval = b });

    public PFParameter addParameter(DataType type, ParameterType p_type, string name, bool b) =>
        addParameter(new PFParameter(type, p_type, name) { boolval = b });

    /// <summary>A spline input that can also feed dependents.</summary>
    public PFParameter addSplineParameter(string name)
    {
        var p = addParameter(new PFParameter(DataType.Spline, ParameterType.Input, name));
        p.hasOutputSocket = true;
        return p;
    }

    public PFParameter addInputSpline()
    {
        splineInputs ??= new List<PFParameter>();
        return addParameter(DataType.Spline, ParameterType.Input, "Input Spline", true);
    }

    public PFParameter addInputMesh()
    {
        // Only makes sure the list exists; putting the new parameter into meshInputs is left to
        // the caller, as getOrAddInputMesh does.
        meshInputs ??= new List<PFParameter>();
        return addParameter(DataType.Mesh, ParameterType.Input, "Input Mesh", true);
    }

    /// <summary>
    /// The first unconnected parameter of meshInputs, else a new "Input Mesh" that joins the list,
    /// so asking again finds it rather than adding another.
    /// </summary>
    public PFParameter getOrAddInputMesh()
    {
        meshInputs ??= new List<PFParameter>();
        // Free means dependsOn is null, so two calls with no link made in between return the same
        // parameter, and a second one appears only once the first is connected.
        foreach (var p in meshInputs)
            if (p.dependsOn == null) return p;
        var added = addInputMesh();
        meshInputs.Add(added);
        return added;
    }

    public PFShape addShape(string n)
    {
        shapes ??= new List<PFShape>();
        var s = new PFShape(n, this) { ParentNode = this };
        shapes.Add(s);
        return s;
    }

    /// <summary>Unrelates the parameter's relations, drops it from the list and has the model relink.</summary>
    public void removeParameter(PFParameter? p)
    {
        if (p == null) return;
        // The model of the parameter's own parent comes first, since p may belong to another
        // object; with no model at all, the relations stay and only the list changes.
        var m = p.parent?.model ?? model;
        // The loop runs over a snapshot, so unrelate may shrink p.relations meanwhile.
        if (m != null)
            foreach (var r in p.relations.ToArray()) m.unrelate(r);
        parameters.Remove(p);
        m?.cleanGraph();
    }

    /// <summary>
    /// An unknown name yields null, which removeParameter ignores; of several equal names only the
    /// first goes.
    /// </summary>
    public void removeParameterWithName(string name) => removeParameter(getParameter(name));
}
