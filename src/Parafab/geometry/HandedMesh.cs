using Engine;

namespace PF.Geometry;

/// <summary>
/// A kept mesh handed out to callers that must not change it, with what shows whether one did:
/// its version and bounds as handed out (resetting the bounds leaves the version as it was).
/// </summary>
internal readonly record struct HandedMesh(Mesh mesh, int version, Bounds bounds)
{
    public static HandedMesh Of(Mesh m) => new(m, m.version, m.bounds);

    /// <summary>Alive and unchanged since it was handed out, and still named and indexed as its original.</summary>
    public bool Untouched(string name, IndexFormat indexFormat) =>
        Engine.Object.IsAlive(mesh) && mesh.version == version && mesh.bounds == bounds
        && mesh.name == name && mesh.indexFormat == indexFormat;
}
