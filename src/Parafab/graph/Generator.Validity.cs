using Engine;
using PF.Graph;

namespace PF.Generators;

public abstract partial class Generator
{
    /// <summary>
    /// Checks and repairs p's float value: a translation that is not finite becomes 0; a rotation
    /// likewise and is then taken modulo 360 (sign kept); a scale that is not finite becomes 1 and
    /// is then clamped to [0.2, 5]. False when the value had to be replaced.
    /// </summary>
    public static bool assertFloatValidity(ValidityType vtype, PFParameter? p)
    {
        if (p == null) return false;
        bool finite = float.IsFinite(p.val);
        switch (vtype)
        {
            case ValidityType.Translation:
                if (!finite) p.val = 0f;
                return finite;
            case ValidityType.Rotation:
                if (!finite) p.val = 0f;
                p.val %= 360f;
                return finite;
            case ValidityType.Scaling:
                if (!finite) p.val = 1f;
                p.val = Math.Clamp(p.val, 0.2f, 5f);
                return finite;
            default:
                return true;
        }
    }

    /// <summary>False when a component is not a number or all four are 0.</summary>
    public static bool quaternionIsValid(Quaternion q)
    {
        float sum = q.x + q.y + q.z + q.w;
        if (float.IsNaN(sum)) return false;
        return !(q.x == 0f && q.y == 0f && q.z == 0f && q.w == 0f);
    }
}
