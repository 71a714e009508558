using Engine;
using PF.Graph;

namespace PF.Generators;

/// <summary>What the flattener and the pillow deformer share: their curves' first keys and the "ZDIM" reaction.</summary>
internal static class DepthCurves
{
    /// <summary>(0, −0.1) leaving flat, (1, 0) with tangents 0.5, (2, 0.5) arriving flat.</summary>
    public static AnimationCurve Default() => new(
        new Keyframe(0f, -0.1f, 0f, 0f), new Keyframe(1f, 0f, 0.5f, 0.5f), new Keyframe(2f, 0.5f, 0f, 0f));

    /// <summary>The depth scale becomes numerator / Width, set into "Scale_Z" and rippled.</summary>
    public static void ZDimModified(Generator3D g, float numerator, float width)
    {
        Log.Info("ZDim modified");
        g.scaleZ = numerator / width;
        g.parametricObject?.getParameter("Scale_Z")?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(g.scaleZ);
    }
}
