namespace PF.Geometry;

public partial class Pather
{
    /// <summary>Merges neighbours closer than t integer units into their midpoint.</summary>
    public static List<IntPoint> cleanPath(List<IntPoint> path, int t) => Utilities.cleanPath(path, t);

    public static List<List<IntPoint>> cleanPaths(List<List<IntPoint>> paths, int t) => Utilities.cleanPaths(paths, t);

    /// <summary>
    /// Cuts every edge longer than bay into floor(length / bay) equal pieces; with isClosed the
    /// closing edge too, without repeating the first point.
    /// </summary>
    public static List<IntPoint> segmentPath(List<IntPoint> path, long bay, bool isClosed)
    {
        int n = path.Count;
        var result = new List<IntPoint>(n);
        for (int i = 0; i < n; i++)
        {
            result.Add(path[i]);
            int j = i + 1 == n ? 0 : i + 1;
            if (j == 0 && !isClosed) break;
            long d = Distance(path[i], path[j]);
            if (bay >= d) continue;
            long k = bay == 0 ? 0 : d / bay;
            for (long m = 1; m < k; m++) result.Add(Lerp(path[i], path[j], m / (float)k));
        }
        return result;
    }

    public static List<List<IntPoint>> segmentPaths(List<List<IntPoint>> paths, long bay, bool isClosed)
    {
        var result = new List<List<IntPoint>>(paths.Count);
        foreach (var p in paths) result.Add(segmentPath(p, bay, isClosed));
        return result;
    }
}
