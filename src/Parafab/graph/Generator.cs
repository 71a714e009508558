using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// The base of every generator class: the behaviour a parametric object binds by its type name.
/// It creates the object's parameters when the object is new, caches references to them, reads
/// their values once per generation pass, generates, and answers where the object stands in the
/// graph. A generator is never stored; it is rebuilt from its object's parameters.
/// </summary>
public abstract partial class Generator : IGenerator
{
    public PFParametricObject? parametricObject;
    public System.Type? generatorHandlerType;
    public ConsumerType consumerType = ConsumerType.None;
    public Matrix4x4 localTranslationMatrix = Matrix4x4.identity;
    public Matrix4x4 localRotationMatrix = Matrix4x4.identity;
    public Matrix4x4 localScaleMatrix = Matrix4x4.identity;
    public Matrix4x4 localUnscaledMatrix = Matrix4x4.identity;
    public Matrix4x4 _localMatrix = Matrix4x4.identity;
    public Matrix4x4 localMatrixWithAxisRotationAndAlignment = Matrix4x4.identity;
    public PFParameter? P_IsActive;
    public PFParameter? P_Input;
    public PFParameter? P_Output;
    public List<PFParameter>? AllInput_Ps;
    public List<PFParameter>? AllOutput_Ps;
    public PFParameter? inputSrc_p;
    public PFParametricObject? inputSrc_po;
    public PFParameter? P_BoundsX;
    public PFParameter? P_BoundsY;
    public PFParameter? P_BoundsZ;
    public PFParameter? P_Axis;
    public PFParameter? P_Align_X;
    public PFParameter? P_Align_Y;
    public PFParameter? P_Align_Z;
    public PFParameter? P_JitterTranslation;
    public PFParameter? P_JitterRotation;
    public PFParameter? P_JitterScale;
    public JitterTool? jitterTranslationTool;
    public JitterTool? jitterRotationTool;
    public JitterTool? jitterScaleTool;
    public Vector3 jitterScale = Vector3.zero;
    public Axis axis = Axis.NONE;
    public float area;
    public float volume;
    public int selectedIndex = -1;
    public List<int>? selectedIndices;
    public bool has3DConsumerToGoToFirst2DConsumer;
    public List<Vector3> debugVectors = new();
    public Color GUIColor;
    public Color GUIColorPro;
    public Color ThumbnailColor;
    public bool parametersHaveBeenPolled;
    public List<PFParameter>? inputs;

    // A handler name that resolves to nothing is looked up once, not on every call.
    private bool m_handlerTypeLookedUp;

    public Matrix4x4 localMatrix { get => _localMatrix; set => _localMatrix = value; }

    public virtual string GeneratorHandlerTypeName => "GeneratorHandler";

    public virtual float minNodePaletteWidth => 175f;

    public virtual void Init() => initGUIColor();

    public virtual void initGUIColor()
    {
        GUIColor = new Color(1f, 1f, 1f, 1f);
        GUIColorPro = new Color(1f, 1f, 1f, 1f);
        ThumbnailColor = new Color(0.5f, 0.5f, 0.5f, 1f);
    }

    public void setParametricObject(PFParametricObject po)
    {
        parametricObject = po;
        Init();
    }

    /// <summary>The editor handler class named by <see cref="GeneratorHandlerTypeName"/>, looked up once.</summary>
    public System.Type? getGeneratorHandlerType()
    {
        if (generatorHandlerType != null || m_handlerTypeLookedUp) return generatorHandlerType;
        m_handlerTypeLookedUp = true;
        generatorHandlerType = ParafabUtils.PFGetType(GeneratorHandlerTypeName);
        return generatorHandlerType;
    }

    /// <summary>Adds the standard parameters of a new object.</summary>
    public virtual void init_parametricObject()
    {
        var po = parametricObject;
        if (po == null) return;
        po.createdate = DateTime.Now;
        po.assertBaseControls();
        EnsureEnabled(po);
    }

