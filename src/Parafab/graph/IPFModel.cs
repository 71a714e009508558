using Engine;
using PF.Geometry;

namespace PF.Graph;

/// <summary>
/// What the graph needs of the model that holds it: its scene place, settings, lookups, edits
/// and the hooks a generation pass reports through. The model implements it, so the graph never
/// names the model's own type.
/// </summary>
public interface IPFModel
{
    string Guid { get; }
    GameObject gameObject { get; }
    Transform transform { get; }

    PFMaterial? pfMat { get; }
    PFTexCoords? pfTex { get; }
    float segmentReductionFactor { get; }

    List<PFParametricObject> parametricObjects { get; }
    List<PFParametricObject>? selectedPOs { get; }
    PFParametricObject? currentWorkingGroupPO { get; }
    PFParameter? latestEditedParameter { get; set; }
    List<PFParametricObject>? visitedPOs { get; set; }
    List<PFParametricObject>? AlteredPOs { get; }
    Dictionary<string, PFHandle> indexedHandles { get; }
    List<PFHandleRuntimeAlias> runtimeHandleAliases { get; }

    /// <summary>The integer scale of this model's paths; conversions outside a pass go through it.</summary>
    int pathScale { get; }
    Utilities.PrecisionScope usePathScale();
    Vector2 toWorld(IntPoint p);
    IntPoint toInt(Vector2 v);

    PFParametricObject? getParametricObjectByGUID(string? g);
    PFParameter? getParameterByGUID(string? guidKey);
    /// <summary>The loaded model of that GUID, for keys that name another model.</summary>
    IPFModel? modelWithGUID(string? guid);
    bool isSelected(PFParametricObject po);
    void selectPO(PFParametricObject? po);
    /// <summary>Records a click on a generated object: its marker and the transform chain above it.</summary>
    void setClickSelection(PFGameObject marker, CycleList<Transform> ancestry);

    PFRelation? relate(PFParameter? pA, PFParameter? pB);
    void unrelate(PFRelation? relation);
    void cleanGraph();
    PFParametricObject? createNode(string nodeName, bool panTo, PFParametricObject? basedOnPO, float pos_x, float pos_y);
    void deletePO(PFParametricObject? po);
    void addAndRigUp(List<PFParametricObject> poList, List<PFRelation>? relList);
    GameObject createNewPrototypeGameObject();

    void isAltered();
    void setAltered(PFParametricObject po);
    void setAlteredHead(PFParametricObject po);
    void autobuild();
    void addPFMeshes(List<PFMesh>? meshes);
}
