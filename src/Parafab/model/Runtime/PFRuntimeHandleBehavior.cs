using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;

namespace PF.Model;

/// <summary>
/// The scene object of one <see cref="PFHandle"/> that the user drags while the application plays.
/// Idle, it sits at its handle's point each frame, so it follows parameter changes made elsewhere;
/// held, it follows the pointer on its drag plane, hands its place in the object's frame to the
/// object's variables "han_x", "han_y" and "han_z" and applies the handle's assignment lines.
/// Stored with the scene under the model's "runtimeHandles" child; <see cref="handle"/> is bound
/// from <see cref="handleGuid"/> when the model relinks its graph.
/// </summary>
public partial class PFRuntimeHandleBehavior : Behaviour, IRuntimeHandleView
{
    // Saturated colours, so that a handle stands out against light walls and a dark sky alike.
    public Color normalColor = new(0.1f, 0.45f, 0.95f, 1f);
    public Color highlightColor = new(1f, 0.6f, 0f, 1f);
    public Color selectedColor = new(0.95f, 0.1f, 0.1f, 1f);
    public PFParameter? P_H;
    public PFParameter? P_V;
    [NotStored] public Plane drawingSurface;
    public bool mouseIsDown;
    public Vector3 mouseDownDiff;
    public Vector3 mouseDownPosition;
    public Vector3 lookV;
    public Matrix4x4 context = Matrix4x4.identity;
    public bool altFunc;
    public string? handleGuid;
    [NotStored] public PFHandle? handle;
    PFHandle? IRuntimeHandleView.handle { get => handle; set => handle = value; }
    public float han_x;
    public float han_y;
    public float han_z;
    public float offPlaneGap = 0.5f;
    public Vector3 scaleV = Vector3.one;

    private PFParametricObject? PO => handle?.parametricObject;

    private PFModel? Model => PO?.model is PFModel m && IsAlive(m) ? m : null;

    public override void Update()
    {
        if (handle == null || !Application.isPlaying) return;
        var po = PO;
        if (po != null) context = ContextOf(po);
        positionHandleGameObjectByParameters();
        if (mouseIsDown && po != null) Drag(po);
    }

    /// <summary>The object's frame in world space: where its handle points are given.</summary>
    public static Matrix4x4 ContextOf(PFParametricObject po)
    {
        var m = po.ModelLocalToWorld();
        var g = po.generator;
        // The display matrix is rebuilt from the generator's current local matrix, which a poll may
        // have changed since it was last set; a stale one would not cancel against it below.
        if (g != null) g.getConsumerMatrix(0, null);
        // A display matrix that no pass has set yet is all zeros; placing by it would collapse the frame.
        var display = po.worldDisplayMatrix.m33 == 0f ? Matrix4x4.identity : po.worldDisplayMatrix;
        if (g == null) return m * display;
        if (po.is2D()) return m * display * Matrix4x4.Inverse(g.localMatrix);
        return m * display * Matrix4x4.Inverse(po.getAxisRotationMatrix() * g.getLocalAlignMatrix()) * Matrix4x4.Inverse(g.localMatrix);
    }

    /// <summary>Puts the handle object at its handle's point (NZ handles turned to face along Z), or at (han_x, han_y, han_z) without an object.</summary>
    public void positionHandleGameObjectByParameters()
    {
        if (handle?.parametricObject == null)
        {
            transform.position = new Vector3(han_x, han_y, han_z);
            return;
        }
        transform.position = context.MultiplyPoint3x4(handle.getPointPosition());
        transform.rotation = handle.axis == Axis.NZ
            ? PFUtilities.QuaternionFromMatrix(context) * Quaternion.Euler(-90f, 0f, 0f)
            : Quaternion.identity;
        transform.localScale = scaleV;
    }

