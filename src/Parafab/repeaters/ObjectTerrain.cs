using Engine;
using PF.Graph;

namespace PF.Generators;

/// <summary>The height of a repeater object's own terrain under its items.</summary>
public static class ObjectTerrain
{
    /// <summary>
    /// The terrain's height under a point of the object's frame, sampled at the world point that
    /// the object's local matrix and the model's scene object make of it; 0 without a terrain.
    /// </summary>
    public static float HeightUnder(PFParametricObject? po, Vector3 local)
    {
        var terrain = po?.terrain;
        if (po == null || !Engine.Object.IsAlive(terrain)) return 0f;
        var world = po.ModelLocalToWorld().MultiplyPoint3x4(po.localMatrix.MultiplyPoint3x4(local));
        return terrain!.SampleHeight(world);
    }
}
