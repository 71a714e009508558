using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Graph;

public partial class PFParametricObject
{
    /// <summary>Ripples the named float parameter as an edit from outside and tells the generator.</summary>
    public void initiateRipple_setFloatValueFromGUIChange(string name, float value)
    {
        var p = getParameter(name);
        if (p == null) return;
        RippleFloat(p, value);
    }

    /// <summary>The same for the parameter named name1, or when there is none the one named name2.</summary>
    public void initiateRipple_setFloatValueFromGUIChange(string name1, string name2, float value)
    {
        var p = getParameter(name1) ?? getParameter(name2);
        if (p == null) return;
        RippleFloat(p, value);
    }

    private void RippleFloat(PFParameter p, float value)
    {
        if (model != null) model.latestEditedParameter = p;
        p.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(value);
        m_generator?.parameterWasModified(p);
    }

    /// <summary>Ripples the named integer parameter; the generator is not told.</summary>
    public void initiateRipple_setIntValueFromGUIChange(string name, int value)
    {
        var p = getParameter(name);
        if (p == null) return;
        if (model != null) model.latestEditedParameter = p;
        p.initiateRipple_setIntValueFromGUIChange(value);
    }

    /// <summary>Ripples the named flag parameter and tells the generator; upstreamOnly is not used.</summary>
    public void initiateRipple_setBoolParameterValueByName(string name, bool flag, bool upstreamOnly)
    {
        var p = getParameter(name);
        if (p == null) return;
        if (model != null) model.latestEditedParameter = p;
        p.initiateRipple_setBoolValueFromGUIChange(flag);
        m_generator?.parameterWasModified(p);
    }

    /// <summary>Sets the flag at the top of the named parameter's source chain and down again; upstreamOnly is not used.</summary>
    public void setBoolValueUpwardsByName(string name, string guid, bool flag, bool upstreamOnly) =>
        getParameter(name)?.setBoolValueUpwards(guid, flag);

    /// <summary>Keeps a clone of every parameter (with fresh GUIDs) and the current bounds.</summary>
    public void cacheParameterValues()
    {
        parameterCache = new List<PFParameter>(parameters.Count);
        foreach (var p in parameters) parameterCache.Add(p.clone(false));
        boundsCache = m_bounds;
    }

    /// <summary>Ripples p's value into this object's parameter of the same name; p may belong elsewhere.</summary>
    public void rippleValueFromParameter(PFParameter p)
    {
        switch (p.m_type)
        {
            case DataType.Float:
                initiateRipple_setFloatValueFromGUIChange(p.m_name ?? "", p.val);
                break;
            case DataType.Int:
                initiateRipple_setIntValueFromGUIChange(p.m_name ?? "", p.intval);
                break;
            case DataType.Bool:
                initiateRipple_setBoolParameterValueByName(p.m_name ?? "", p.boolval, false);
                break;
        }
    }

    /// <summary>
    /// Caches the own values, applies the given ones and has the generator read them, also when it
    /// has read them once in this pass already (it would otherwise generate with the old ones).
    /// </summary>
    public void cacheAndSetParameters(List<PFParameter> list)
    {
        cacheParameterValues();
        foreach (var p in list) rippleValueFromParameter(p);
        repollControlValues();
    }

    /// <summary>Has the generator read the control values again now, past its once-per-pass guard.</summary>
    public void repollControlValues()
    {
        if (m_generator == null) return;
        m_generator.parametersHaveBeenPolled = false;
        m_generator.pollControlValuesFromParmeters();
    }

    /// <summary>Ripples the cached values back and restores the cached bounds.</summary>
    public void revertParametersFromCache()
    {
        if (parameterCache != null)
            foreach (var p in parameterCache) rippleValueFromParameter(p);
        m_bounds = boundsCache;
    }
}
