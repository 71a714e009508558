using Engine;
using PF.Generators;
using PF.Geometry;

namespace PF.Graph;

public partial class PFParametricObject
{
    /// <summary>Where the thumbnail scene sits, away from every model.</summary>
    public static readonly Vector3 ThumbnailSceneOffset = new(10000f, 10000f, 10000f);

    [NotStored] public RenderTexture? renTex;

    // Euler rotation in degrees, about Z, then X, then Y.
    private static Matrix4x4 R(float x, float y, float z) => Matrix4x4.Rotate(Quaternion.Euler(x, y, z));

    // The generator's polled position values; the 2D and 3D bases poll them from these parameters
    // (validated in place), so the parameters hold the same numbers.
    private float transX => floatValue("Trans_X");
    private float transY => floatValue("Trans_Y");
    private float transZ => floatValue("Trans_Z");
    private float rotX => floatValue("Rot_X");
    private float rotY => floatValue("Rot_Y");
    private float rotZ => floatValue("Rot_Z");
    private float ScaleValue(string name) => getParameter(name)?.val ?? 1f;

    /// <summary>Recomputes localMatrix and worldMatrix from the generator's position values.</summary>
    public void setLocalMatrix()
    {
        var g = m_generator;
        Matrix4x4 l;
        if (g != null && is2D())
        {
            l = g.localMatrix;
            if (float.IsNaN(l.m00) || PFUtilities.GetScale(l).sqrMagnitude < 1e-10f) l = Matrix4x4.identity;
            selectedConsumer = getSelectedConsumer();
            // A 2D object that feeds another is placed by its consumer.
            if (selectedConsumer == null && !g.hasOutputsConnected())
                l = getAxisRotationMatrix() * l * g.getLocalAlignMatrix();
        }
        else
        {
            l = getLocalTransformMatrix() * getAxisRotationMatrix() * (g?.getLocalAlignMatrix() ?? Matrix4x4.identity);
        }
        localMatrix = l;
        worldMatrix = ModelLocalToWorld() * l;
    }

    /// <summary>The model's local-to-world matrix; identity while the object has no live model in a scene.</summary>
    public Matrix4x4 ModelLocalToWorld()
    {
        var m = model;
        if (!Engine.Object.IsAlive(m as Engine.Object) || m!.gameObject == null) return Matrix4x4.identity;
        return m.transform.localToWorldMatrix;
    }

    public Matrix4x4 getLocalMatrix() => localMatrix;

    public Matrix4x4 getWorldMatrix() => worldMatrix;

    public Matrix4x4 getLocalTransformMatrix()
    {
        if (is2D()) return Matrix4x4.TRS(new Vector3(transX, transY, 0f), Quaternion.Euler(0f, 0f, rotZ), Vector3.one);
        if (is3D())
        {
            var scale = getParameter("Scale_X") != null ? getLocalScale() : Vector3.one;
            return Matrix4x4.TRS(new Vector3(transX, transY, transZ), Quaternion.Euler(rotX, rotY, rotZ), scale);
        }
        return Matrix4x4.identity;
    }

    public Matrix4x4 getLocalTranslationMatrix()
    {
        if (is2D()) return Matrix4x4.Translate(new Vector3(transX, transY, 0f));
        if (is3D()) return Matrix4x4.Translate(new Vector3(transX, transY, transZ));
        return Matrix4x4.identity;
    }

    public Matrix4x4 getLocalRotationMatrix()
    {
        if (is2D()) return R(0f, 0f, rotZ);
        if (is3D()) return R(rotX, rotY, rotZ);
        return Matrix4x4.identity;
    }

    public Matrix4x4 getLocalScaleMatrix() =>
        getParameter("Scale_X") != null ? Matrix4x4.Scale(getLocalScale()) : Matrix4x4.identity;

    /// <summary>The 3D generator's scale; (1, 1, 1) for any other object.</summary>
    public Vector3 getLocalScale() =>
        m_generator is Generator3D ? new Vector3(ScaleValue("Scale_X"), ScaleValue("Scale_Y"), ScaleValue("Scale_Z")) : Vector3.one;

    /// <summary>The scale permuted by the polled axis, as the repeaters lay items out.</summary>
    public Vector3 getLocalScaleAxisRotated()
    {
        var s = getLocalScale();
        return (m_generator?.axis ?? Axis.NONE) switch
        {
            Axis.X or Axis.NX => new Vector3(s.z, s.x, s.y),
            Axis.Z or Axis.NZ => new Vector3(s.x, s.z, s.y),
            _ => s,
        };
    }

    /// <summary>
    /// The rotation that turns the object's working plane onto its axis: a 2D object by its own
    /// axis while nothing consumes it, onto Y under a consumer; any other object by the 3D table.
    /// </summary>
    public Matrix4x4 getAxisRotationMatrix()
    {
        if (is2D())
            return m_generator!.consumerType switch
            {
                Generator.ConsumerType.None => getAxisRotationMatrix2D(Axis.NONE),
                Generator.ConsumerType.has2DConsumer or Generator.ConsumerType.has3DConsumer => getAxisRotationMatrix2D(Axis.Y),
                _ => Matrix4x4.identity,
            };
        return getAxisRotationMatrix3D();
    }

