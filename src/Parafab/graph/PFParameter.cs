/*
 * Holds the state of one graph parameter: a value field per kind, limits, geometry settings and
 * links to other parameters. m_type tells readers which value field counts, and nothing here
 * checks that the field being written matches it. The plain property setters only store; clamping,
 * the altered event and the spread to other parameters come from setValue and the ripple methods,
 * which use the limits, expressions and relations kept here. Runtime links are not stored, so
 * after loading they must be rebound before a ripple can reach other parameters through them.
 */
using Engine;
using PF.Geometry;

namespace PF.Graph;

/// <summary>
/// The graph's typed value. It belongs to one parametric object, has its own GUID, a role that
/// decides where the object files it and a data type that decides which value field is live.
/// Links to other graph elements are not stored; they are rebound from keys after loading.
/// </summary>
public partial class PFParameter : PFNode
{
    /// <summary>
    /// A ripple records this string for each parameter it enters and refuses a second entry, so two
    /// parameters sharing a GUID would count as one.
    /// </summary>
    public string m_guid = NewGuid();
    [field: NotStored] public event ParameterAltered? WasAltered;
    /// <summary>
    /// Changing the type converts nothing: an Int holding 7 that becomes Float is then read from
    /// val, which is 0 unless it was set.
    /// </summary>
    public DataType m_type;
    public bool isEditable = true;
    public ParameterType m_ptype = ParameterType.GeometryControl;
    public Axis axis;
    public LineType lineType;
    public bool exposeAsInterface;
    public float perlinScale = 1f;
    public float perlinVariance = 3f;
    /// <summary>
    /// Float and integer ripples run these lines in order, and a target is entered once per ripple:
    /// "a=1" followed by "a=2" leaves a float a at 1.
    /// </summary>
    public List<string> expressions = new();
    /// <summary>
    /// Mark of the last flag propagation that set this parameter. A call carrying the same mark
    /// returns at once, so each new propagation needs a new mark.
    /// </summary>
    [NotStored] public string? ripple_guid;
    [NotStored] public bool isDisplayed;
    [NotStored] public List<PFParameter>? _parameters;
    public float val;
    public int intval = 1;
    public Color colorVal;
    public Vector3 vector3;
    public Plane m_plane;
    public List<float>? floats;
    public string? StringVal;
    public List<string>? optionLabels;
    public AnimationCurve? animationCurve;
    public Rigidbody? rigidbody;
    public bool boolval;
    public float m_margin;
    /// <summary>
    /// The float limits apply at the entry point, not in each step: with max 10000 a typed 12000 is
    /// cut to 10000, while 12000 arriving from an expression is stored whole.
    /// </summary>
    public float max = 10000f;
    public float min = -10000f;
    public int intmax = 10000;
    /// <summary>
    /// Unlike intmax, this limit holds in every integer step: with limits 3 and 32, a rippled 1
    /// becomes 3 but a rippled 40 stays 40.
    /// </summary>
    public int intmin = -10000;
    public Axis sizeBindingAxis;
    public PFSpline? _spline;
    public bool flipX;
    public bool reverse;
    public bool symmetry;
    public float symSeperation;
    public float breakGeom;
    public float breakNorm = 60f;
    public float roundness;
    public float offset;
    public float thickness;
    [NotStored] public PFParameter? roundness_p;
    [NotStored] public PFParameter? offset_p;
    [NotStored] public PFParameter? wallthick_p;
    public bool hasThickness;
    public float seglen = 10f;
    public float subdivision;
    public ShapeState shapeState;
    public bool drawClosed;
    public MergeType mergeType;
    public PolyType polyType;
    public JoinType joinType = JoinType.jtMiter;
    public EndType endType = EndType.etClosedPolygon;
    public OpenEndType openEndType;
    public float arcTolerance = 50f;
    public ClipType clipType = ClipType.ctIntersection;
    [NotStored] public List<List<IntPoint>>? controlPaths;
    [NotStored] public List<List<IntPoint>>? transformedControlPaths;
    [NotStored] public List<List<IntPoint>>? paths;
    [NotStored] public PolyTree? polyTree;
    [NotStored] public Clipper? clipper;
    [NotStored] public List<List<IntPoint>>? transformedButUnscaledOutputPaths;
    [NotStored] public List<List<IntPoint>>? transformedAndScaledButNotOffsetdOutputPaths;
    [NotStored] public List<List<IntPoint>>? transformedFullyAndOffsetdButNotThickenedOutputPaths;
    public float area;
    public float volume;
    [NotStored] public Mesh? m_mesh;
    [NotStored] public List<PFMesh>? _meshes = new();
    public bool hasInputSocket = true;
    public bool hasOutputSocket = true;
    [NotStored] public bool isEditing;
    [NotStored] public bool shouldFocus;
    [NotStored] public bool to_delete;
    public bool negativeOfDependsValue;
    /// <summary>
    /// The stored form of the link, which remapGuids rewrites when a copy gets new GUIDs; dependsOn
    /// is the runtime reference.
    /// </summary>
    public string? dependsOnKey;
    [NotStored] public PFParametricObject? parent;
    [NotStored] public PFParameter? dependsOn;
    public bool dependsOnCurveIsVisible;
    public Vector2 inputGUIPosition;
    public Vector2 dependsOnSrcGUIPosition;
    public bool isDependent;
    [NotStored] public List<PFParameter> dependents = new();
    /// <summary>
    /// A ripple takes expression_AB when this parameter is pA and expression_BA otherwise, so a
    /// relation listed here must have this parameter as one of its ends.
    /// </summary>
    [NotStored] public List<PFRelation> m_relations = new();

