namespace PF.Geometry;

/// <summary>One clipped piece of a rail with the pieces before and after it in its chain.</summary>
public class PFSegment
{
    public List<IntPoint> path;
    public PFSegment? prev;
    public PFSegment? next;

    public PFSegment(List<IntPoint> path) { this.path = path; }
}
