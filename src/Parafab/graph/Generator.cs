using Engine;
using PF.Graph;

namespace PF.Generators;

/// <summary>
/// The base of every generator class: what a parametric object binds by its type name. This is
/// the object-binding core only (references to the object's parameters, the input and output
/// lists, the connection hooks and the once-per-pass control poll); generation, matrices and
/// heads build on it. A generator is never stored; it is rebuilt from its object's parameters.
/// </summary>
public abstract class Generator
{
    public PFParametricObject? parametricObject;
    public PFParameter? P_IsActive;
    public PFParameter? P_Input;
    public PFParameter? P_Output;
    public PFParameter? inputSrc_p;
    public PFParametricObject? inputSrc_po;
    public List<PFParameter>? AllInput_Ps;
    public List<PFParameter>? AllOutput_Ps;
    public bool parametersHaveBeenPolled;
    public Color GUIColor;
    public Color GUIColorPro;
    public Color ThumbnailColor;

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

    /// <summary>Adds the standard parameters of a new object.</summary>
    public virtual void init_parametricObject()
    {
        var po = parametricObject;
        if (po == null) return;
        po.createdate = DateTime.Now;
        po.assertBaseControls();
        EnsureEnabled(po);
    }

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
        var shape = getInputShape();
        if (shape != null)
        {
            if (shape.inputs != null) AllInput_Ps.AddRange(shape.inputs);
            foreach (var o in shape.outputs()) if (o != null) AllOutput_Ps.Add(o);
        }
    }

    /// <summary>Reads the control values once per generation pass.</summary>
    public virtual void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        parametersHaveBeenPolled = true;
        var po = parametricObject;
        if (po == null) return;
        po.isActive = P_IsActive == null || P_IsActive.boolval;
        inputSrc_p = P_Input?.dependsOn;
        inputSrc_po = inputSrc_p?.parent;
    }

    public virtual void connectionMadeWith(PFParameter to_p, PFParameter from_p) => pollInputParmetersAndSetUpLocalReferences();

    public virtual void connectionBrokenWith(PFParameter p) { }

    public virtual void deleteRequested() { }

    /// <summary>The value to store for a float edit of p; the base keeps it.</summary>
    public virtual float validateFloatValue(PFParameter p, float v) => v;

    public virtual void parameterWasModified(PFParameter p) { }

    public virtual void onInputMeshAttachedWithBounds(PFParametricObject po)
    {
        if (parametricObject != null) parametricObject.inputHasBeenAttached = true;
    }

    /// <summary>Recomputes the world matrices of the object and its inputs; placement comes with the object's transforms.</summary>
    public virtual void adjustWorldMatrices() { }

    public virtual GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica) => null;

    public virtual PFParameter? getPreferredOutputParameter()
    {
        var po = parametricObject;
        if (po == null) return null;
        return po.is2D() ? po.getParameter("Output", "Output Shape", "Output Spline") : po.getParameter("Output Mesh", "Output");
    }

    public virtual PFParameter? getPreferredInputParameter() =>
        parametricObject?.getParameter("Input", "Input Spline", "Input Shape", "Node Shape", "Input Mesh", "Node Mesh");

    public virtual bool hasOutputsConnected()
    {
        if (AllOutput_Ps == null) return false;
        foreach (var p in AllOutput_Ps)
            if (p.dependents.Count > 0) return true;
        return false;
    }

    /// <summary>No output feeds anything, or the object belongs to a grouper.</summary>
    public virtual bool isHead() => !hasOutputsConnected() || parametricObject?.grouper != null;

    /// <summary>Follows source links up from the input's source to the first Output parameter.</summary>
    public static PFParameter? getUpstreamSourceParameter(PFParameter? input_p)
    {
        var seen = new HashSet<PFParameter>(ReferenceEqualityComparer.Instance);
        for (var p = input_p?.dependsOn; p != null && seen.Add(p); p = p.dependsOn)
            if (p.m_ptype == PFParameter.ParameterType.Output) return p;
        return null;
    }

    public PFShape? getInputShape() => parametricObject?.getShape("Input Shape") ?? parametricObject?.getShape("Input Shapes");

    private static void EnsureEnabled(PFParametricObject po)
    {
        if (po.getParameter("Enabled") == null)
            po.addParameter(PFParameter.DataType.Bool, PFParameter.ParameterType.Base, "Enabled", true);
    }
}
