/*
 * Gives copies of the input meshes new texture coordinates by flattening each vertex onto a plane
 * and mapping that plane point to the texture. Connecting an input or changing the axis calls
 * AutoSetBoundsRect, which fits the plane rectangle to the input and ripples it into the
 * parameters. Polling reads the parameters back into fields and derives the scales mU and mV.
 * generate uses those fields for the rectangle mapping, or the input's current bounds for the
 * scale-and-shift mapping; it does not refit the rectangle itself.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Re-maps the texture coordinates of its input meshes by a planar projection along one axis,
/// either onto a texture rectangle fitted to the input's bounds or by scale and shift relative to
/// those bounds. It works on copies: the upstream meshes are never changed.
/// </summary>
public class UVProjector : Generator3D, IHandles
{
    public PFParameter? P_ProjectionAxis, P_Width, P_TotalWidth, P_Height, P_ShiftU, P_ShiftV, P_ScaleU, P_ScaleV,
        P_UseRectMapping, P_X1, P_X2, P_Y1, P_Y2, P_U1, P_U2, P_V1, P_V2, P_DrawInputHandles, P_Reverse,
        P_RecalcNormals, P_ModifierCurve;

    public Axis projectionAxis = Axis.Y;
    public float width, totalWidth, height;
    public float shiftU, shiftV, scaleU = 1f, scaleV = 1f;
    public bool useRectMapping = true;
    public Rect boundsRect, atlasRect;
    public float mU = 1f, mV = 1f;
    public float x1, x2 = 1f, y1, y2 = 1f;
    public float u1, u2 = 1f, v1, v2 = 1f;
    public bool drawInputHandles = true;
    public Color handleRectColor = Color.yellow, handleOutlineColor = Color.red;
    /// <summary>
    /// The share of the height that stays fixed when scaleV changes: 0 scales from the bottom edge,
    /// 0.5 would scale about the middle.
    /// </summary>
    public float scaleCenY;
    public bool recalcNormals, reverse;
    public AnimationCurve? modifierCurve;

    public override string GeneratorHandlerTypeName => "UVProjectorHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Input Mesh"));
        po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
        // The value 2 is Axis.Y. It is also stored in intval because polling reads the axis from
        // there.
        po.addParameter(DataType.Option, "ProjectionAxis", 2f).intval = 2;
        po.addParameter(DataType.Float, "width", 0.15f);
        po.addParameter(DataType.Float, "height", 0.25f);
        po.addParameter(DataType.Float, "shiftU", 0f);
        po.addParameter(DataType.Float, "shiftV", 0f);
        po.addParameter(DataType.Float, "scaleU", 1f);
        po.addParameter(DataType.Float, "scaleV", 1f);
        po.addParameter(DataType.Bool, "UseRectMapping", true);
        foreach (var (n, d) in new[] { ("X1", 0f), ("X2", 1f), ("Y1", 0f), ("Y2", 1f), ("U1", 0f), ("U2", 1f), ("V1", 0f), ("V2", 1f) })
            po.addParameter(DataType.Float, n, d);
        po.addParameter(DataType.Bool, "Draw Input Handles", true);
        po.addParameter(DataType.Bool, "Reverse", false);
        po.addParameter(DataType.Bool, "RecalcNormals", false);
        po.addParameter(DataType.AnimationCurve, "ModifierCurve").animationCurve =
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(10f, 0f));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_ProjectionAxis = po.getParameter("ProjectionAxis");
        P_Width = po.getParameter("width");
        P_Height = po.getParameter("height");
        P_ShiftU = po.getParameter("shiftU");
        P_ShiftV = po.getParameter("shiftV");
        P_ScaleU = po.getParameter("scaleU");
        P_ScaleV = po.getParameter("scaleV");
        P_UseRectMapping = po.getParameter("UseRectMapping");
        P_X1 = po.getParameter("X1");
        P_X2 = po.getParameter("X2");
        P_Y1 = po.getParameter("Y1");
        P_Y2 = po.getParameter("Y2");
        P_U1 = po.getParameter("U1");
        P_U2 = po.getParameter("U2");
        P_V1 = po.getParameter("V1");
        P_V2 = po.getParameter("V2");
        P_DrawInputHandles = po.getParameter("Draw Input Handles");
        P_Reverse = po.getParameter("Reverse");
        P_RecalcNormals = po.getParameter("RecalcNormals");
        P_ModifierCurve = po.getParameter("ModifierCurve");
    }

    public override void pollControlValuesFromParmeters()
    {
        base.pollControlValuesFromParmeters();
        // The stored integer is the Axis numbering itself, so renumbering that enum would change
        // what saved values mean. A number without a matching case projects every vertex to plane
        // point (0, 0).
        projectionAxis = (Axis)(P_ProjectionAxis?.intval ?? 2);
        width = P_Width?.val ?? 0f;
        height = P_Height?.val ?? 0f;
        shiftU = P_ShiftU?.val ?? 0f;
        shiftV = P_ShiftV?.val ?? 0f;
        scaleU = P_ScaleU?.val ?? 1f;
        scaleV = P_ScaleV?.val ?? 1f;
        useRectMapping = P_UseRectMapping?.boolval ?? true;
        x1 = P_X1?.val ?? 0f;
        x2 = P_X2?.val ?? 1f;
        y1 = P_Y1?.val ?? 0f;
        y2 = P_Y2?.val ?? 1f;
        u1 = P_U1?.val ?? 0f;
        u2 = P_U2?.val ?? 1f;
        v1 = P_V1?.val ?? 0f;
        v2 = P_V2?.val ?? 1f;
        drawInputHandles = P_DrawInputHandles?.boolval ?? true;
        reverse = P_Reverse?.boolval ?? false;
        recalcNormals = P_RecalcNormals?.boolval ?? false;
        // Texture units per plane unit: X1 = 2, X2 = 6 with U1 = 0, U2 = 1 gives 0.25, so x = 4
        // maps to u = 0.5. Equal X1 and X2 give infinity or not-a-number here without throwing;
        // uvFromRectMapping catches that later.
        mU = (u2 - u1) / (x2 - x1);
        mV = (v2 - v1) / (y2 - y1);
        if (P_ModifierCurve != null) modifierCurve = P_ModifierCurve.animationCurve;
    }

    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        base.connectionMadeWith(to_p, from_p);
        var input = parametricObject?.getParameter("Input Mesh");
        if (input != null)
        {
            // Drops the outlines held on the input socket, so none from an earlier connection
            // remain there.
            input.polyTree = null;
            input.paths = null;
        }
        AutoSetBoundsRect();
    }

    public override void parameterWasModified(PFParameter p)
    {
        // Only a new axis refits the rectangle. The X1 to Y2 values that the fit itself ripples
        // have other names, so they cannot start another fit through here.
        if (p.m_name == "ProjectionAxis") AutoSetBoundsRect();
    }

    /// <summary>The bounds of every mesh of the source output, each placed by its own matrix.</summary>
    private static Bounds CombinedInputBounds(PFParameter src)
    {
        var placed = new List<PFMesh>();
        // A missing list counts as empty, and entries without a mesh are skipped. Placing each
        // piece by its matrix puts all of them in one space before they are measured.
        foreach (var pm in src.meshes ?? new List<PFMesh>())
            if (pm?.mesh != null) placed.Add(new PFMesh(pm.mesh, pm.transMatrix));
        return PFMesh.combine(placed).mesh!.bounds;
    }

    /// <summary>
    /// Fits the projected-plane rectangle to the input's bounds and ripples it into "X1" … "Y2".
    /// The combined bounds are kept on this object: the source's bounds are its own.
    /// </summary>
    public void AutoSetBoundsRect()
    {
        // Without a linked source nothing changes, and the rectangle keeps its last values. The
        // axis is read from the parameter, not from projectionAxis, because that field stays stale
        // until the next poll.
        var po = parametricObject;
        var inputSrc_p = po?.getParameter("Input Mesh")?.dependsOn;
        if (po == null || inputSrc_p == null) return;
        var b = CombinedInputBounds(inputSrc_p);
        po.m_bounds = b;
        Vector3 mn = b.min, mx = b.max, s = b.size;
        // NX and NY project -z, so their rectangle spans -max z to -min z.
        switch ((Axis)po.intValue("ProjectionAxis"))
        {
            case Axis.X:
                (width, height, x1, x2, y1, y2) = (s.z, s.y, mn.z, mx.z, mn.y, mx.y); break;
            case Axis.NX:
                (width, height, x1, x2, y1, y2) = (s.z, s.y, -mx.z, -mn.z, mn.y, mx.y); break;
            case Axis.Y:
                (width, height, x1, x2, y1, y2) = (s.x, s.z, mn.x, mx.x, mn.z, mx.z); break;
            case Axis.NY:
                (width, height, x1, x2, y1, y2) = (s.x, s.z, mn.x, mx.x, -mx.z, -mn.z); break;
            // X1 takes the high end here, so mU comes out negative and u runs against x. For x
            // from 0 to 4 the rectangle goes from 4.001 to -0.001, putting u near 0 at x = 4 and
            // near 1 at x = 0. Z and NZ flatten vertices identically, so this swap is what tells
            // them apart. The 0.001 margins also keep the width from being zero.
            case Axis.Z:
                (width, height, x1, x2, y1, y2) = (s.x, s.y, mx.x + 0.001f, mn.x - 0.001f, mn.y, mx.y); break;
            case Axis.NZ:
                (width, height, x1, x2, y1, y2) = (s.x, s.y, mn.x - 0.001f, mx.x + 0.001f, mn.y, mx.y + 0.001f); break;
        }
        // The fields were all set before the first ripple. mU and mV are not updated here; they
        // follow at the next poll.
        po.getParameter("X1")?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(x1);
        po.getParameter("X2")?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(x2);
        po.getParameter("Y1")?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(y1);
        po.getParameter("Y2")?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(y2);
    }

    /// <summary>
    /// The texture point of a plane point in the rectangle mapping. A rectangle of no width or
    /// height has no scale across it: that coordinate stays at the texture rectangle's start.
    /// </summary>
    public Vector2 uvFromRectMapping(float x, float y) => new(Finite(u1 + mU * (x - x1), u1), Finite(v1 + mV * (y - y1), v1));

    /// <summary>
    /// Float division by zero yields infinity or not-a-number instead of an exception, so the
    /// result is tested afterwards.
    /// </summary>
    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    /// <summary>Where a point lies across a bounds extent; a flat extent puts every point at its start.</summary>
    private static float Across(float offset, float extent) => Finite(offset / extent, 0f);

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        if (po == null || !po.hasInputMeshReady("Input Mesh")) return null;
        preGenerate();
        var outputs = new List<PFMesh>();
        var src_p = po.getParameter("Input Mesh")!.dependsOn!;
        var src_po = src_p.parent;
        if (src_p.meshes == null) return null;

        // The source's single mesh decides the bounds if there is one, otherwise its placed meshes
        // together; the source object's stored bounds serve only when the mesh list is empty.
        var b = src_po?.m_bounds ?? new Bounds();
        if (src_p.m_mesh != null)
        {
            src_p.m_mesh.RecalculateBounds();
            b = src_p.m_mesh.bounds;
        }
        else if (src_p.meshes.Count > 0) b = CombinedInputBounds(src_p);
        po.m_bounds = b;

        Vector3 mn = b.min, mx = b.max, s = b.size;
        // Size and lowest value along both plane directions, used by the scale-and-shift mapping
        // alone. Negated axes start at minus the maximum: z from 2 to 5 becomes -5 to -2, so the
        // start is -5 and the size stays 3.
        var (aSize, bSize, aMin, bMin) = projectionAxis switch
        {
            Axis.X => (s.z, s.y, mn.z, mn.y),
            Axis.NX => (s.z, s.y, -mx.z, mn.y),
            Axis.Y => (s.x, s.z, mn.x, mn.z),
            Axis.NY => (s.x, s.z, mn.x, -mx.z),
            Axis.Z or Axis.NZ => (s.x, s.y, mn.x, mn.y),
            _ => (0f, 0f, 0f, 0f),
        };

        foreach (var input in src_p.meshes)
        {
            if (input?.mesh == null) continue;
            // The copy is made with the same matrix CombinedInputBounds uses, so several pieces
            // share one projection instead of each starting its own.
            var copy = input.CloneTransformed(input.transMatrix);
            var verts = copy.mesh!.VerticesView;
            var uvs = new Vector2[verts.Length];
            float a = 0f, c = 0f;
            for (int i = 0; i < verts.Length; i++)
            {
                var v = verts[i];
                // These flattenings must match the ranges in AutoSetBoundsRect and the starts
                // chosen above, or the texture shifts off the mesh.
                switch (projectionAxis)
                {
                    case Axis.X: (a, c) = (v.z, v.y); break;
                    case Axis.Y: (a, c) = (v.x, v.z); break;
                    case Axis.Z: case Axis.NZ: (a, c) = (v.x, v.y); break;
                    case Axis.NX: (a, c) = (-v.z, v.y); break;
                    case Axis.NY: (a, c) = (v.x, -v.z); break;
                }
                Vector2 uv;
                // Coordinates outside the rectangle are extrapolated, not clamped, so u and v may
                // leave 0..1. The other mapping scales u about the middle: with aSize 4, aMin 0,
                // scaleU 0.5 and no shift, a = 1 gives 0, a = 2 gives 0.5 and a = 3 gives 1, each
                // plus the constant 0.02. A scale of 0 puts every point at the start through
                // Across.
                if (useRectMapping) uv = uvFromRectMapping(a, c);
                else uv = new Vector2(
                    Across(a - aMin - 0.5f * aSize * (1f - scaleU), aSize * scaleU) - shiftU + 0.02f,
                    Across(c - bMin - bSize * scaleCenY * (1f - scaleV), bSize * scaleV) - shiftV);
                // Mirrors across the whole texture, not within U1 to U2: a rectangle from 0.2 to
                // 0.4 ends up between 0.6 and 0.8.
                if (reverse) uv.x = 1f - uv.x;
                uvs[i] = uv;
            }
            copy.mesh.uv = uvs;
            copy.mesh.RecalculateNormals();
            outputs.Add(copy);
        }

        po.finishMultiPFMeshAndOutput(outputs, renderToOutputParameter);
        // Null is also the normal result when no game objects are wanted, since the meshes have
        // already gone to the output. In that case the bounds mesh is cloned, so this object does
        // not share the source's instance.
        if (makeGameObjects) return po.makeGameObjectsFromPFMeshes(outputs, false, true);
        po.boundsMesh = ParafabUtils.meshClone(src_po?.boundsMesh);
        return null;
    }
}
