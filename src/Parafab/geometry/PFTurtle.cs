using Engine;

namespace PF.Geometry;

/// <summary>
/// The pen of shape scripts: a heading in degrees (0 = +X, counter-clockwise positive), a current
/// integer path whose last point is the pen position, and every path it has started. Coordinates
/// passed in are world units; stored points are truncated toward zero at the current precision.
/// </summary>
public partial class PFTurtle : PF.Lang.IShapeTurtle
{
    public float rotation;
    public float cos = 1f;
    public float sin;
    public float ratio = Mathf.Deg2Rad;
    public PFSpline s = new();
    public List<IntPoint>? path;
    public List<List<IntPoint>> paths = new();
    public List<List<IntPoint>> clips = new();
    public PolyTree polytree = new();
    public static float minRadius = 0.0001f;

    /// <summary>
    /// Points one turtle may be asked for, over all verbs and loops of its run, whether or not they
    /// land on a new integer point: a tiny script can ask for billions.
    /// </summary>
    public const int PointBudget = 1_000_000;

    private int m_PointsDrawn;

    /// <summary>The point budget ran out: nothing more is drawn, and the script run ends with what it has.</summary>
    public bool exhausted { get; private set; }

    /// <summary>Takes one point of the budget; the first refusal logs the governor.</summary>
    private bool spend()
    {
        if (m_PointsDrawn >= PointBudget)
        {
            if (!exhausted) Log.Warning(PF.Lang.ShapeScript.GovernorHit);
            exhausted = true;
            return false;
        }
        m_PointsDrawn++;
        return true;
    }

    /// <summary>Appends a point to the current path while the budget lasts.</summary>
    private bool put(IntPoint q)
    {
        if (!spend()) return false;
        path!.Add(q);
        return true;
    }

    /// <summary>World units to integer units, truncated toward zero.</summary>
    private static long sup(float v) => Utilities.TruncateToInt(v * Utilities.IntPointPrecision);

    private void setHeading(float degs)
    {
        rotation = degs;
        cos = MathF.Cos(rotation * ratio);
        sin = MathF.Sin(rotation * ratio);
    }

    private IntPoint lastPoint() => path is { Count: > 0 } ? path[^1] : new IntPoint(0L, 0L);

    private void ensurePath(float x = 0f, float y = 0f)
    {
        if (path != null) return;
        mov(x, y);
        setHeading(90f);
    }

    public List<IntPoint>? getPath() => path;

    public void startNewPath(bool isSubj)
    {
        path = new List<IntPoint>();
        if (isSubj) paths.Add(path);
    }

    public void dir(float degs) => setHeading(degs);
    public void turnl(float degs) => setHeading(rotation + degs);
    public void turnr(float degs) => setHeading(rotation - degs);

    public void mov(float x, float y)
    {
        if (path == null || path.Count >= 2) startNewPath(true);
        else path.Clear();
        put(new IntPoint(sup(x), sup(y)));
    }

    public void rmov(float dx, float dy)
    {
        if (path == null) mov(0f, 0f);
        var last = lastPoint();
        startNewPath(true);
        put(new IntPoint(last.X + sup(dx), last.Y + sup(dy)));
    }

    public void newp() => rmov(0f, 0f);

    public void drw(float x, float y)
    {
        ensurePath();
        var q = new IntPoint(sup(x), sup(y));
        if (!spend() || (path!.Count > 0 && path[^1] == q)) return;
        path.Add(q);
    }

    public void rdrw(float dx, float dy)
    {
        if (dx == 0f && dy == 0f) return;
        ensurePath();
        var previous = lastPoint();
        var q = new IntPoint(previous.X + sup(dx), previous.Y + sup(dy));
        put(q);
        setHeading(MathF.Atan2(q.Y - previous.Y, q.X - previous.X) * Mathf.Rad2Deg);
    }

    /// <summary>l along the heading and d to its right.</summary>
    public void fwd(float l, float d)
    {
        if (l == 0f && d == 0f) return;
        ensurePath();
        if (d == 0f)
        {
            if (path!.Count == 0) return;
            var last = path[^1];
            var q = new IntPoint(last.X + sup(cos * l), last.Y + sup(sin * l));
            if (spend() && q != last) path.Add(q);
            return;
        }
        float a = MathF.Atan2(d, l) * Mathf.Rad2Deg;
        setHeading(rotation - a);
        fwd(MathF.Sqrt(l * l + d * d), 0f);
        setHeading(rotation + a);
    }

    public void back(float l, float d)
    {
        if (l == 0f) return;
        setHeading(rotation + 180f);
        fwd(l, -d);
        setHeading(rotation - 180f);
    }

    public void left(float l)
    {
        if (l == 0f) return;
        setHeading(rotation + 90f);
        fwd(l, 0f);
        setHeading(rotation - 90f);
    }

    public void right(float l)
    {
        if (l == 0f) return;
        setHeading(rotation - 90f);
        fwd(l, 0f);
        setHeading(rotation + 90f);
    }

    public void movfwd(float l) => movfwd(l, 0f);

    /// <summary>
    /// Starts a new path one step ahead of the last point, moved d to the left of the heading.
    /// Left, because the script hands this verb its lateral value negated: the script's value then
    /// lands on the right, as it does for <see cref="fwd"/>.
    /// </summary>
    public void movfwd(float l, float d)
    {
        var last = lastPoint();
        startNewPath(true);
        long x = last.X + sup(cos * l), y = last.Y + sup(sin * l);
        if (d != 0f)
        {
            x += sup(-sin * d);
            y += sup(cos * d);
        }
        put(new IntPoint(x, y));
    }

    /// <summary>A current path outside <see cref="paths"/>: what is drawn into it is thrown away.</summary>
    public void colllider() => startNewPath(false);

    /// <summary>The non-zero union of every drawn path, open ones taken as closed, nested into <see cref="polytree"/>.</summary>
    public bool createBasePolyTreeFromDescription()
    {
        polytree = new PolyTree();
        var c = new Clipper(true);
        c.AddPaths(paths, PolyType.ptSubject, true);
        return c.Execute(ClipType.ctDifference, polytree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
    }
}
