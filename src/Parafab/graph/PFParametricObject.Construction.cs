using Engine;
using PF.Generators;

namespace PF.Graph;

public partial class PFParametricObject
{
    // For loading: a stored object gets its runtime state from the model's relinking.
    private PFParametricObject() { }

    public PFParametricObject(string t, string name)
    {
        m_name = name;
        m_type = t;
        if (parameters.Count == 0) init();
        localMatrix = Matrix4x4.identity;
        pfStaticEditorFlags |= PFStaticEditorFlags.LightmapStatic;
    }

    public void init()
    {
        cameraSettings = new PFCamera();
        cameraSettings.setPosition();
        instantiateGenerator();
        isOpen = true;
        thumbnailLineColor = new Color(1f, 0f, 1f, 1f);
    }

    /// <summary>
    /// Applies the stored type-name rewrites and resolves the generator class. A resolved class is
    /// kept; a failed lookup is kept as none and tried again on the next call.
    /// </summary>
    public System.Type? getGeneratorType()
    {
        if (m_type == "ShapeRepeater2D") m_type = "GridRepeater2D";
        if (m_type == "Polygon" || m_type == "PFPoly2Tri.Polygon") m_type = "PF.Generators.Polygon";
        if (generatorType != null) return generatorType;
        generatorType = string.IsNullOrEmpty(m_type) ? null : ParafabUtils.PFGetType(m_type);
        return generatorType;
    }

    /// <summary>Replaces the generator with a fresh instance of the resolved class; keeps the old one when none resolves.</summary>
    public void instantiateGenerator()
    {
        var t = getGeneratorType();
        if (t == null) return;
        var g = GeneratorRegistry.Create(t);
        if (g == null) return;
        m_generator = g;
        g.setParametricObject(this);
    }

    /// <summary>Relinks the object after loading: its generator, its handles and its gathered subnodes.</summary>
    public void onDeserialize()
    {
        if (m_generator == null) instantiateGenerator();
        foreach (var h in handles) h.parametricObject = this;
        gatherSubnodes();
    }

    /// <summary>Rewrites the stored source keys of parameters and shape inputs after a copy got new GUIDs.</summary>
    public void remapGuids(Dictionary<string, string> guidMap)
    {
        foreach (var p in parameters)
            if (!string.IsNullOrEmpty(p.dependsOnKey)) p.dependsOnKey = PFUtilities.swapOutGuids(p.dependsOnKey, guidMap);
        if (shapes == null) return;
        foreach (var s in shapes)
        {
            if (s.inputs == null) continue;
            foreach (var p in s.inputs)
                if (!string.IsNullOrEmpty(p.dependsOnKey)) p.dependsOnKey = PFUtilities.swapOutGuids(p.dependsOnKey, guidMap);
        }
    }
}