    /// <summary>The 2D table's rotation; NONE stands for the object's own "Axis" value.</summary>
    public Matrix4x4 getAxisRotationMatrix2D(Axis axis)
    {
        if (axis == Axis.NONE) axis = (Axis)(m_generator?.parametricObject?.getParameter("Axis")?.intval ?? 0);
        return axis switch
        {
            Axis.X => R(0f, -90f, 0f),
            Axis.Y => R(90f, 0f, 0f),
            Axis.Z => R(0f, 180f, 0f),
            Axis.NX => R(0f, 90f, 0f),
            Axis.NY => R(-90f, 0f, 0f),
            _ => Matrix4x4.identity,
        };
    }

    /// <summary>The 3D table's rotation for the "Axis" value; a 3D generator without "Axis" lies on its back.</summary>
    public Matrix4x4 getAxisRotationMatrix3D()
    {
        if (m_generator is not Generator3D g) return Matrix4x4.identity;
        var p = g.P_Axis;
        if (p == null) return R(-90f, 0f, 0f);
        return (Axis)p.intval switch
        {
            Axis.X => R(-90f, -90f, 0f),
            Axis.Z => R(-90f, 180f, 0f),
            Axis.NX => R(-90f, 90f, 0f),
            Axis.NY => R(180f, 0f, 0f),
            Axis.NZ => R(-90f, 0f, 0f),
            _ => Matrix4x4.identity,
        };
    }

    public Vector3 getBoundsShiftAdjustedForAlignmentAndAxis()
    {
        var g = m_generator;
        if (g == null) return Vector3.zero;
        var s = g.getLocalAlignShifter();
        return (Axis)(g.P_Axis?.intval ?? 0) switch
        {
            Axis.NZ => new Vector3(s.x, s.z, s.y),
            Axis.X => new Vector3(s.z, s.y, s.x),
            _ => s,
        };
    }

    public Vector3 getCenterInWorldCoordinates() => localMatrix.MultiplyPoint3x4(m_bounds.center);

    /// <summary>The bounds with centre and size permuted (and one centre component negated) by the "Axis" value.</summary>
    public Bounds getBoundsAdjustedForAxis()
    {
        var c = m_bounds.center;
        var s = m_bounds.size;
        return (Axis)intValue("Axis") switch
        {
            Axis.X => new Bounds(new Vector3(-c.y, c.z, c.x), new Vector3(s.y, s.z, s.x)),
            Axis.NX => new Bounds(new Vector3(c.y, c.z, c.x), new Vector3(s.y, s.z, s.x)),
            Axis.Z => new Bounds(new Vector3(c.x, c.z, c.y), new Vector3(s.x, s.z, s.y)),
            Axis.NZ => new Bounds(new Vector3(c.x, c.z, -c.y), new Vector3(s.x, s.z, s.y)),
            Axis.NY => new Bounds(new Vector3(c.x, -c.y, c.z), s),
            _ => new Bounds(c, s),
        };
    }

    public void setAxis(Axis axis) => m_generator?.setAxis(axis);

    /// <summary>
    /// Copies alignment and axis directly and translation and rotation through the ripple, so the
    /// target's own expressions and relations follow.
    /// </summary>
    public void copyTransformTo(PFParametricObject po)
    {
        foreach (var n in new[] { "Align_X", "Align_Y", "Align_Z" }) po.intValue(n, intValue(n));
        foreach (var n in new[] { "Trans_X", "Trans_Y", "Trans_Z", "Rot_X", "Rot_Y", "Rot_Z" })
            po.setParameterValueByName(n, floatValue(n));
        po.intValue("Axis", intValue("Axis"));
    }

    /// <summary>New plain control points at the curve's positions moved by the object's translation.</summary>
    public List<CurveControlPoint2D> getTransformedCurve()
    {
        var shift = new Vector2(floatValue("Trans_X"), floatValue("Trans_Y"));
        var list = new List<CurveControlPoint2D>();
        foreach (var cp in curve) list.Add(new CurveControlPoint2D(cp.position + shift));
        return list;
    }

    public void initCamera()
    {
        Log.Info("initing camera >>>>>>>>>>>>>>>>>>>>>>>>>> 1");
        MakeRenTex();
    }

    public void resetRenTex()
    {
        Log.Info("po.resetRenTex()");
        MakeRenTex();
    }

    private void MakeRenTex()
    {
        renTex?.Release();
        renTex = new RenderTexture(256, 256, 24) { antiAliasing = 8 };
        renTex.Create();
    }

    public Vector3 getThumbnailCameraTarget() => localMatrix.MultiplyPoint3x4(m_bounds.center) + ThumbnailSceneOffset;

    /// <summary>The camera on its orbit around the thumbnail target, at a radius from the object's size.</summary>
    public Vector3 getThumbnailCameraPosition()
    {
        cameraSettings ??= new PFCamera();
        // The material tool draws a sample of fixed size, whatever its bounds.
        cameraSettings.radius = m_generator?.GetType().Name == "MaterialTool" ? 7f : getBoundsAdjustedForAxis().size.magnitude;
        cameraSettings.setPosition();
        return cameraSettings.localPosition + getThumbnailCameraTarget();
    }

    public Vector3 getLocalCenter() =>
        is2D() ? new Vector3(transX, transY, 0f) : new Vector3(transX, transY, transZ);

    public Vector3 getThumbnailPosition() => getLocalCenter() + ThumbnailSceneOffset;
}
