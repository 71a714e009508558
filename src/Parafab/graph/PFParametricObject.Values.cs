/*
 * Reads and writes the object's parameter values, finding each parameter by name, GUID or
 * size-binding axis. Writes go one of two ways: the value setters assign straight to the
 * parameter, while setParameterValueByName and propagateParameterByBinding start a ripple from it.
 * A failed lookup yields 0, false or null, and a write to it does nothing.
 */
using Engine;
using PF.Geometry;

namespace PF.Graph;

public partial class PFParametricObject
{
    /// <summary>
    /// A missing parameter reads the same as one holding 0, so ScaleValue asks getParameter itself
    /// to default to 1.
    /// </summary>
    public float floatValue(params string[] names) => getParameter(names)?.val ?? 0f;

    public int intValue(params string[] names) => getParameter(names)?.intval ?? 0;

    public bool boolValue(params string[] names) => getParameter(names)?.boolval ?? false;

    /// <summary>Sets the value without any ripple.</summary>
    public void floatValue(string name, float value)
    {
        var p = getParameter(name);
        if (p != null) p.val = value;
    }

    public void intValue(string name, int value)
    {
        var p = getParameter(name);
        if (p != null) p.intval = value;
    }

    public void boolValue(string name, bool flag)
    {
        var p = getParameter(name);
        if (p != null) p.boolval = flag;
    }

    /// <summary>Starts the float ripple of the named parameter.</summary>
    public void setParameterValueByName(string name, float value) =>
        getParameter(name)?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(value);

    /// <summary>The child of the input-control node of that name, else the object's parameter of that name.</summary>
    public PFParameter? getControlParameter(string name)
    {
        // Control children win over a parameter of the same name. Without the node the search goes
        // straight to the object's parameters.
        if (inputControls?.children != null)
            foreach (var c in inputControls.children)
                if (c is PFParameter p && string.Equals(p.m_name, name, StringComparison.Ordinal)) return p;
        return getParameter(name);
    }

    public PFParameter? getParameterForGUID(string guid)
    {
        foreach (var p in parameters)
            if (p.m_guid == guid) return p;
        return null;
    }

    /// <summary>
    /// With two parameters bound to one axis, only the first in list order is found, so both
    /// binding setters ignore the second.
    /// </summary>
    public PFParameter? getParameterByBinding(Axis axis)
    {
        foreach (var p in parameters)
            if (p.sizeBindingAxis == axis) return p;
        return null;
    }

    public void setParameterByBinding(Axis axis, float value)
    {
        var p = getParameterByBinding(axis);
        if (p != null) p.val = value;
    }

    /// <summary>
    /// Unlike setParameterByBinding, this starts the ripple.
    /// </summary>
    public void propagateParameterByBinding(Axis axis, float value)
    {
        var p = getParameterByBinding(axis);
        if (p == null) return;
        Log.Info("* propagateParameterByBinding");
        p.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(value);
    }
}
