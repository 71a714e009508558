/*
 * Turns a grid of filled cells into closed outlines by handing it to the native tracer. Trace
 * packs the cells into bitmap words, runs the tracer, and walks the returned tree of paths, while
 * Segments converts each path into managed lines and Bezier curves. The structs mirror the
 * library's memory layout, and the tree belongs to the library until it is freed, so everything
 * needed is copied out before Trace returns.
 */
using System.Runtime.InteropServices;
using Engine;

namespace PF.Geometry;

/// <summary>
/// The bitmap tracer (libpotrace) through P/Invoke. A bitmap word is a 64-bit unsigned long on
/// Linux, its most significant bit the leftmost pixel; set bits are the filled pixels.
/// </summary>
internal static unsafe class PotraceNative
{
    private const string Lib = "libpotrace.so.0";
    private const int CurveTo = 1;
    private const int StatusOk = 0;

    /// <summary>
    /// Field order and types must match the C struct, because the library allocates it and this
    /// code writes through the pointer. Fields not used here still hold the later ones at their
    /// offsets.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Param
    {
        public int turdsize;
        public int turnpolicy;
        public double alphamax;
        public int opticurve;
        public double opttolerance;
        public IntPtr progressCallback;
        public IntPtr progressData;
        public double progressMin, progressMax, progressEpsilon;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Bitmap
    {
        public int w, h;
        public int dy;
        public ulong* map;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DPoint { public double x, y; }

    [StructLayout(LayoutKind.Sequential)]
    private struct Curve
    {
        public int n;
        public int* tag;
        public DPoint* c; // n × 3 points
    }

    /// <summary>
    /// The walk follows childlist and sibling only; the other links stay declared to keep the
    /// layout.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Path
    {
        public int area;
        public int sign;
        public Curve curve;
        public Path* next;
        public Path* childlist;
        public Path* sibling;
        public IntPtr priv;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct State
    {
        public int status;
        public Path* plist;
        public IntPtr priv;
    }

    [DllImport(Lib)] private static extern Param* potrace_param_default();
    [DllImport(Lib)] private static extern void potrace_param_free(Param* p);
    [DllImport(Lib)] private static extern State* potrace_trace(Param* param, Bitmap* bm);
    [DllImport(Lib)] private static extern void potrace_state_free(State* st);

    /// <summary>
    /// Traces a w × h bitmap (true = filled, row y at y) into groups: an outline followed by its
    /// holes; islands inside holes form groups of their own. Null when the tracer fails.
    /// </summary>
    internal static List<List<List<TracedCurve>>>? Trace(bool[] cells, int w, int h)
    {
        // Rounds up to whole words per row: 64 pixels need 1 word, 65 need 2.
        int dy = (w + 63) / 64;
        var words = new ulong[(long)dy * h];
        // Pixel 0 goes to bit 63 of its word. For x = 70 the word is 1 and the bit is 63 - 6 = 57.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (cells[y * w + x]) words[y * dy + x / 64] |= 1UL << (63 - (x & 63));

        // Declared outside the try so that the finally block can free whichever of the two was
        // obtained, on every way out.
        Param* param = null;
        State* st = null;
        try
        {
            param = potrace_param_default();
            if (param == null) { Log.Error("Image tracing failed: the tracer gave no parameters."); return null; }
            // Only these settings are replaced; the turn policy and progress fields keep the
            // library's defaults. A turdsize of 2 drops specks of up to two pixels in area.
            param->turdsize = 2;
            param->alphamax = 1.0;
            param->opticurve = 1;
            param->opttolerance = 0.2;
            // The collector must not move the words while native code reads them, so they stay
            // pinned for the length of the call.
            fixed (ulong* map = words)
            {
                var bm = new Bitmap { w = w, h = h, dy = dy, map = map };
                st = potrace_trace(param, &bm);
            }
            if (st == null || st->status != StatusOk)
            {
                Log.Error("Image tracing failed: the tracer reported an error.");
                return null;
            }
            var groups = new List<List<List<TracedCurve>>>();
            // Outlines with their holes, then the islands inside those holes, in the tracer's order.
            var queue = new Queue<IntPtr>();
            // Pointers cannot be generic type arguments, so the queue holds them as IntPtr.
            for (var p = st->plist; p != null; p = p->sibling) queue.Enqueue((IntPtr)p);
            while (queue.Count > 0)
            {
                var outer = (Path*)queue.Dequeue();
                var group = new List<List<TracedCurve>> { Segments(outer) };
                // Children of an outline are holes, and children of a hole are outlines again. A
                // ring with a dot in its middle gives two groups: the ring's outline with its
                // hole, then the dot.
                for (var hole = outer->childlist; hole != null; hole = hole->sibling)
                {
                    group.Add(Segments(hole));
                    for (var island = hole->childlist; island != null; island = island->sibling) queue.Enqueue((IntPtr)island);
                }
                groups.Add(group);
            }
            // The groups hold managed copies only, so they outlive the native state freed below.
            return groups;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Error($"Image tracing is unavailable: {e.Message} (install the libpotrace0 package).");
            return null;
        }
        finally
        {
            if (st != null) potrace_state_free(st);
            if (param != null) potrace_param_free(param);
        }
    }

    /// <summary>A closed curve as segments; a corner becomes two lines through its vertex.</summary>
    private static List<TracedCurve> Segments(Path* path)
    {
        var result = new List<TracedCurve>();
        int n = path->curve.n;
        // Without this return, an empty curve would read index -1 for its start point.
        if (n <= 0) return result;
        var c = path->curve.c;
        // The curve is closed, so the first segment starts where the last one ends. With n = 4
        // that is point 11.
        var start = V(c[(n - 1) * 3 + 2]);
        for (int i = 0; i < n; i++)
        {
            var end = V(c[i * 3 + 2]);
            if (path->curve.tag[i] == CurveTo)
            {
                result.Add(TracedCurve.Bezier(start, V(c[i * 3]), V(c[i * 3 + 1]), end));
            }
            else
            {
                // A corner keeps its vertex in the second slot and its end in the third; the first
                // slot is not read.
                var corner = V(c[i * 3 + 1]);
                result.Add(TracedCurve.Line(start, corner));
                result.Add(TracedCurve.Line(corner, end));
            }
            start = end;
        }
        return result;
    }

    private static Vector2 V(DPoint p) => new((float)p.x, (float)p.y);
}
