using System.Globalization;
using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// The 2D generator of a hand-edited curve: samples the object's control points (corners or
/// Bézier points) into one path, its output shape. Coordinates may be driven by parameters of
/// the same object named in the points' expressions.
/// </summary>
public class FreeCurve : Generator2D, IShape, ICurve
{
    public PFParameter? P_Segs;
    public int segs = 16;
    public float timetick = 1f / 16f;

    public override string GeneratorHandlerTypeName => "FreeCurveHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Spline, Role.Output, "Output Shape") { hasInputSocket = false, shapeState = ShapeState.Open });
        po.addParameter(new PFParameter("Segs", 16, 3, 64) { m_ptype = Role.GeometryControl });
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        P_Segs = parametricObject?.getParameter("Segs");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        if (P_Segs != null)
        {
            segs = Math.Clamp(P_Segs.intval, 3, 50);
            P_Segs.intval = segs;
        }
        else segs = 5;
        timetick = 1f / StepsPerSegment(segs);
    }

    /// <summary>Bézier steps per segment at the model's detail level; never below one.</summary>
    private int StepsPerSegment(int s)
    {
        double detail = parametricObject?.DetailLevel ?? 1.0;
        double steps = Math.Floor(detail * s);
        return double.IsFinite(steps) ? (int)Math.Clamp(steps, 1, 1000) : 1;
    }

    /// <summary>A parameter named by a point's expression moves that coordinate.</summary>
    public override void parameterWasModified(PFParameter p)
    {
        base.parameterWasModified(p);
        var curve = parametricObject?.curve;
        if (curve == null) return;
        foreach (var cp in curve)
        {
            if (cp.xExpression == p.m_name) cp.position = new Vector2(p.val, cp.position.y);
            else if (cp.yExpression == p.m_name) cp.position = new Vector2(cp.position.x, p.val);
        }
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null) return null;
        po.transMatrix = Matrix4x4.TRS(new Vector3(transX, transY, 0f), Quaternion.identity, Vector3.one)
            * Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 0f, rotZ), Vector3.one);

        var output = P_Output;
        if (output != null && po.curve != null)
        {
            foreach (var cp in po.curve)
            {
                if (string.IsNullOrEmpty(cp.xExpression)) cp.xExpression = cp.position.x.ToString(CultureInfo.InvariantCulture);
                if (string.IsNullOrEmpty(cp.yExpression)) cp.yExpression = cp.position.y.ToString(CultureInfo.InvariantCulture);
            }
            output.controlPaths = new List<List<IntPoint>> { getPathFromCurve() };
            output.transformedControlPaths = output.getTransformedControlPaths();
            output.paths = output.getTransformedControlPaths();
            output.polyTree = null;
            base.generate(makeGameObjects, initiator_po, isReplica);
        }
        else Log.Info("no path");

        base.generate(makeGameObjects, initiator_po, isReplica);
        calculateBounds();
        return null;
    }

    /// <summary>The sampled curve in its own coordinates: a new path, the control points untouched.</summary>
    public List<IntPoint> getPathFromCurve()
    {
        var state = P_Output?.shapeState ?? ShapeState.Open;
        int steps = timetick > 0f && float.IsFinite(timetick) ? Math.Max(1, (int)MathF.Round(1f / timetick)) : 1;
        return Curve2D.GetPathFromCurve(parametricObject?.curve, state, steps);
    }

    public static Vector2 bezierValue(CurveControlPoint2D a, CurveControlPoint2D b, float t) => Curve2D.bezierValue(a, b, t);

    public static Vector2 bezierValue(Vector2 pt0, Vector2 pt1, Vector2 pt2, Vector2 pt3, float t) =>
        Curve2D.bezierValue(pt0, pt1, pt2, pt3, t);

    public CurveControlPoint2D? prev(int i)
    {
        var c = parametricObject?.curve;
        if (c == null || c.Count == 0) return null;
        return c[Spline.Wrap(i - 1, c.Count)];
    }

    public CurveControlPoint2D? next(int i)
    {
        var c = parametricObject?.curve;
        if (c == null || c.Count == 0) return null;
        return c[Spline.Wrap(i + 1, c.Count)];
    }

    /// <summary>
    /// Reverses the stored points when the sampled path runs clockwise. Each point's handles swap
    /// with the order: A must keep pointing at the previous point and B at the next, or every
    /// Bézier segment would bend the other way.
    /// </summary>
    public void assertCCW()
    {
        var c = parametricObject?.curve;
        if (c == null || c.Count < 3) return;
        if (Clipper.Orientation(getPathFromCurve())) return;
        c.Reverse();
        foreach (var cp in c) (cp.localHandleA, cp.localHandleB) = (cp.localHandleB, cp.localHandleA);
    }

    /// <summary>Moves point i and writes each coordinate back to its expression: a number's text, or the named parameter.</summary>
    public void setCurvePointPosition(int i, Vector2 pt)
    {
        var po = parametricObject;
        if (po?.curve == null || i < 0 || i >= po.curve.Count) return;
        var cp = po.curve[i];
        cp.position = pt;
        cp.xExpression = WriteBack(po, cp.xExpression, pt.x);
        cp.yExpression = WriteBack(po, cp.yExpression, pt.y);
    }

    private static string? WriteBack(PFParametricObject po, string? expression, float value)
    {
        if (expression == null) return null;
        if (double.TryParse(expression, NumberStyles.Any, CultureInfo.InvariantCulture, out _))
            return value.ToString(CultureInfo.InvariantCulture);
        if (po.getParameter(expression) != null) po.initiateRipple_setFloatValueFromGUIChange(expression, value);
        return expression;
    }

    public void cycleConvertCurvePoint(int i)
    {
        var po = parametricObject;
        if (po?.curve == null || i < 0 || i >= po.curve.Count) return;
        po.curve[i].cycleConvertPoint(prev(i), next(i), 0.5f);
        MarkAltered(po);
    }

    public void convertToSharpPoint(int i) => Convert(i, (cp, _, _) => cp.convertToPoint());

    public void convertToBezier(int i) => Convert(i, (cp, a, b) => cp.convertToBezier(a, b));

    public void convertToBezierBroken(int i) => Convert(i, (cp, a, b) => cp.convertToBezierBroken(a, b));

    private void Convert(int i, Action<CurveControlPoint2D, CurveControlPoint2D?, CurveControlPoint2D?> change)
    {
        var po = parametricObject;
        if (selectedIndices == null || po?.curve == null || i < 0 || i >= po.curve.Count) return;
        change(po.curve[i], prev(i), next(i));
        MarkAltered(po);
    }

    private static void MarkAltered(PFParametricObject po)
    {
        po.isAltered = true;
        po.model?.setAltered(po);
    }

    /// <summary>Removes the selected points, highest index first so the lower ones keep their places.</summary>
    public virtual void DeleteSelected()
    {
        var po = parametricObject;
        if (selectedIndices == null || po?.curve == null) return;
        var curve = po.curve;
        if (selectedIndices.Count == 1)
        {
            if (selectedIndex >= 0 && selectedIndex < curve.Count) curve.RemoveAt(selectedIndex);
        }
        else
        {
            // Duplicates would remove a second, unselected point.
            foreach (int i in selectedIndices.Distinct().OrderByDescending(i => i))
                if (i >= 0 && i < curve.Count) curve.RemoveAt(i);
        }
        selectedIndex = -1;
        selectedIndices.Clear();
        po.isAltered = true;
        po.model?.autobuild();
    }
}