    /// <summary>Binds the cached parameter references and the lists of all inputs and outputs.</summary>
    public virtual void pollInputParmetersAndSetUpLocalReferences()
    {
        var po = parametricObject;
        if (po == null) return;
        EnsureEnabled(po);
        P_IsActive = po.getParameter("Enabled");
        P_Input = getPreferredInputParameter();
        P_Output = getPreferredOutputParameter();
        AllInput_Ps = new List<PFParameter>();
        AllOutput_Ps = new List<PFParameter>();
        foreach (var p in po.parameters)
        {
            if (p.m_ptype == PFParameter.ParameterType.Input) AllInput_Ps.Add(p);
            else if (p.m_ptype == PFParameter.ParameterType.Output) AllOutput_Ps.Add(p);
        }
        P_BoundsX = po.getParameterByBinding(Axis.X);
        P_BoundsY = po.getParameterByBinding(Axis.Y);
        P_BoundsZ = po.getParameterByBinding(Axis.Z);
        var shape = getInputShape();
        if (shape != null)
        {
            if (shape.inputs != null) AllInput_Ps.AddRange(shape.inputs);
            foreach (var o in shape.outputs()) if (o != null) AllOutput_Ps.Add(o);
        }
        P_Axis = po.getParameter("Axis");
        P_Align_X = po.getParameter("Align_X");
        P_Align_Y = po.getParameter("Align_Y");
        P_Align_Z = po.getParameter("Align_Z");
        P_JitterTranslation = po.getParameter("Jitter Translation");
        P_JitterRotation = po.getParameter("Jitter Rotation");
        P_JitterScale = po.getParameter("Jitter Scale");
    }

