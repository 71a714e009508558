using Engine;

namespace PF.Geometry;

/// <summary>An empty shell: its builder returns an empty mesh.</summary>
public class PolygonMeshGenerator
{
    public Mesh generateMesh(Curve2D? planCurve, bool addEdgeWear) => new();
}
