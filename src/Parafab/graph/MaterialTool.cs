using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// The tool node holding a material and its texture-coordinate settings in its object's material
/// and texture records; the model's material walks hand those records to the 3D objects whose
/// "Material" input depends on the tool.
/// </summary>
public class MaterialTool : PFTool
{
    public const int DefaultTextureSize = 256;

    public PFParameter? P_Unified_Scaling;
    public PFParameter? P_uScale;
    public PFParameter? P_vScale;
    public PFParameter? P_uShift;
    public PFParameter? P_vShift;
    public PFParameter? P_Running_U;
    public PFParameter? P_Rot_Sides_Tex;
    public PFParameter? P_Rot_Caps_Tex;
    public bool unifiedScaling;
    /// <summary>The width in texels of the material's main texture when last measured.</summary>
    public int matTextureWidth = 1024;
    /// <summary>Texels of the main texture per world unit; 0 without a usable texture.</summary>
    public float texelsPerUnit = 256f;
    public bool physicsOpen;

    public override string GeneratorHandlerTypeName => "MaterialToolHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(DataType.Bool, "Unified_Scaling", true);
        po.addParameter(DataType.Float, "uScale", 5f);
        po.addParameter(DataType.Float, "vScale", 5f);
        po.addParameter(DataType.Float, "uShift", 0f);
        po.addParameter(DataType.Float, "vShift", 0f);
        po.addParameter(DataType.Bool, "Running_U", true);
        po.addParameter(DataType.Bool, "Rot_Sides_Tex", false);
        po.addParameter(DataType.Bool, "Rot_Caps_Tex", false);
        po.addParameter(new PFParameter(DataType.MaterialTool, Role.Output, "Output"));
        po.pfMat = new PFMaterial();
        po.pfTex = new PFTexCoords();
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Unified_Scaling = po.getParameter("Unified_Scaling");
        P_uScale = po.getParameter("uScale");
        P_vScale = po.getParameter("vScale");
        P_uShift = po.getParameter("uShift");
        P_vShift = po.getParameter("vShift");
        P_Running_U = po.getParameter("Running_U");
        P_Rot_Sides_Tex = po.getParameter("Rot_Sides_Tex");
        P_Rot_Caps_Tex = po.getParameter("Rot_Caps_Tex");
    }

    /// <summary>Once per pass: writes the texture settings into the object's records and measures the main texture.</summary>
    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        var po = parametricObject;
        if (po == null) return;
        unifiedScaling = P_Unified_Scaling?.boolval ?? true;
        po.pfMat ??= new PFMaterial();
        po.pfTex ??= new PFTexCoords();
        var t = po.pfTex;
        // Missing parameters read as 0 or off.
        t.scale = new Vector2(P_uScale?.val ?? 0f, P_vScale?.val ?? 0f);
        t.shift = new Vector2(P_uShift?.val ?? 0f, P_vShift?.val ?? 0f);
        t.runningU = P_Running_U?.boolval ?? false;
        t.rotateSidesTex = P_Rot_Sides_Tex?.boolval ?? false;
        t.rotateCapsTex = P_Rot_Caps_Tex?.boolval ?? false;
        setTexelsPerUnit();
    }

    /// <summary>Texels per world unit of the main texture at the u scale; 0 without a main texture or with a u scale of 0.</summary>
    public void setTexelsPerUnit()
    {
        var po = parametricObject;
        float v = 0f;
        var tex = MainTexture();
        if (tex != null && po?.pfTex != null && po.pfTex.scale.x != 0f)
        {
            matTextureWidth = tex.width;
            v = tex.width / po.pfTex.scale.x;
        }
        texelsPerUnit = v;
    }

    /// <summary>The width of the material's main texture, or 256 without one.</summary>
    public int textureSize() => MainTexture()?.width ?? DefaultTextureSize;

    private Texture? MainTexture()
    {
        var mat = parametricObject?.pfMat?.mat;
        if (mat == null || !mat.HasProperty(Material.MainTexProperty)) return null;
        return mat.GetTexture(Material.MainTexProperty);
    }

    /// <summary>With unified scaling on, a change of one texture scale sets the other directly, without a ripple.</summary>
    public override void parameterWasModified(PFParameter p)
    {
        var po = parametricObject;
        if (po == null || !(P_Unified_Scaling?.boolval ?? unifiedScaling)) return;
        if (p.m_name == "uScale") po.floatValue("vScale", p.val);
        else if (p.m_name == "vScale") po.floatValue("uScale", p.val);
    }
}