    /// <summary>
    /// Rebuilds the drag plane from three points of the object's frame: the XZ plane raised by
    /// <see cref="offPlaneGap"/>, or for an NZ handle the plane of its local Z (its local X with
    /// the left command key or the Z key held).
    /// </summary>
    public void establishHitPointPlane()
    {
        Vector3 a, b, c;
        if (handle?.axis == Axis.NZ)
        {
            var local = transform.localPosition;
            if (Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.Z))
            {
                float x = local.x;
                offPlaneGap = x;
                a = new Vector3(x, 0f, 0f); b = new Vector3(x, 0f, 1f); c = new Vector3(x, 1f, 0f);
            }
            else
            {
                float z = local.z;
                offPlaneGap = z;
                a = new Vector3(0f, 0f, -z); b = new Vector3(1f, 0f, -z); c = new Vector3(0f, 1f, -z);
            }
        }
        else
        {
            float g = offPlaneGap;
            a = new Vector3(0f, g, 0f); b = new Vector3(1f, g, 0f); c = new Vector3(0f, g, 1f);
        }
        drawingSurface = new Plane(context.MultiplyPoint3x4(a), context.MultiplyPoint3x4(b), context.MultiplyPoint3x4(c));
    }

    /// <summary>Where the pointer's ray from the main camera meets the drag plane; the zero vector when it does not, in front of the camera.</summary>
    public Vector3 sampleHitPoint()
    {
        var cam = Camera.main;
        if (cam == null) return Vector3.zero;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        return drawingSurface.Raycast(ray, out float enter) ? ray.GetPoint(enter) : Vector3.zero;
    }

    private void Drag(PFParametricObject po)
    {
        establishHitPointPlane();
        var p = sampleHitPoint() - mouseDownDiff;
        transform.position = p;
        var l = Matrix4x4.Inverse(context).MultiplyPoint3x4(p);
        po.setVar("han_x", l.x);
        po.setVar("han_y", l.y);
        po.setVar("han_z", l.z);
        // Regenerating costs a whole pass over the altered heads: ask only when a line changed a value.
        if (ApplyLines(po)) Model?.isAltered();
    }

    /// <summary>Applies the handle's lines; true when a parameter they name took a new value.</summary>
    private bool ApplyLines(PFParametricObject po)
    {
        var lines = handle!.expressions;
        if (lines == null || lines.Count == 0) return false;
        var before = new List<(PFParameter p, float val, int intval)>();
        foreach (var line in lines)
        {
            if (string.IsNullOrEmpty(line)) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var p = po.getParameter(StripWhiteSpace(line[..eq]));
            if (p != null) before.Add((p, p.val, p.intval));
        }
        handle.applyAssignmentLines();
        foreach (var (p, val, intval) in before)
            if (!p.val.Equals(val) || p.intval != intval) return true;
        return false;
    }

    /// <summary>
    /// The parameters the handle's lines assign, with their values ("Width 12.4  Depth 9.2"), as
    /// shown beside the handle while it is dragged; empty without lines or an object.
    /// </summary>
    public string ValueText()
    {
        var po = PO;
        var lines = handle?.expressions;
        if (po == null || lines == null) return "";
        var sb = new System.Text.StringBuilder();
        foreach (var line in lines)
        {
            int eq = line?.IndexOf('=') ?? -1;
            if (eq <= 0) continue;
            var p = po.getParameter(StripWhiteSpace(line![..eq]));
            if (p == null) continue;
            if (sb.Length > 0) sb.Append("  ");
            sb.Append(p.Name).Append(' ').Append(PFRuntimeParameterPanel.Format(p));
        }
        return sb.ToString();
    }

    private static string StripWhiteSpace(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (char ch in text)
            if (!char.IsWhiteSpace(ch)) sb.Append(ch);
        return sb.ToString();
    }

    public override void OnPointerDown()
    {
        PFRuntimeControllerBase.runtimeHandleIsDown = true;
        establishHitPointPlane();
        mouseDownDiff = sampleHitPoint() - transform.position;
        SetColor(selectedColor);
        mouseIsDown = true;
        var po = PO;
        if (po != null && po.is3D()) RaiseDown();
    }

    public override void OnPointerUp()
    {
        if (!mouseIsDown) return;
        PFRuntimeControllerBase.runtimeHandleIsDown = false;
        mouseIsDown = false;
        SetColor(normalColor);
        var po = PO;
        if (po != null && po.is3D()) Released();
    }

    public override void OnPointerEnter()
    {
        if (mouseIsDown) return;
        SetColor(highlightColor);
        if (PO != null) RaiseEnter();
    }

    public override void OnPointerExit()
    {
        if (mouseIsDown) return;
        SetColor(normalColor);
        if (PO != null) RaiseExit();
    }

    // A handle switched off while held gets no release: let go of it here, so the orbit camera
    // is not locked out for good.
    public override void OnDisable()
    {
        if (!mouseIsDown) return;
        mouseIsDown = false;
        PFRuntimeControllerBase.runtimeHandleIsDown = false;
    }

    private void SetColor(Color c)
    {
        var r = GetComponent<Renderer>();
        if (r != null && r.material != null) r.material.color = c;
    }
}