    /// <summary>Reads the control values once per generation pass; the model clears the flag at the start of each pass.</summary>
    public virtual void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        parametersHaveBeenPolled = true;
        var po = parametricObject;
        if (po == null) return;
        po.isActive = P_IsActive == null || P_IsActive.boolval;
        inputSrc_p = P_Input?.dependsOn;
        inputSrc_po = inputSrc_p?.parent;
        if (P_Axis != null) axis = (Axis)P_Axis.intval;
        jitterTranslationTool = JitterSource(P_JitterTranslation);
        jitterRotationTool = JitterSource(P_JitterRotation);
        jitterScaleTool = JitterSource(P_JitterScale);
    }

    private static JitterTool? JitterSource(PFParameter? p) => p?.dependsOn?.parent?.generator as JitterTool;

    public virtual void connectionMadeWith(PFParameter to_p, PFParameter from_p) => pollInputParmetersAndSetUpLocalReferences();

    public virtual void connectionBrokenWith(PFParameter p) { }

    public virtual void deleteRequested() { }

    /// <summary>Drops what the generator kept of earlier passes to reuse when its inputs come again; a whole pass starts without it.</summary>
    public virtual void clearReusedResults() { }

    /// <summary>The value to store for a float edit of p; the base keeps it.</summary>
    public virtual float validateFloatValue(PFParameter p, float v) => v;

    /// <summary>Raises P's value to min (stored in P) and returns it; def when there is no parameter.</summary>
    public virtual float validateFloatValueWithMin(PFParameter? P, float min, float def)
    {
        if (P == null) return def;
        if (P.val < min) P.val = min;
        return P.val;
    }

    public virtual void parameterWasModified(PFParameter p) { }

    /// <summary>Recomputes the object's matrices and makes the preferred output its current one.</summary>
    public virtual void preGenerate()
    {
        var po = parametricObject;
        if (po == null) return;
        po.setLocalMatrix();
        po.m_output = getPreferredOutputParameter();
    }

    public virtual GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica) => null;

    public virtual bool hasOutputsConnected()
    {
        if (AllOutput_Ps == null) return false;
        foreach (var p in AllOutput_Ps)
            if (p.dependents.Count > 0) return true;
        return false;
    }

    public virtual void clearOutputs()
    {
        if (AllOutput_Ps == null) return;
        foreach (var p in AllOutput_Ps)
        {
            p.paths = null;
            p.mesh = null;
            p.meshes = null;
        }
    }

    public virtual bool hasOutputsReady() => false;

    /// <summary>No output feeds anything, or the object belongs to a grouper.</summary>
    public virtual bool isHead() => !hasOutputsConnected() || parametricObject?.grouper != null;

    public virtual void onInputMeshAttachedWithBounds(PFParametricObject po)
    {
        if (parametricObject != null) parametricObject.inputHasBeenAttached = true;
    }

    /// <summary>The placement of the input's source inside this object's output; identity without a source.</summary>
    public virtual Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParameter input_p)
    {
        var src = input_p.dependsOn;
        return src?.parent != null ? getLocalConsumerMatrixPerInputSocket(src.parent, input_p) : Matrix4x4.identity;
    }

    public virtual Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po) =>
        getLocalConsumerMatrixPerInputSocket(input_po, null);

    /// <summary>Identity; repeaters and organizers give the placement of an input inside their output.</summary>
    public virtual Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p) => Matrix4x4.identity;

    public virtual PFParameter? getPreferredOutputParameter()
    {
        var po = parametricObject;
        if (po == null) return null;
        return po.is2D() ? po.getParameter("Output", "Output Shape", "Output Spline") : po.getParameter("Output Mesh", "Output");
    }

    public virtual PFParameter? getPreferredInputParameter() =>
        parametricObject?.getParameter("Input", "Input Spline", "Input Shape", "Node Shape", "Input Mesh", "Node Mesh");

    /// <summary>The spline, mesh and material-tool inputs, then the shapes' spline and mesh inputs; cached.</summary>
    public virtual List<PFParameter> getPreferedInputParameters(bool refresh)
    {
        if (inputs != null && inputs.Count > 0 && !refresh) return inputs;
        inputs = new List<PFParameter>();
        var po = parametricObject;
        if (po == null) return inputs;
        foreach (var p in po.parameters)
            if (p.m_ptype == PFParameter.ParameterType.Input && p.m_type is DataType.Spline or DataType.Mesh or DataType.MaterialTool)
                inputs.Add(p);
        if (po.shapes != null)
            foreach (var s in po.shapes)
                if (s.inputs != null)
                    foreach (var p in s.inputs)
                        if (p.m_ptype == PFParameter.ParameterType.Input && p.m_type is DataType.Spline or DataType.Mesh)
                            inputs.Add(p);
        return inputs;
    }

    public virtual void calculateBounds() { }

    public virtual Axis getDefaultAxis() => Axis.NONE;

    public virtual Vector3 getLocalAlignShifter() => Vector3.zero;

    /// <summary>The translation by the alignment shift.</summary>
    public Matrix4x4 getLocalAlignMatrix() => Matrix4x4.TRS(getLocalAlignShifter(), Quaternion.identity, Vector3.one);

    public PFShape? getInputShape() => parametricObject?.getShape("Input Shape") ?? parametricObject?.getShape("Input Shapes");

    public bool hasMoreThanOneDependent()
    {
        var o = getPreferredOutputParameter();
        return o != null && o.dependents.Count > 1;
    }

    /// <summary>Writes the axis into the "Axis" parameter's integer and the polled value.</summary>
    public void setAxis(Axis a)
    {
        if (P_Axis != null) P_Axis.intval = (int)a;
        axis = a;
    }

    /// <summary>Follows source links up from the input's source to the first Output parameter.</summary>
    public static PFParameter? getUpstreamSourceParameter(PFParameter? input_p)
    {
        var seen = new HashSet<PFParameter>(ReferenceEqualityComparer.Instance);
        for (var p = input_p?.dependsOn; p != null && seen.Add(p); p = p.dependsOn)
            if (p.m_ptype == PFParameter.ParameterType.Output) return p;
        return null;
    }

    private static void EnsureEnabled(PFParametricObject po)
    {
        if (po.getParameter("Enabled") == null)
            po.addParameter(PFParameter.DataType.Bool, PFParameter.ParameterType.Base, "Enabled", true);
    }
}
