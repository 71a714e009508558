namespace Engine;

public sealed partial class Camera
{
    // Camera space looks down -z (as the projection expects); the engine's world is left-handed, so
    // the view flips z once here.
    private static readonly Matrix4x4 s_FlipZ = Matrix4x4.Scale(new Vector3(1f, 1f, -1f));

    /// <summary>World to camera space (right-handed, looking down -z).</summary>
    public Matrix4x4 worldToCameraMatrix => s_FlipZ * Matrix4x4.Inverse(Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one));

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.Inverse(worldToCameraMatrix);

    public Matrix4x4 projectionMatrix
    {
        get
        {
            float near = MathF.Max(nearClipPlane, 1e-5f), far = MathF.Max(farClipPlane, near + 1e-4f);
            if (orthographic)
            {
                float h = orthographicSize, w = h * aspect;
                return Matrix4x4.Ortho(-w, w, -h, h, near, far);
            }
            return Matrix4x4.Perspective(Mathf.Clamp(fieldOfView, 1e-3f, 179f), aspect, near, far);
        }
    }

    /// <summary>Projection times view: world to clip space.</summary>
    public Matrix4x4 worldToClipMatrix => projectionMatrix * worldToCameraMatrix;

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = worldToCameraMatrix.MultiplyPoint3x4(position);
        var clip = projectionMatrix * new Vector4(view.x, view.y, view.z, 1f);
        float w = MathF.Abs(clip.w) > 1e-12f ? clip.w : 1e-12f;
        return new Vector3((clip.x / w + 1f) * 0.5f, (clip.y / w + 1f) * 0.5f, -view.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 p)
    {
        var r = pixelRect;
        return new Vector3(r.x + p.x * r.width, r.y + p.y * r.height, p.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 p)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (p.x - r.x) / r.width : 0f, r.height > 0 ? (p.y - r.y) / r.height : 0f, p.z);
    }

    /// <summary>The world point at the viewport position, z world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 p)
    {
        float nx = p.x * 2f - 1f, ny = p.y * 2f - 1f;
        float halfH = orthographic ? orthographicSize : p.z * MathF.Tan(Mathf.Clamp(fieldOfView, 1e-3f, 179f) * Mathf.Deg2Rad * 0.5f);
        var local = new Vector3(nx * halfH * aspect, ny * halfH, p.z);
        return transform.position + transform.rotation * local;
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    /// <summary>A ray from the near plane through the viewport position.</summary>
    public Ray ViewportPointToRay(Vector3 p)
    {
        var origin = ViewportToWorldPoint(new Vector3(p.x, p.y, nearClipPlane));
        if (orthographic) return new Ray(origin, transform.forward);
        var far = ViewportToWorldPoint(new Vector3(p.x, p.y, nearClipPlane + 1f));
        return new Ray(origin, far - origin);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));
}
