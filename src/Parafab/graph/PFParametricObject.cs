/*
 * Holds the state of one graph object, which its transform, script, source and value methods
 * share. setLocalMatrix combines the generator's matrices with the position parameters and stores
 * localMatrix and worldMatrix; the centre and thumbnail camera positions are computed from
 * localMatrix, so they are only current after it has run. A script run leaves its variables in
 * vars and its closed state in isClosed. The selection walk follows the parameters' sources
 * upstream and records this object in each one's selectedConsumer.
 */
using Engine;
using PF.Generators;
using PF.Geometry;

namespace PF.Graph;

/// <summary>
/// The node of a model's graph: it owns its typed parameters in one ordered list filed under a
/// few control nodes by role, its shapes, its handles and a generator chosen by type name.
/// Fields marked not stored are absent after loading until the model relinks the graph.
/// </summary>
public partial class PFParametricObject : PFNode
{
    /// <summary>
    /// While this is null, the scale falls back to (1, 1, 1), the alignment shift to zero and the
    /// 3D axis rotation to identity. getAxisRotationMatrix dereferences it without a test once
    /// is2D() is true.
    /// </summary>
    [NotStored] public Generator? m_generator;
    [NotStored] public System.Type? generatorType;
    public bool isActive = true;
    public bool isMini = true;
    public bool displayMeshRenderOptions;
    public bool noMeshRenderer;
    // Renderer settings kept with the object in the engine's numbering (1: blend probes, on, per object).
    public int lightProbeUsage = 1;
    public int reflectionProbeUsage = 1;
    public int shadowCastingMode = 1;
    public bool receiveShadows = true;
    public int motionVectorGenerationMode = 1;
    public bool displayFlagsTagsLayers;
    [NotStored] public bool isAltered;
    public PFSpline spline = new();
    /// <summary>
    /// Positions here leave out the object's translation. getTransformedCurve adds it to new
    /// points: with Trans_X 3 and Trans_Y 0, a point at (1, 2) comes out at (4, 2) and this list is
    /// unchanged.
    /// </summary>
    public List<CurveControlPoint2D> curve = new();
    public Curve3D curve3D = new();
    public List<List<IntPoint>>? paths;
    public bool splitConcaveShapes;
    public Texture2D? imageData;
    public string m_guid = PFParameter.NewGuid();
    public string? m_type;
    public Matrix4x4 worldDisplayMatrix;
    public GameObject? prototypeGameObject;
    public GameObject? prototypeGameObjectForNode;
    public bool displayPrototypes;
    public string? grouperKey;
    [NotStored] public PFParametricObject? _grouper;
    [NotStored] public List<PFParametricObject>? groupees = new();
    [NotStored] public bool groupeesVisible;
    /// <summary>
    /// Kept before the axis and local matrix are applied. getBoundsAdjustedForAxis permutes a copy:
    /// for Axis.X a size of (2, 3, 4) becomes (3, 4, 2).
    /// </summary>
    public Bounds m_bounds;
    public Mesh? boundsMesh;
    public Vector3 m_margin;
    /// <summary>
    /// Rewritten as a whole by setLocalMatrix, so a value assigned by hand lasts only until the
    /// next call. For a 2D object it starts from the generator's own matrix, with identity put in
    /// its place when that holds NaN or has almost no scale.
    /// </summary>
    public Matrix4x4 localMatrix = Matrix4x4.identity;
    /// <summary>
    /// The model's local-to-world matrix times localMatrix, as of the last setLocalMatrix. It
    /// doesn't follow a later move of the model by itself, and it has no identity default before
    /// the first call.
    /// </summary>
    public Matrix4x4 worldMatrix;
    public List<PFShape>? shapes;
    public PFStaticEditorFlags pfStaticEditorFlags = PFStaticEditorFlags.LightmapStatic;
    public string? tag = "Untagged";
    public int layer;
    public Terrain? terrain;
    [NotStored] public float[,]? heightsOrig;
    [NotStored] public PFParameter? m_output;
    [NotStored] public GameObject? lastGameObjectCreated;
    public bool hasInputsConnected;
    public bool combineMeshes;
    public ColliderType colliderType = ColliderType.Box;
    public bool isTrigger;
    public bool isRigidbody;
    public bool isKinematic;
    public float drag;
    public float angularDrag;
    [NotStored] public int m_stats_VertCount;
    [NotStored] public int m_stats_TriangleCount;
    public bool isInitialized;
    public Vector2 codeScrollPosition;
    public PFMaterial? pfMat;
    public PFTexCoords? pfTex;
    [NotStored] public MaterialTool? materialTool;
    public Material? _mat;
    public GameObject? prefab;
    public string? basedOnAssetWithGUID;
    [NotStored] public string? readIntoLibraryFromRelativePFOBJPath;
    public string? author;
    public string? tags;
    public Matrix4x4 transMatrix = Matrix4x4.identity;
    public Matrix4x4 consumerMatrix = Matrix4x4.identity;
    /// <summary>
    /// Set on each source by the upstream selection walk, and refreshed by setLocalMatrix for 2D
    /// objects. While it is set, a 2D object skips its own axis rotation and alignment, because the
    /// consumer places it.
    /// </summary>
    [NotStored] public PFParametricObject? _selectedConsumer;
    [NotStored] public string? selectedConsumerAddress;
    [NotStored] public PFGameObject? selectedPFGO;
    public string? code;
    [NotStored] public string codeWarning = "";
    [NotStored] public List<PFMesh>? temporaryOutputMeshes;
    public Rect startRect = new(100f, 100f, 100f, 100f);
    [NotStored] public bool revealControls;
    [NotStored] public bool revealHandles = true;
    public int codeWindowHeight = 300;
    public Rect codeWindowRectLocal;
    public float minHeight;
    public float outputEndHeight;
    [NotStored] public int guiWindowId;
    [NotStored] public bool focusMe;
    public bool inputHasBeenAttached;
    public float sortval = 10000f;
    public DateTime createdate;
    public DateTime modifydate;
    public List<string>? categories;
    public List<string>? genres;
    public bool useSplineInputs;
    public List<PFParameter>? splineInputs;
    public bool useMeshInputs;
    public List<PFParameter>? meshInputs;
    [NotStored] public PFNode? baseControls;
    /// <summary>
    /// getControlParameter searches these children before the parameter list, so they decide which
    /// flag a script test sees.
    /// </summary>
    [NotStored] public PFNode? inputControls;
    [NotStored] public PFNode? positionControls;
    [NotStored] public PFNode? _textureControls;
    [NotStored] public PFNode? geometryControls;
    [NotStored] public PFNode? outputsNode;
    /// <summary>
    /// setVar overwrites an entry of the same name and creates the dictionary again if it is null.
    /// Names are case-sensitive.
    /// </summary>
    [NotStored] public Dictionary<string, float> vars = new();
    /// <summary>
    /// Change it through SetClosed when the output must agree, since that also sets the output
    /// parameter's shapeState; assigning the field alone doesn't.
    /// </summary>
    public bool isClosed = true;
    /// <summary>
    /// Order matters: the GUID and axis lookups scan from the front and return the first match.
    /// </summary>
    public List<PFParameter> parameters = new();
    public List<PFHandle>? m_handles;
    public bool includeInSidebarMenu = true;
    public bool showSubpartHandles = true;
    public bool m_showControls;
    public bool m_showHandles;
    public bool m_showLogic;
    public bool m_showPhysics;
    public bool showShapes;
    public bool hasCustomLogic;
    public bool hasDerivedValues;
    [NotStored] public bool m_isEditing;
    [NotStored] public bool m_codeIsDirty;
    [NotStored] public string? genID;
    public int iterationsForGenID;
    public string lastGeneratedGenId = "";
    [NotStored] public List<PFParameter>? parameterCache;
    [NotStored] public Bounds boundsCache;
    [NotStored] public List<PFParametricObject>? subnodes;
    public string? stowTraversal_GUID;
    public string? hereditaryTransformGUID;
    public string? consumersTransformGUID;
    public bool inputsStowed;
    [NotStored] public string? selectedSubItemAddress;
    public ThumbnailState thumbnailState = ThumbnailState.Open;
    /// <summary>
    /// getThumbnailCameraPosition creates this when null and overwrites its radius on each call, so
    /// a radius set elsewhere doesn't last.
    /// </summary>
    public PFCamera? cameraSettings = new();
    public Color thumbnailLineColor;
    public Texture2D? thumbnail;
    public bool isSpriteGenerator;
    public string documentationURL = "";
    [NotStored] public List<PFParameter>? inputs;

