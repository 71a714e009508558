using Engine;
using PF.Graph;

namespace PF.Model;

/// <summary>
/// Animates the height of a box made by an extrude named "Box", through the model's exposed
/// parameters "Box_Height", "Box_Bevel Segs", "Box_Bevel Top" and "Box_Sides".
/// </summary>
public class CubeRuntimeController : PFRuntimeControllerBase
{
    [NotStored] public PFParameter? P_Box_Height, P_Box_Bevel_Segs, P_Box_Bevel_Top, P_Box_Sides;

    private bool Bound(PFParameter? p) => IsAlive(model) && p != null;

    public float Box_Height
    {
        get => Bound(P_Box_Height) ? P_Box_Height!.val : 0f;
        set { if (P_Box_Height != null) P_Box_Height.setValue(value); }
    }

    public int Box_Bevel_Segs
    {
        get => Bound(P_Box_Bevel_Segs) ? P_Box_Bevel_Segs!.intval : 0;
        set { if (P_Box_Bevel_Segs != null) P_Box_Bevel_Segs.setValue(value); }
    }

    public float Box_Bevel_Top
    {
        get => Bound(P_Box_Bevel_Top) ? P_Box_Bevel_Top!.val : 0f;
        set { if (P_Box_Bevel_Top != null) P_Box_Bevel_Top.setValue(value); }
    }

    public bool Box_Sides
    {
        get => !Bound(P_Box_Sides) || P_Box_Sides!.boolval;
        set { if (P_Box_Sides != null) P_Box_Sides.setValue(value); }
    }

    public override void InitializeParameterReferences()
    {
        P_Box_Height = model!.getParameter("Box_Height");
        P_Box_Bevel_Segs = model.getParameter("Box_Bevel Segs");
        P_Box_Bevel_Top = model.getParameter("Box_Bevel Top");
        P_Box_Sides = model.getParameter("Box_Sides");
    }

    public override void Start() => InitializeController();

    /// <summary>The height at t seconds: between 0 and 2.25, repeating every 2π s.</summary>
    public static float HeightAt(float t) => MathF.Sin(t) + 1.5f + MathF.Cos(2f * t) * 0.5f;

    public override void Update()
    {
        if (P_Box_Height == null) return;
        // A broken expression line of the height must not stop the frame.
        if (!RippleGuard.setValue(P_Box_Height, HeightAt(Time.realtimeSinceStartup))) return;
        // The float form ripples only; the box is regenerated when the model is told.
        if (IsAlive(model)) model!.isAltered();
    }
}
