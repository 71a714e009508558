using Engine;
using PF.Geometry;

namespace PF.Graph;

/// <summary>
/// A draggable point, angle, circle or position of one parametric object. Its place is kept as
/// expression texts over the object's parameters, so it follows the object when they change;
/// dragging it runs its assignment lines, which write the object's parameters and ripple them.
/// Evaluated values are cached; a cache below <see cref="NotComputedLimit"/> is not computed yet.
/// </summary>
public partial class PFHandle
{
    /// <summary>What a cache holds before its first evaluation.</summary>
    public const float NotComputed = -999999f;

    /// <summary>A cache below this value counts as not computed.</summary>
    public const float NotComputedLimit = -999998f;

    public string m_guid = PFParameter.NewGuid();
    [NotStored] public PFParametricObject? parametricObject;
    public string? handleType;
    public Axis axis = Axis.Y;
    [NotStored] public PFHandleRuntimeAlias? runtimeHandle;
    [NotStored] public IRuntimeHandleView? runtimeHandleBehavior;
    public HandleType m_type = HandleType.Point;
    public string Name = "Handle";
    public bool exposeForRuntime;
    public Color color = new(1f, 0f, 0f, 1f);
    public string cen_x = "0";
    public string cen_y = "0";
    public string cen_z = "0";
    public string pos_x = "0";
    public string pos_y = "0";
    public string pos_z = "0";
    public Vector3 positionCache = new(NotComputed, NotComputed, NotComputed);
    public string radius = "1";
    public float radiusCache = NotComputed;
    public string tangent = "16";
    public float tangentCache = NotComputed;
    public string angle = "0";
    public float angleCache = NotComputed;
    public string? len;
    public float lenCache = NotComputed;
    public float X;
    public float Y;
    public float Z;
    public bool positionHasBeenReset;
    public List<string>? expressions;
    public string[]? param;
    public string[]? descrip;
    [NotStored] public bool isEditing;

    public PFHandle() { }

    /// <summary>A handle of that name, bound to no object.</summary>
    public PFHandle(string name) { Name = name; }

    public PFHandle(PFParametricObject? po) { parametricObject = po; }

    /// <summary>
    /// A handle from the arguments of a script's handle line, the keyword first: kind, the three
    /// position expressions, for an "angle" its angle and length, then "name=description" pairs.
    /// Fewer than five arguments leave the defaults, unbound.
    /// </summary>
    public PFHandle(PFParametricObject? po, string[]? args)
    {
        if (args == null || args.Length < 5) return;
        parametricObject = po;
        handleType = args[1];
        pos_x = args[2];
        pos_y = args[3];
        pos_z = args[4];
        int start = 5;
        if (args[1] == "angle")
        {
            // An angle line short of its angle or length keeps the defaults for what is missing.
            if (args.Length < 7)
                Log.Warning($"{po?.Name}: handle line \"{string.Join(' ', args)}\" needs an angle and a length; the missing ones keep their defaults");
            if (args.Length > 5) angle = args[5];
            if (args.Length > 6) len = args[6];
            start = 7;
        }
        int n = Math.Max(0, args.Length - start);
        param = new string[n];
        descrip = new string[n];
        for (int i = 0; i < n; i++)
        {
            string a = args[start + i] ?? "";
            param[i] = "";
            descrip[i] = "";
            int eq = a.IndexOf('=');
            if (eq > 0)
            {
                param[i] = a[..eq];
                descrip[i] = a[(eq + 1)..];
            }
        }
    }

    /// <summary>The handle's GUID, made and kept on first read when it has none.</summary>
    public string Guid
    {
        get => string.IsNullOrEmpty(m_guid) ? (m_guid = PFParameter.NewGuid()) : m_guid;
        set => m_guid = value;
    }

    public HandleType Type { get => m_type; set => m_type = value; }

    public static bool IsComputed(float cache) => !(cache < NotComputedLimit);

    /// <summary>
    /// A new, unbound handle with a new GUID carrying this one's name, kind, expressions and a
    /// copy of its assignment lines (empty when this one has none).
    /// </summary>
    public PFHandle clone() => new()
    {
        Name = Name,
        m_type = m_type,
        pos_x = pos_x,
        pos_y = pos_y,
        pos_z = pos_z,
        radius = radius,
        tangent = tangent,
        angle = angle,
        len = len,
        expressions = expressions == null ? new List<string>() : new List<string>(expressions),
    };

    public override string ToString() => $"{parametricObject?.Name}.{Name} ({m_type})";
}
