using Engine;
using PF.Geometry;
using PF.Graph;

namespace PF.Generators;

/// <summary>What one generation produced: meshes, a scene object, paths or a poly tree, and statistics.</summary>
public class GeneratorProduct
{
    public List<PFMesh>? pf_meshes;
    public GameObject? gameObject;
    public List<List<IntPoint>>? paths;
    public PolyTree? polytree;
    public float area;
    public float volume;
}