    public static string NewGuid() => System.Guid.NewGuid().ToString("D");

    public PFParameter() : base("new") { m_type = DataType.Float; }

    public PFParameter(string name) : base(name) { m_type = DataType.Float; }

    /// <summary>
    /// The value is kept as given, even outside the limits.
    /// </summary>
    public PFParameter(string name, float value, float minimum, float maximum) : base(name)
    {
        m_type = DataType.Float;
        val = value;
        min = minimum;
        max = maximum;
    }

    /// <summary>An integer parameter limited to 3 through 32.</summary>
    public PFParameter(string name, int value) : this(name, value, 3, 32) { }

    /// <summary>
    /// The literal's type picks the overload: 5 with integer limits makes an Int parameter, 5f
    /// makes a Float one.
    /// </summary>
    public PFParameter(string name, int value, int minimum, int maximum) : base(name)
    {
        m_type = DataType.Int;
        intval = value;
        intmin = minimum;
        intmax = maximum;
    }

    public PFParameter(string name, bool flag) : base(name)
    {
        m_type = DataType.Bool;
        boolval = flag;
    }

    public PFParameter(DataType type, string name) : base(name) { m_type = type; }

    public PFParameter(DataType type, string name, bool inputSocket, bool outputSocket) : base(name)
    {
        m_type = type;
        hasInputSocket = inputSocket;
        hasOutputSocket = outputSocket;
    }

    /// <summary>An Output of data type Plane or Mesh gets no input socket.</summary>
    public PFParameter(DataType type, ParameterType role, string name) : base(name)
    {
        m_type = type;
        m_ptype = role;
        // The "or" belongs to the pattern, so the role test covers both types: a Mesh with the
        // role Input keeps its input socket.
        if (role == ParameterType.Output && type is DataType.Plane or DataType.Mesh) hasInputSocket = false;
    }

    public string Guid { get => m_guid; set => m_guid = value; }
    public DataType Type { get => m_type; set => m_type = value; }
    public ParameterType PType { get => m_ptype; set => m_ptype = value; }
    public float FloatVal { get => val; set => val = value; }
    public int IntVal { get => intval; set => intval = value; }
    public Plane plane { get => m_plane; set => m_plane = value; }
    public float Margin { get => m_margin; set => m_margin = value; }
    /// <summary>A linked parameter reads its source's polyline and keeps it as its own too.</summary>
    public PFSpline? spline
    {
        get
        {
            // Reading has a side effect: it walks up the source chain and overwrites each linked
            // parameter's own polyline, even with null. The chain must have no loop, or the
            // recursion would not end.
            if (dependsOn != null) _spline = dependsOn.spline;
            return _spline;
        }
        set => _spline = value;
    }
    public Mesh? mesh { get => m_mesh; set => m_mesh = value; }
    public List<PFMesh>? meshes { get => _meshes; set => _meshes = value; }
    public PFParametricObject? Parent { get => parent; set => parent = value; }

    /// <summary>Setting the source also sets whether the parameter is dependent.</summary>
    public PFParameter? DependsOn
    {
        get => dependsOn;
        set
        {
            // Only this side of the link changes; the source's dependents list must be updated by
            // the caller. Writing the dependsOn field directly would leave isDependent as it was.
            dependsOn = value;
            isDependent = value != null;
        }
    }

    public List<PFParameter> Dependents { get => dependents; set => dependents = value; }
    public List<PFRelation> relations { get => m_relations; set => m_relations = value; }

    public List<PFParameter> parameters
    {
        get => _parameters ??= new List<PFParameter>();
        set => _parameters = value;
    }

    /// <summary>The name expressions use for this parameter.</summary>
    public string guidAsEpressionKey => ParafabUtils.guidToKey(m_guid);

    /// <summary>
    /// The match is exact and case-sensitive, and the first of several equal names wins.
    /// </summary>
    public PFParameter? getParameter(string name)
    {
        // Tests the field because reading the parameters property would create an empty list.
        if (_parameters == null) return null;
        foreach (var p in _parameters)
            if (string.Equals(p.m_name, name, StringComparison.Ordinal)) return p;
        return null;
    }

    /// <summary>
    /// Handlers run synchronously inside the ripple step, after the new value is set but before the
    /// owner is marked altered.
    /// </summary>
    public void sendWasAlteredEvent() => WasAltered?.Invoke();

    public bool hasRelations() => m_relations != null && m_relations.Count > 0;

    public bool hasExpressions() => expressions != null && expressions.Count > 0 && !string.IsNullOrEmpty(expressions[0]);

    public override string ToString() => GetType().FullName!;
}
