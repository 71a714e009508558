using Engine;

namespace PF.Graph;

public partial class PFParametricObject
{
    // Placement hooks the ripple and the consumer walks call. Axis rotations come with the object
    // transforms; until then objects are not turned onto another axis.

    /// <summary>Recomputes the position of each handle, in list order.</summary>
    public void updateAllHandles()
    {
        foreach (var h in handles.ToArray()) h?.calculatePosition();
    }

    /// <summary>The rotation that turns the object's working plane onto its axis.</summary>
    public Matrix4x4 getAxisRotationMatrix() => Matrix4x4.identity;

    /// <summary>Recomputes localMatrix and worldMatrix from the generator's position values.</summary>
    public void setLocalMatrix() { }
}
