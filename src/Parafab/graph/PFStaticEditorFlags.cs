namespace PF.Graph;

/// <summary>Static flags stored on each parametric object for the scene objects made from it.</summary>
[Flags]
public enum PFStaticEditorFlags
{
    LightmapStatic = 1,
    OccluderStatic = 2,
    BatchingStatic = 4,
    NavigationStatic = 8,
    OccludeeStatic = 16,
    OffMeshLinkGeneration = 32,
    ReflectionProbeStatic = 64,
}
