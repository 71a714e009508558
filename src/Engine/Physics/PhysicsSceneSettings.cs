using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Takes the physics settings of scene files (gravity) as they load; a scene without one keeps the current gravity.</summary>
internal static class PhysicsSceneSettings
{
    // Installed when the engine assembly loads: scene files may be read before any physics object
    // exists, and the scene layer has no list of subsystems to call.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => SceneFiles.SceneBuilt += Apply;

    private static void Apply(SceneDocument doc, Scene scene)
    {
        if (doc.Gravity is { } g) Physics.gravity = g;
    }
}
