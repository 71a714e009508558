/*
 * Declares the core state that the model's other methods share: the objects, relations, indexes,
 * aliases and material defaults. Fields marked NotStored are working state that has to be rebuilt
 * for a loaded model, while the rest belongs to the stored model. Several collections may be null
 * in their field and are made by the property on first read, so callers should go through the
 * property.
 */
using Engine;
using PF.Geometry;
using PF.Graph;

namespace PF.Model;

/// <summary>
/// The model component: owns one graph of parametric objects, its indexes by GUID, its alias
/// lists, its relations, its altered lists and its render list. Links inside the stored graph
/// are GUID keys that <see cref="cleanGraph"/> turns back into references.
/// </summary>
public partial class PFModel : Behaviour, IPFModel
{
    /// <summary>
    /// Length of the pfRenderMeshes array, which each model allocates in full when it is
    /// constructed.
    /// </summary>
    public const int RenderListSize = 10000;
    public const int RenderListLimit = 5000;

    public string m_guid = PFParameter.NewGuid();
    public PrecisionLevel precisionLevel = PrecisionLevel.Meter;
    public float segmentReductionFactor = 1f;
    public bool canRegenerate = true;
    public bool automaticModelRegeneration = true;
    public bool isDirty;
    public bool doRemapMaterials;
    [NotStored] public PFParameter? latestEditedParameter;
    [NotStored] public int pfRenderMeshCount;
    [NotStored] public PFMesh?[] pfRenderMeshes = new PFMesh?[RenderListSize];
    [NotStored] public PFMeshCache? pfmeshCache;
    [NotStored] public List<PFParametricObject>? AlteredPOs;
    [NotStored] public List<PFParametricObject>? AlteredHeadPOs;
    /// <summary>
    /// When this is null or empty, renderThumbnails falls back to all of parametricObjects.
    /// </summary>
    [NotStored] public List<PFParametricObject>? visitedPOs;
    public List<PFParametricObject> parametricObjects = new();
    /// <summary>
    /// Can be null despite the initializer; relate makes a new list then, and the other relation
    /// methods treat null as empty.
    /// </summary>
    public List<PFRelation>? relations = new();
    [NotStored] public Dictionary<string, PFParameter>? m_indexedParameters;
    public List<PFParameterAlias>? m_exposedParameterAliases;
    [NotStored] public Dictionary<string, PFHandle>? m_indexedHandles;
    [NotStored] public GameObject? m_RuntimeHandlePrefab_PlanarKnob;
    public List<PFHandleRuntimeAlias>? m_runtimeHandleAliases;
    /// <summary>
    /// The group is stored by this GUID only; the object reference in the next field is not stored.
    /// </summary>
    public string? currentWorkingGroupPOGUID;
    [NotStored] public PFParametricObject? currentWorkingGroupPO;
    [NotStored] public CycleList<GenerNode> selectedGenerNodeAncestry = new();
    public Material? _mat;
    public PFMaterial? pfMat;
    public PFTexCoords? pfTex;
    public static Material? defaultMaterial { get => PFMaterial.defaultMaterial; set => PFMaterial.defaultMaterial = value; }
    public static PhysicMaterial? defaultPhysicMaterial { get => s_defaults.Get().physicMaterial; set => s_defaults.Get().physicMaterial = value; }
    private sealed class Defaults { internal PhysicMaterial? physicMaterial; }
    /// <summary>
    /// Holds the default physic material behind a static property, so its value comes from
    /// whichever Defaults instance Get returns.
    /// </summary>
    private static readonly WorldLocal<Defaults> s_defaults = new(() => new Defaults());
    public static float defaultDensity = 1f;
    public int lastProtypeID = 1;
    [NotStored] public GameObject? _runtimeHandlesGameObjects;
    [NotStored] public GameObject? _prototypeGameObjects;

    /// <summary>The model's GUID; it cannot be replaced from outside.</summary>
    public string Guid { get => m_guid; set { } }

    /// <summary>
    /// The getter only guarantees a dictionary and does not fill it, so an empty result does not
    /// prove that the graph has no parameters.
    /// </summary>
    public Dictionary<string, PFParameter> indexedParameters => m_indexedParameters ??= new Dictionary<string, PFParameter>();

    public Dictionary<string, PFHandle> indexedHandles => m_indexedHandles ??= new Dictionary<string, PFHandle>();

    /// <summary>
    /// Unlike the two indexes above, the alias lists are stored with the model, so they cannot be
    /// treated as a disposable cache.
    /// </summary>
    public List<PFParameterAlias> exposedParameterAliases => m_exposedParameterAliases ??= new List<PFParameterAlias>();

    public List<PFHandleRuntimeAlias> runtimeHandleAliases => m_runtimeHandleAliases ??= new List<PFHandleRuntimeAlias>();

    public GameObject? RuntimeHandlePrefab_PlanarKnob { get => m_RuntimeHandlePrefab_PlanarKnob; set => m_RuntimeHandlePrefab_PlanarKnob = value; }

    /// <summary>The model's own material, made with the default lit shader when it has none.</summary>
    public Material? Mat
    {
        // The first read creates the material and keeps it in _mat, so later reads return the same
        // one; "Specular" is tried only when "Standard" is not found. Setting Mat to null makes
        // the next read create another.
        get => _mat ??= new Material(Shader.Find("Standard") ?? Shader.Find("Specular")) { name = "PFModel Default" };
        set => _mat = value;
    }
}
