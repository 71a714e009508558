using Engine;
using PF.Geometry;
using PF.Graph;

namespace PF.Model;

// The graph reaches its model only through IPFModel; the stored fields stay fields here so that
// scene files keep their shape, and the interface reads them through these members.
public partial class PFModel
{
    PFMaterial? IPFModel.pfMat => pfMat;
    PFTexCoords? IPFModel.pfTex => pfTex;
    float IPFModel.segmentReductionFactor => segmentReductionFactor;
    List<PFParametricObject> IPFModel.parametricObjects => parametricObjects;
    List<PFParametricObject>? IPFModel.selectedPOs => selectedPOs;
    PFParametricObject? IPFModel.currentWorkingGroupPO => currentWorkingGroupPO;
    PFParameter? IPFModel.latestEditedParameter { get => latestEditedParameter; set => latestEditedParameter = value; }
    List<PFParametricObject>? IPFModel.visitedPOs { get => visitedPOs; set => visitedPOs = value; }
    List<PFParametricObject>? IPFModel.AlteredPOs => AlteredPOs;

    IPFModel? IPFModel.modelWithGUID(string? guid) => getModelWithGUID(guid);
}
