using Engine;

namespace PF.Geometry;

/// <summary>The corner of a closed path at one vertex: right-hand bisector and turn angles in degrees.</summary>
public struct VertexProperties
{
    public Vector2 bisector;
    public float bevelAngle;
    public float vertAngle;
}