    /// <summary>
    /// From here to GenID the properties are second names for the fields: both read and write the
    /// same storage, and setting one triggers no ripple or matrix update.
    /// </summary>
    public Generator? generator { get => m_generator; set => m_generator = value; }
    public string Guid { get => m_guid; set => m_guid = value; }
    public string? GeneratorTypeString { get => m_type; set => m_type = value; }
    public PFParametricObject? grouper { get => _grouper; set => _grouper = value; }
    public Bounds bounds { get => m_bounds; set => m_bounds = value; }
    public Vector3 margin { get => m_margin; set => m_margin = value; }
    public PFParameter? Output { get => m_output; set => m_output = value; }
    public int stats_VertCount { get => m_stats_VertCount; set => m_stats_VertCount = value; }
    public int stats_TriangleCount { get => m_stats_TriangleCount; set => m_stats_TriangleCount = value; }
    public Material? Mat { get => _mat; set => _mat = value; }
    public PFParametricObject? selectedConsumer { get => _selectedConsumer; set => _selectedConsumer = value; }
    public PFNode? textureControls { get => _textureControls; set => _textureControls = value; }
    public bool showControls { get => m_showControls; set => m_showControls = value; }
    public bool showHandles { get => m_showHandles; set => m_showHandles = value; }
    public bool showLogic { get => m_showLogic; set => m_showLogic = value; }
    public bool showPhysics { get => m_showPhysics; set => m_showPhysics = value; }
    public bool isEditing { get => m_isEditing; set => m_isEditing = value; }
    public bool codeIsDirty { get => m_codeIsDirty; set => m_codeIsDirty = value; }
    public string? GenID { get => genID; set => genID = value; }

    /// <summary>
    /// Reading replaces a null field with an empty list, so callers can add to the result at once.
    /// Setting null makes the next read start a new list.
    /// </summary>
    public List<PFParametricObject> Groupees { get => groupees ??= new List<PFParametricObject>(); set => groupees = value; }

    /// <summary>
    /// A read changes the stored field too: m_handles starts null and becomes an empty list, which
    /// a null test on the field will notice.
    /// </summary>
    public List<PFHandle> handles { get => m_handles ??= new List<PFHandle>(); set => m_handles = value; }

    /// <summary>
    /// A null type prints as nothing, so an object named Leg without one gives "Leg ()".
    /// </summary>
    public override string ToString() => $"{m_name} ({m_type})";
}
