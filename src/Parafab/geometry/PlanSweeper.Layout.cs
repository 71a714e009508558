namespace PF.Geometry;

public partial class PlanSweeper
{
    /// <summary>
    /// Where each control vertex of a spline lands among its derived vertices: its incoming copy
    /// and its outgoing copy (the same index unless the vertex is doubled). Vertex 0 of a closed
    /// spline comes in through the closing copy at the end.
    /// </summary>
    internal sealed class SweepLayout
    {
        public int vertices;
        public bool[] doubled = Array.Empty<bool>();
        public int[] inIndex = Array.Empty<int>();
        public int[] outIndex = Array.Empty<int>();
        public int count;
    }

    internal static SweepLayout Layout(Spline s)
    {
        int n = s.controlVertices.Count;
        var l = new SweepLayout
        {
            vertices = n,
            doubled = new bool[n],
            inIndex = new int[n],
            outIndex = new int[n],
        };
        int at = 0;
        for (int i = 0; i < n; i++)
        {
            l.doubled[i] = i > 0 && s.isSharp(i) && (i < n - 1 || s.isClosed);
            if (i > 0) at++;
            l.inIndex[i] = at;
            if (l.doubled[i]) at++;
            l.outIndex[i] = at;
        }
        l.count = at + 1 + (s.isClosed ? 1 : 0);
        if (s.isClosed) l.inIndex[0] = l.count - 1;
        return l;
    }
}
