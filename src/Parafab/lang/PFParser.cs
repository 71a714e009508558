using Engine;

namespace PF.Lang;

/// <summary>
/// The modelling parser: the base tables plus the modelling constants and functions. Functions
/// marked single in their comment narrow their arguments to float and compute in float, as the
/// stored models were written against.
/// </summary>
public class PFParser : ExpressionParser
{
    public PFParser()
    {
        AddConst("pi", () => Math.PI);
        AddConst("E", () => Math.E);
        AddConst("epsilon", () => float.Epsilon);

        // Inverted on purpose: 1 for odd, 0 for even; stored models depend on it.
        AddFunc("iseven", p => ((int)Arg(p, 0) & 1) != 0 ? 1 : 0);
        // single: the truncated dividend's remainder, sign of the dividend; b = 0 gives NaN.
        AddFunc("modulo", p => MathF.Truncate(F(p, 0)) % F(p, 1));
        AddFunc("arctan", p => Math.Atan2(Arg(p, 0), Arg(p, 1)));
        AddFunc("lesser", p => Math.Min(Arg(p, 0), Arg(p, 1)));
        AddFunc("greater", p => Math.Max(Arg(p, 0), Arg(p, 1)));
        AddFunc("clamp", Clamp);
        AddFunc("range", Clamp);
        AddFunc("movetowards", p => Mathf.MoveTowards(F(p, 0), F(p, 1), F(p, 2)));
        AddFunc("lerp", p => Mathf.Lerp(F(p, 0), F(p, 1), F(p, 2)));
        AddFunc("movetowardsangle", p => Mathf.MoveTowardsAngle(F(p, 0), F(p, 1), F(p, 2)));
        AddFunc("pow", p => Math.Pow(F(p, 0), F(p, 1)));
        AddFunc("repeat", p => Mathf.Repeat(F(p, 0), F(p, 1)));
        AddFunc("int", p => Mathf.FloorToInt(F(p, 0)));
        AddFunc("ceiltoint", p => Mathf.CeilToInt(F(p, 0)));
        AddFunc("floortoint", p => Mathf.FloorToInt(F(p, 0)));
        AddFunc("exp", p => MathF.Exp(F(p, 0)));
        AddFunc("sign", p => Mathf.Sign(F(p, 0)));
        // The program's shared generator, deliberately not the parser's own one behind "rnd".
        AddFunc("random", p => RandomRange(F(p, 0), F(p, 1)));
    }

    private static float F(double[] p, int i) => (float)Arg(p, i);

    private static double Clamp(double[] p) => Mathf.Clamp(F(p, 0), F(p, 1), F(p, 2));

    /// <summary>A float in [min, max) from the shared generator.</summary>
    private static float RandomRange(float min, float max) => min + (max - min) * Random.Shared.NextSingle();
}
