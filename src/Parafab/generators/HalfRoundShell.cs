using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;

namespace PF.Generators;

/// <summary>
/// The lathe's parameters, inputs and polling, but a fixed half turn: the first section path is
/// turned through 180° about the vertical axis into one mesh. Radius, sweep, facet and texture
/// switches, caps, lips and end caps do not change it.
/// </summary>
public class HalfRoundShell : Lathe
{
    public new const float MIN_RAD = 2f;

    public override string GeneratorHandlerTypeName => "GeneratorHandler3D";

    protected override bool forcesAutoBevel => false;

    // Without end caps of its own there is nothing to shift an end-cap mesh to.
    protected override Matrix4x4 endCapInputShift => Matrix4x4.identity;

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        pf_meshes = new List<PFMesh>();
        preGenerate();
        var section = P_Section;
        if (section == null || sectionSrc_p == null || sectionSrc_po == null || !sectionSrc_po.isActive) return null;

        section.polyTree = null;
        section.thickness = 0f;
        section.offset = 0f;
        PFShape.thickenAndOffset(section, sectionSrc_p);
        var paths = section.getPaths();
        if (paths == null || paths.Count == 0) return null;

        Pather.printPath(paths[0]);
        var mesh = PFHalfRoundGenerator.generate(paths[0], segs, false, false);
        mesh.RecalculateBounds();
        pf_meshes.Add(new PFMesh(mesh, Matrix4x4.identity, po.pfMat?.mat) { name = po.Name ?? "", makerPO = po });

        GameObject? go = makeGameObjects ? po.makeGameObjectsFromPFMeshes(pf_meshes, true, true) : null;
        po.finishMultiPFMeshAndOutput(pf_meshes, renderToOutputParameter);
        setBoundaryFromPFMeshes(pf_meshes);
        return go;
    }
}
