using Engine;
using PF.Generators;
using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    /// <summary>Makes the model's default material record and gives it a material when it has none.</summary>
    public void assertDefaultMaterial()
    {
        pfMat ??= new PFMaterial();
        if (pfMat.mat != null) return;
        pfMat.mat = Mat ?? defaultMaterial;
        pfMat.physMat = defaultPhysicMaterial;
        pfMat.density = defaultDensity;
    }

    /// <summary>Hands material records upstream from every head object.</summary>
    public void remapMaterialTools()
    {
        foreach (var po in getAllHeadPOs()) setPFMatRecursive(po, 0, null);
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

    public void setPFMatRecursive(PFParametricObject? po, int governor, PFParametricObject? downstream)
    {
        if (governor > 25 || po == null || !po.is3D()) return;
        var matP = po.getParameter("Material");
        var up = matP?.dependsOn != null ? Generator.getUpstreamSourceParameter(matP) : null;
        if (up?.parent?.pfMat?.mat != null) po.pfMat = up.parent.pfMat;
        else po.pfMat = downstream != null ? downstream.pfMat : pfMat;

        foreach (var inp in po.getAllInputParameters(false))
        {
            var src = inp.dependsOn?.parent;
            if (src == null) continue;
            if (po.grouper != null && ReferenceEquals(src, po.grouper)) continue;
            if (src.generator is not Generator3D) continue;
            setPFMatRecursive(src, governor + 1, po);
        }
        foreach (var g in po.Groupees.ToArray()) setPFMatRecursive(g, governor + 1, po);
    }
}
