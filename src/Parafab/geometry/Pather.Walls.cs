using Engine;

namespace PF.Geometry;

public partial class Pather
{
    /// <summary>
    /// The two sides of a wall along a plan: [right, left], each vertex carried along its node
    /// frame's local x axis by thickR and thickL (a left side needs a negative thickL). Open plans
    /// use the begin and end frames at their ends. Null for no plan or no vertices.
    /// </summary>
    public static List<List<IntPoint>>? wallOffsets(Spline? planSpline, float thickR, float thickL)
    {
        var cvs = planSpline?.controlVertices;
        if (planSpline == null || cvs == null || cvs.Count == 0) return null;
        int count = cvs.Count;
        int n = count;
        if (n > 1 && Vector2.Distance(cvs[n - 1], cvs[0]) < 0.001f) n--;
        bool open = planSpline.shapeState == ShapeState.Open;
        var right = new List<IntPoint>(n);
        var left = new List<IntPoint>(n);
        for (int i = 0; i < n; i++)
        {
            Matrix4x4 m;
            if (open && i == 0) m = planSpline.begTransform;
            else if (open && i == count - 1) m = planSpline.endTransform;
            else if (i < planSpline.nodeTransforms.Count) m = planSpline.nodeTransforms[i];
            else continue;
            // Node frames place the plan point (x, y) at (x, 0, y): read the ground-plane coordinates back.
            var r = m.MultiplyPoint3x4(new Vector3(thickR, 0f, 0f));
            var l = m.MultiplyPoint3x4(new Vector3(thickL, 0f, 0f));
            right.Add(Vector2IPWithPrecision(new Vector2(r.x, r.z)));
            left.Add(Vector2IPWithPrecision(new Vector2(l.x, l.z)));
        }
        return new List<List<IntPoint>> { right, left };
    }
}
