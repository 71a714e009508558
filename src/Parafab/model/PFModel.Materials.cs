using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    public const int MaterialWalkLimit = 25;

    /// <summary>Makes the model's default material record and gives it a material when it has none.</summary>
    public void assertDefaultMaterial()
    {
        pfMat ??= new PFMaterial();
        if (pfMat.mat != null) return;
        pfMat.mat = Mat ?? defaultMaterial;
        pfMat.physMat = defaultPhysicMaterial;
        pfMat.density = defaultDensity;
    }

    /// <summary>
    /// The enable-time material step: default records, then material tools that only hold their
    /// stored material adopt it, and the settings are handed down again when one did.
    /// </summary>
    public void setUpMaterialsOnEnable()
    {
        if (pfMat == null) pfMat = new PFMaterial { mat = Mat };
        pfTex ??= new PFTexCoords();
        foreach (var po in parametricObjects)
        {
            if (po?.generator is not ITools || po.generator.GetType().Name != "MaterialTool") continue;
            if (po.pfMat?.mat != null || po._mat == null) continue;
            po.pfMat ??= new PFMaterial();
            po.pfMat.mat = po._mat;
            doRemapMaterials = true;
        }
        if (doRemapMaterials) remapMaterialTools();
    }

    /// <summary>Hands material and texture settings upstream from every head object.</summary>
    public void remapMaterialTools()
    {
        foreach (var po in getAllHeadPOs())
        {
            setPFMatRecursive(po, 0, null);
            setPFTexRecursive(po, 0, null);
        }
        doRemapMaterials = false;
    }

    /// <summary>Ungrouped objects with a generator whose outputs feed nothing.</summary>
    public List<PFParametricObject> getAllHeadPOs()
    {
        var list = new List<PFParametricObject>();
        foreach (var po in parametricObjects)
            if (po?.generator != null && po.generator.isHead() && po.grouper == null) list.Add(po);
        return list;
    }

    /// <summary>
    /// The object takes the material record of the tool its "Material" input reaches, else its
    /// downstream object's, else the model's; then the walk goes on upstream into 3D sources
    /// and groupees, past sources that a material tool gave a material of their own.
    /// </summary>
    public void setPFMatRecursive(PFParametricObject? po, int governor, PFParametricObject? downstream_caller_po)
    {
        if (governor > MaterialWalkLimit || po == null || !po.is3D()) return;
        var up = MaterialSource(po);
        if (up?.parent?.pfMat?.mat != null) po.pfMat = up.parent.pfMat;
        else po.pfMat = downstream_caller_po != null ? downstream_caller_po.pfMat : pfMat;

        foreach (var src in UpstreamSources(po))
        {
            // A source without a material yet (a model just loaded, before any poll handed it the
            // model's record) has none of its own: it is entered, so that its tool's reaches it.
            if (MaterialToolOf(src) != null && src.pfMat?.mat != null && !ReferenceEquals(src.pfMat.mat, src.model?.pfMat?.mat ?? pfMat?.mat)) continue;
            setPFMatRecursive(src, governor + 1, po);
        }
        foreach (var g in po.Groupees.ToArray()) setPFMatRecursive(g, governor + 1, po);
    }

    /// <summary>The texture-setting walk: as the material walk, entering a tool-fed source only while it has no settings.</summary>
    public void setPFTexRecursive(PFParametricObject? po, int governor, PFParametricObject? downstream_po)
    {
        if (governor > MaterialWalkLimit || po == null || !po.is3D()) return;
        var up = MaterialSource(po);
        if (up != null) po.pfTex = up.parent?.pfTex;
        else po.pfTex = downstream_po != null ? downstream_po.pfTex : pfTex;

        foreach (var src in UpstreamSources(po))
        {
            // The 3D poll hands an object without settings the model's shared record: that is not a setting of its own.
            if (MaterialToolOf(src) != null && src.pfTex != null && !ReferenceEquals(src.pfTex, pfTex)) continue;
            setPFTexRecursive(src, governor + 1, po);
        }
        foreach (var g in po.Groupees.ToArray()) setPFTexRecursive(g, governor + 1, po);
    }

    /// <summary>The output parameter that the object's "Material" input chain reaches, if any.</summary>
    private static PFParameter? MaterialSource(PFParametricObject po)
    {
        var matP = po.getParameter("Material");
        return matP?.dependsOn != null ? Generator.getUpstreamSourceParameter(matP) : null;
    }

    /// <summary>The 3D objects feeding the object's inputs, its grouper excluded.</summary>
    private static IEnumerable<PFParametricObject> UpstreamSources(PFParametricObject po)
    {
        foreach (var inp in po.getAllInputParameters(false).ToArray())
        {
            var src = inp.dependsOn?.parent;
            if (src == null) continue;
            if (po.grouper != null && ReferenceEquals(src, po.grouper)) continue;
            if (src.generator is not Generator3D) continue;
            yield return src;
        }
    }

    /// <summary>The tool object wired to the object's "Material" input, if any.</summary>
    private static PFParametricObject? MaterialToolOf(PFParametricObject po) =>
        po.getParameter("Material")?.dependsOn?.parent is { generator: ITools } tool ? tool : null;
}
