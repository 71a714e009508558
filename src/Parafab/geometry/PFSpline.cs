/*
 * Stores 2D points in order, moves them, measures them and splits them at markers. Points enter
 * through Push, and every reader must stop at vertCount because the array behind verts has spare
 * slots. The first angle query fills the angles and then the lengths, distances and U values, and
 * the corner tests and the row size read from that result. Bounds are computed separately by
 * calcStats and use the centre as their own done flag. Finish adding, turning and shifting points
 * before the first query; Clear drops the cached angles, U values and bounds so that they can be
 * computed again.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace PF.Geometry;

/// <summary>
/// A polyline in world units held in a block-grown array, with lazily filled tables of turning
/// angles, edge lengths, running distances and U values, and bounds. A point whose x is
/// 999999 ends a sub-spline; one whose x is 888888 ends the solid outline or a hole.
/// The tables are filled on first use and are not refreshed when points change later.
/// </summary>
public class PFSpline
{
    public const float SubsplineMarker = 999999f;
    public const float HoleMarker = 888888f;
    /// <summary>
    /// Serves as the starting extreme for the minimums and, negated, for the maximums, so the first
    /// real point replaces both. A cenX still equal to it tells calcStats that the bounds are not
    /// computed yet.
    /// </summary>
    private const float Unset = 1999999f;

    public string name = "spline";
    public string? key;
    public bool isControllable;
    public bool isHole;
    private Vector2[] _verts = Array.Empty<Vector2>();
    private int _vertCount;
    public List<PFSpline>? subsplines;
    public static int builtinAllocBlock = 60;
    public float[]? angles;
    public int sharpVertsInside_Count;
    public float breakAngle = 60f;
    public float[]? uValues;
    public float length;
    public bool isClosed = true;
    public bool isTriangle;
    public bool isDirty;
    public List<Vector2>? poly1;
    public List<Vector2>? poly2;
    public float minX = Unset, maxX = -Unset, minY = Unset, maxY = -Unset;
    public float cenX = Unset, cenY = Unset;
    public float width, height;
    public bool isProductOfBooleanOperation;
    public float[]? segment_lengths;
    public float[]? curve_distances;

    public Vector2[] verts => _verts;
    public int vertCount => _vertCount;

    public PFSpline() { Clear(); }

    /// <summary>
    /// Allocates whole blocks with room to spare but leaves the count at 0, so the caller must copy
    /// the points and then set _vertCount. With a block of 60, 10 points get 60 slots and 59 points
    /// get 120.
    /// </summary>
    private PFSpline(int capacityFor)
    {
        int b = builtinAllocBlock;
        _verts = new Vector2[b * ((capacityFor + 1) / b + 1)];
    }

    /// <summary>
    /// Exact float comparison works because both values are whole numbers a float holds exactly. It
    /// is also why moves must skip markers: a shifted marker would no longer be recognised.
    /// </summary>
    public static bool IsMarker(Vector2 v) => v.x == SubsplineMarker || v.x == HoleMarker;

    public void Clear()
    {
        _verts = new Vector2[builtinAllocBlock];
        _vertCount = 0;
        sharpVertsInside_Count = 0;
        angles = null;
        uValues = null;
        minX = Unset; maxX = -Unset; minY = Unset; maxY = -Unset;
        cenX = Unset; cenY = Unset;
    }

    public void Push(Vector2 v)
    {
        int c = _vertCount;
        int b = builtinAllocBlock;
        // Grows one slot early: with a block of 60, pushing the 60th point (c = 59) moves to 120
        // slots. The second test covers an array whose length does not fit the current block size,
        // since the block is a public static that can change. An array taken from verts before the
        // growth no longer receives new points.
        if ((c + 1) % b == 0 || c >= _verts.Length)
        {
            var grown = new Vector2[b * ((c + 1) / b + 1)];
            Array.Copy(_verts, grown, c);
            _verts = grown;
        }
        _verts[c] = v;
        _vertCount = c + 1;
        isDirty = true;
    }

    public void RemoveAt(int index)
    {
        if (index < 0 || index >= _vertCount) return;
        // Later points slide down one place, keeping their order; the freed slot at the end keeps
        // its old value.
        Array.Copy(_verts, index + 1, _verts, index, _vertCount - index - 1);
        _vertCount--;
        isDirty = true;
    }

    public void removeLastVertIfIdenticalToFirst()
    {
        if (_vertCount == 0) return;
        if (Vector2.Distance(_verts[_vertCount - 1], _verts[0]) < 0.001f) RemoveAt(_vertCount - 1);
    }

    public Vector2 previousPoint(int i)
    {
        if (_vertCount == 0) return Vector2.zero;
        return i <= 0 || i > _vertCount ? _verts[_vertCount - 1] : _verts[i - 1];
    }

    public Vector2 nextPoint(int i)
    {
        if (_vertCount == 0) return Vector2.zero;
        // The second modulo handles negative indexes, since % keeps the sign in C#: with 4 points,
        // i = -3 gives -2, then 2.
        return _verts[((i + 1) % _vertCount + _vertCount) % _vertCount];
    }

    private Vector2 At(int i) => _verts[((i % _vertCount) + _vertCount) % _vertCount];

    public PFSpline clone(float shft_x, float shft_y, float rot_z)
    {
        var copy = new PFSpline(_vertCount) { isClosed = isClosed, breakAngle = breakAngle };
        Array.Copy(_verts, copy._verts, _vertCount);
        copy._vertCount = _vertCount;
        // Rotation comes before the shift, so the points turn about the source's origin and the
        // shift itself is not turned.
        copy.rotate(rot_z);
        copy.shift(shft_x, shft_y);
        return copy;
    }

    /// <summary>Turns every non-marker point clockwise about the origin.</summary>
    public void rotate(float degrees)
    {
        // The minus sign makes positive degrees clockwise: 90 takes (1, 0) to (0, -1).
        float a = degrees * -Mathf.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        for (int i = 0; i < _vertCount; i++)
        {
            var v = _verts[i];
            if (IsMarker(v)) continue;
            _verts[i] = new Vector2(v.x * c - v.y * s, v.x * s + v.y * c);
        }
        isDirty = true;
    }

    public void shift(float x, float y)
    {
        for (int i = 0; i < _vertCount; i++)
        {
            if (IsMarker(_verts[i])) continue;
            _verts[i] = new Vector2(_verts[i].x + x, _verts[i].y + y);
        }
        isDirty = true;
    }

    /// <summary>A copy turned a quarter clockwise, markers dropped, with default settings.</summary>
    public PFSpline turnRight()
    {
        var result = new PFSpline();
        for (int i = 0; i < _vertCount; i++)
        {
            var v = _verts[i];
            if (IsMarker(v)) continue;
            result.Push(new Vector2(v.y, -v.x));
        }
        return result;
    }

    /// <summary>
    /// Unsigned angle in degrees between the incoming and outgoing edges: 0 on a straight run, 90
    /// at a square corner. Neighbours wrap around, so the end points are measured against the
    /// closing edge even on an open line.
    /// </summary>
    private float TurningAngle(int i)
    {
        var p = _verts[i];
        var a = p - previousPoint(i);
        var b = nextPoint(i) - p;
        return Vector3.Angle(new Vector3(a.x, a.y, 0f), new Vector3(b.x, b.y, 0f));
    }

    public float[] getAnglesArray()
    {
        if (angles != null) return angles;
        angles = new float[_vertCount];
        sharpVertsInside_Count = 0;
        for (int i = 0; i < _vertCount; i++)
        {
            angles[i] = TurningAngle(i);
            // The two end points are left out of the count. A square of 4 points turns 90 at each,
            // above the default 60, yet counts 2, so getAllocateVertsCt gives 6.
            if (i > 0 && i < _vertCount - 1 && angles[i] > breakAngle) sharpVertsInside_Count++;
        }
        getUValues();
        return angles;
    }

    /// <summary>Running distance over the total without the closing edge, per point.</summary>
    public float[] getUValues()
    {
        if (uValues != null && uValues.Length > 0) return uValues;
        if (_vertCount == 0) return uValues ?? Array.Empty<float>();
        int n = _vertCount;
        segment_lengths = new float[n];
        curve_distances = new float[n];
        uValues = new float[n];
        // Entry 0 is the closing edge from last to first point, which the running distances skip
        // by starting at 1. For (0, 0), (3, 0), (3, 4) the lengths are 5, 3, 4, the distances 0,
        // 3, 7 and the U values 0, 0.43, 1.
        for (int i = 0; i < n; i++) segment_lengths[i] = Vector2.Distance(previousPoint(i), _verts[i]);
        for (int i = 1; i < n; i++) curve_distances[i] = curve_distances[i - 1] + segment_lengths[i];
        float total = curve_distances[n - 1];
        for (int i = 1; i < n; i++) uValues[i] = curve_distances[i] / total;
        return uValues;
    }

    public float getLength()
    {
        float sum = 0f;
        // Starting at 0 adds the closing edge: the 3-4-5 triangle measures 12 when closed and 7
        // when open. The sum is taken afresh on each call.
        for (int i = isClosed ? 0 : 1; i < _vertCount; i++) sum += Vector2.Distance(previousPoint(i), _verts[i]);
        length = sum;
        return sum;
    }

    public void calcStats()
    {
        if (cenX != Unset) return;
        minX = Unset;
        for (int i = 0; i < _vertCount; i++)
        {
            var v = _verts[i];
            if (IsMarker(v)) continue;
            if (v.x < minX) minX = v.x;
            if (v.y < minY) minY = v.y;
            if (v.x > maxX) maxX = v.x;
            if (v.y > maxY) maxY = v.y;
        }
        width = MathF.Abs(maxX - minX);
        height = MathF.Abs(maxY - minY);
        cenX = minX + (maxX - minX) / 2f;
        cenY = minY + (maxY - minY) / 2f;
    }

    /// <summary>Positions a row needs when every sharp interior point is written twice.</summary>
    public int getAllocateVertsCt()
    {
        // Must run first, because it sets the sharp point count used below.
        getAnglesArray();
        Log.Info("vertCount = " + _vertCount + ", sharpVertsInside_Count = " + sharpVertsInside_Count);
        return _vertCount + sharpVertsInside_Count;
    }

    /// <summary>
    /// Sharp here means a turn above breakAngle. Point 0 answers false and is left to
    /// closeJointIsAcute; the last point can be sharp only on a closed line, as an open one ends
    /// there.
    /// </summary>
    public bool jointIsAcute(int i)
    {
        var a = getAnglesArray();
        if (i <= 0 || i >= _vertCount) return false;
        if (i == _vertCount - 1) return isClosed && a[i] > breakAngle;
        return a[i] > breakAngle;
    }

    public bool closeJointIsAcute()
    {
        var a = getAnglesArray();
        return a.Length > 0 && a[0] > breakAngle;
    }

    /// <summary>The pieces between 888888 markers: the solid outline first, then the holes.</summary>
    public List<PFSpline>? getSolidAndHoles()
    {
        if (_verts == null || _verts.Length == 0) return subsplines;
        subsplines = new List<PFSpline>();
        var current = new PFSpline();
        for (int i = 0; i < _vertCount; i++)
        {
            var v = _verts[i];
            // Only this marker cuts, and it is dropped; a 999999 point is pushed into the piece
            // like any other. N markers give N + 1 pieces, and a piece may be empty, so check
            // vertCount before using one.
            if (v.x == HoleMarker)
            {
                subsplines.Add(current);
                current = new PFSpline { breakAngle = breakAngle, isClosed = isClosed };
            }
            else current.Push(v);
        }
        subsplines.Add(current);
        return subsplines;
    }

    public string toString()
    {
        var sb = new StringBuilder("Spline (").Append(_vertCount.ToString(CultureInfo.InvariantCulture)).Append(") [ ");
        for (int i = 0; i < _vertCount; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(_verts[i].ToString());
        }
        return sb.Append(" ]").ToString();
    }

    public override string ToString() => toString();
}
