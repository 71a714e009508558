namespace Engine;

public sealed partial class GameObject
{
    // Shared between the primitives of one world.
    private sealed class Primitives
    {
        internal readonly Dictionary<PrimitiveType, Mesh> meshes = new();
        internal Material? material;
    }

    private static readonly WorldLocal<Primitives> s_primitives = new(() => new Primitives());
    private static Dictionary<PrimitiveType, Mesh> s_PrimitiveMeshes => s_primitives.Get().meshes;
    private static ref Material? s_PrimitiveMaterial => ref s_primitives.Get().material;

    /// <summary>
    /// A new object showing a unit primitive (cube 1, sphere diameter 1, capsule and cylinder 2 high,
    /// plane 10 by 10, quad 1 by 1) with the default lit material and a matching collider.
    /// The meshes are shared between primitives of a kind.
    /// </summary>
    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        if (!s_PrimitiveMeshes.TryGetValue(type, out var mesh) || !IsAlive(mesh))
            s_PrimitiveMeshes[type] = mesh = type switch
            {
                PrimitiveType.Sphere => PrimitiveMeshes.Sphere(),
                PrimitiveType.Capsule => PrimitiveMeshes.Capsule(),
                PrimitiveType.Cylinder => PrimitiveMeshes.Cylinder(),
                PrimitiveType.Plane => PrimitiveMeshes.Grid(10, 10, 1f),
                PrimitiveType.Quad => PrimitiveMeshes.Quad(),
                _ => PrimitiveMeshes.Cube(),
            };
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        if (!IsAlive(s_PrimitiveMaterial)) s_PrimitiveMaterial = new Material(Shader.Find("Standard")) { name = "Default-Material" };
        go.AddComponent<MeshRenderer>().sharedMaterial = s_PrimitiveMaterial;
        switch (type)
        {
            case PrimitiveType.Sphere: go.AddComponent<SphereCollider>().radius = 0.5f; break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = 0.5f; capsule.height = 2f; capsule.direction = 1;
                break;
            case PrimitiveType.Cube: go.AddComponent<BoxCollider>().size = Vector3.one; break;
            default: go.AddComponent<MeshCollider>().sharedMesh = mesh; break;
        }
        return go;
    }
}
