using Engine;

namespace Game;

/// <summary>
/// Shows one of the engine's unit primitives (scaled by the object's transform) with a material.
/// Scene files cannot name meshes, so the shapes of levels, bananas and dots come from here; the
/// mesh of each kind is shared. Colliders are set in the scene on their own.
/// </summary>
public sealed class PrimitiveShape : Behaviour
{
    public PrimitiveType shape = PrimitiveType.Cube;
    public Material? material;

    // Shared by the shapes of one world.
    private static readonly WorldLocal<Dictionary<PrimitiveType, Mesh>> s_worldMeshes = new(() => new());
    private static Dictionary<PrimitiveType, Mesh> s_Meshes => s_worldMeshes.Get();

    public override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = MeshFor(shape);
        var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        if (material != null) renderer.sharedMaterial = material;
    }

    /// <summary>The shared unit mesh of a primitive kind.</summary>
    public static Mesh MeshFor(PrimitiveType type)
    {
        lock (s_Meshes)
        {
            if (s_Meshes.TryGetValue(type, out var mesh) && IsAlive(mesh)) return mesh;
            mesh = type switch
            {
                PrimitiveType.Sphere => PrimitiveMeshes.Sphere(0.5f, 16, 10),
                PrimitiveType.Capsule => PrimitiveMeshes.Capsule(0.5f, 2f, 16, 6),
                PrimitiveType.Cylinder => PrimitiveMeshes.Cylinder(0.5f, 2f, 16),
                PrimitiveType.Plane => PrimitiveMeshes.Grid(10, 10, 1f),
                PrimitiveType.Quad => PrimitiveMeshes.Quad(),
                _ => PrimitiveMeshes.Cube(),
            };
            s_Meshes[type] = mesh;
            return mesh;
        }
    }
}
