using Engine;
using PF.Generators;
using PF.Graph;
using PType = PF.Graph.PFParameter.ParameterType;

namespace PF.Model;

// Instances and replicants: new objects that place or regenerate what another object makes.
public partial class PFModel
{
    public const string InstanceGeneratorClass = "PF.Generators.Instance";
    public const string ReplicantGeneratorClass = "PF.Generators.Replicant";

    public void instanceSelectedPOs() => instancePOsFromList(selectedPOs);

    /// <summary>
    /// One new instance per object of the list, placed like it and reading its output (for an
    /// instance, the output of the object at the start of its chain); each is auto-built and selected.
    /// </summary>
    public void instancePOsFromList(List<PFParametricObject>? list)
    {
        // The list may be the selection itself, which is replaced below.
        var sources = list?.ToArray() ?? Array.Empty<PFParametricObject>();
        Log.Info("...................................instancePOsFromList with " + sources.Length + " items");
        selectedPOs = new List<PFParametricObject>();
        foreach (var src in sources)
        {
            if (src == null) continue;
            var inst = addParametricObject("Instance", false, null);
            bindFreshGenerator(inst, InstanceGeneratorClass);
            inst.intValue("Axis", src.intValue("Axis"));
            src.copyTransformTo(inst);
            var source = src.getParameter("Output Mesh");
            if (src.generator is Instance)
                // An instance of an unconnected instance has nothing to read and stays unconnected.
                source = PFParametricObject.OwnerOf(src.getParameter("Input Mesh")?.dependsOn)?.getParameter("Output Mesh");
            if (source != null) inst.getParameter("Input Mesh")?.makeDependentOn(source);
            indexPO(inst);
            autobuild();
            selectPO(inst);
        }
    }

    /// <summary>The objects of the list that are heads, in order; each is logged with its answer.</summary>
    public List<PFParametricObject> getHeadPOsFromList(List<PFParametricObject>? list)
    {
        var heads = new List<PFParametricObject>();
        foreach (var po in list ?? new List<PFParametricObject>())
        {
            if (po == null) continue;
            bool isHead = po.isHead();
            Log.Info("po " + po.Name + " isHead=" + isHead);
            if (isHead) heads.Add(po);
        }
        return heads;
    }

    public void instanceHeadsOfPOsFromList(List<PFParametricObject>? list) => instancePOsFromList(getHeadPOsFromList(list));

    /// <summary>
    /// One new replicant per selected object with a preferred output: it takes the source's
    /// controls and handles, reads its output, shares its material and texture settings and
    /// stands below right of it in the graph; each is auto-built and selected.
    /// </summary>
    public void replicateSelectedPOs()
    {
        var sources = selectedPOs?.ToArray() ?? Array.Empty<PFParametricObject>();
        selectedPOs = new List<PFParametricObject>();
        foreach (var src in sources)
        {
            var output = src?.generator?.P_Output;
            if (src == null || output == null) continue;
            var rep = addParametricObject("Replicant", false, null);
            bindFreshGenerator(rep, ReplicantGeneratorClass);
            rep.syncControlsOfPTypeWith(PType.PositionControl, src);
            rep.syncControlsOfPTypeWith(PType.TextureControl, src);
            rep.syncControlsOfPTypeWith(PType.GeometryControl, src);
            rep.syncHandlesWith(src);
            rep.getParameter("Input Mesh")?.makeDependentOn(output);
            rep.instantiateGenerator();
            // The fresh generator holds no references yet; the object's parameters are all made.
            rep.generator?.pollInputParmetersAndSetUpLocalReferences();
            rep.generator?.pollControlValuesFromParmeters();
            rep.hasCustomLogic = false;
            rep.code = src.code;
            rep.showControls = src.showControls;
            rep.showHandles = src.showHandles;
            rep.showLogic = src.showLogic;
            rep.pfMat = src.pfMat;
            rep.pfTex = src.pfTex;
            rep.isOpen = src.isOpen;
            rep.inputsStowed = false;
            rep.rect = new Rect(src.rect.x + 100f, src.rect.y + 100f, src.rect.width, src.rect.height);
            indexPO(rep);
            autobuild();
            selectPO(rep);
        }
    }

    /// <summary>
    /// Replaces the object's generator by a fresh one of the class, bound and polled. The object
    /// already has its parameters from its creation, and initialising again would add each
    /// standard parameter a second time.
    /// </summary>
    private static void bindFreshGenerator(PFParametricObject po, string className)
    {
        var g = GeneratorRegistry.Create(GeneratorRegistry.Find(className));
        if (g == null)
        {
            Log.Error("No generator class " + className + " for " + po.Name);
            return;
        }
        po.generator = g;
        g.setParametricObject(po);
        g.pollInputParmetersAndSetUpLocalReferences();
        g.pollControlValuesFromParmeters();
    }
}
