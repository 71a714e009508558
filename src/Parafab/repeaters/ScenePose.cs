using Engine;
using PF.Graph;

namespace PF.Generators;

/// <summary>Poses a made scene object by a placement matrix: its rotation and position, with the scale given.</summary>
public static class ScenePose
{
    public static void Apply(GameObject go, Matrix4x4 placement, Vector3 scale)
    {
        go.transform.localRotation = PFUtilities.QuaternionFromMatrix(placement);
        go.transform.localPosition = PFUtilities.GetPosition(placement);
        go.transform.localScale = scale;
    }
}
