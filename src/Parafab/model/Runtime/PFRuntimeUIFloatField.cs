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

    /// <summary>
    /// The bound parameter's value (an integer parameter's count as a float); 0 without a model or
    /// parameter. Writing an unbound field does nothing; an integer parameter takes the nearest whole number.
    /// </summary>
    public float P_value
    {
        get => IsAlive(model) && P != null ? ValueOf(P) : 0f;
        set
        {
            if (P == null) return;
            Write(P, value);
            if (IsAlive(model)) model!.isAltered();
        }
    }

    /// <summary>The value a control shows for the parameter: its count for an integer, else its float.</summary>
    public static float ValueOf(PFParameter p) => p.Type == PFParameter.DataType.Int ? p.intval : p.val;

    /// <summary>The range a control offers for the parameter: its integer limits for an integer.</summary>
    public static (float min, float max) RangeOf(PFParameter p) =>
        p.Type == PFParameter.DataType.Int ? (p.intmin, p.intmax) : (p.min, p.max);

    /// <summary>Ripples the value into the parameter, rounded for an integer; a broken expression line downstream is logged, not thrown.</summary>
    public static void Write(PFParameter p, float value)
    {
        if (p.Type == PFParameter.DataType.Int)
        {
            int n = float.IsFinite(value) ? (int)MathF.Round(value) : p.intval;
            RippleGuard.run(p.parent, () => p.setValue(n));
        }
        else RippleGuard.setValue(p, value);
    }
}
