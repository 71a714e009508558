using Engine;
using PF.Graph;

namespace PF.Model;

/// <summary>
/// A float bound by GUID to one parameter of a model, for user-interface code: reading gives the
/// parameter's value, writing ripples it and tells the model.
/// </summary>
public class PFRuntimeUIFloatField : Behaviour
{
    public PFModel? model;
    public string? P_GUID;
    [NotStored] public PFParameter? P;

    public override void Start()
    {
        if (string.IsNullOrEmpty(P_GUID)) return;
        P = IsAlive(model) ? model!.getParameterByGUID(P_GUID) : null;
        if (P == null)
            Log.Warning($"{name}: PFRuntimeUIFloatField finds no parameter with GUID {P_GUID}{(IsAlive(model) ? " in model " + model!.name : " (no model set)")}; the field stays unbound");
    }

    /// <summary>The bound parameter's value; 0 without a model or parameter. Writing an unbound field does nothing.</summary>
    public float P_value
    {
        get => IsAlive(model) && P != null ? P.val : 0f;
        set
        {
            if (P == null) return;
            // A broken expression line downstream must not escape into user-interface code.
            RippleGuard.setValue(P, value);
            if (IsAlive(model)) model!.isAltered();
        }
    }
}
