namespace PF.Geometry;

/// <summary>A point found on a path: the segment's end index, the parameter along it and the point.</summary>
public struct PointOnPathSegment
{
    public int index;
    public float t;
    public IntPoint point;

    /// <summary>Whether a segment was hit; a miss is not recognisable from the point alone.</summary>
    public bool found;

    public PointOnPathSegment(int index, float t, IntPoint point, bool found)
    {
        this.index = index;
        this.t = t;
        this.point = point;
        this.found = found;
    }
}
