using Engine;
using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    /// <summary>Lists the parameter as "Object_Parameter" unless an alias of its GUID exists.</summary>
    public void addExposedParameter(PFParameter p)
    {
        foreach (var a in exposedParameterAliases)
            if (a.Guid == p.Guid) return;
        exposedParameterAliases.Add(new PFParameterAlias
        {
            Guid = p.Guid,
            alias = (p.parent?.Name ?? p.parametricObject?.Name) + "_" + p.Name,
            parameter = p,
        });
    }

    public void removeExposedParameter(PFParameter p)
    {
        p.exposeAsInterface = false;
        var i = exposedParameterAliases.FindIndex(a => a.Guid == p.Guid);
        if (i >= 0) exposedParameterAliases.RemoveAt(i);
    }

    /// <summary>The parameter of the first alias of that name; a miss logs and gives none.</summary>
    public PFParameter? getExposedParameter(string name)
    {
        foreach (var a in exposedParameterAliases)
            if (a.alias == name) return a.parameter;
        Log.Warning("getExposedParameter: no exposed parameter named \"" + name + "\" in model " + this.name);
        return null;
    }

    /// <summary>The parameter of the first alias of that name; a miss logs and gives none.</summary>
    public PFParameter? getParameter(string alias)
    {
        foreach (var a in exposedParameterAliases)
            if (a.alias == alias) return a.parameter;
        Log.Info("GetParameter: " + alias + " not found. Are you sure it is an exposed parameter in the model?");
        return null;
    }

    /// <summary>The handle's alias "Object.Handle", made when it has none.</summary>
    public PFHandleRuntimeAlias? addHandleRuntimeAlias(PFHandle? han)
    {
        if (han == null) return null;
        foreach (var a in runtimeHandleAliases)
            if (a.handleGuid == han.Guid) return a;
        var alias = new PFHandleRuntimeAlias
        {
            handleGuid = han.Guid,
            alias = han.parametricObject?.Name + "." + han.Name,
            handle = han,
        };
        runtimeHandleAliases.Add(alias);
        return alias;
    }

    public void removeHandleRuntimeAlias(PFHandle? han)
    {
        if (han == null) return;
        var i = runtimeHandleAliases.FindIndex(a => a.handleGuid == han.Guid);
        if (i < 0) return;
        var behaviour = runtimeHandleAliases[i].handle?.runtimeHandleBehavior as Component;
        if (IsAlive(behaviour)) DestroyImmediate(behaviour!.gameObject);
        runtimeHandleAliases.RemoveAt(i);
    }
}
