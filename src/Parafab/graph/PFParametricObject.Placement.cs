using Engine;

namespace PF.Graph;

public partial class PFParametricObject
{
    // Placement hooks the ripple and the consumer walks call. Handle positions and axis rotations
    // come with the handles and the object transforms; until then handles keep their place and
    // objects are not turned onto another axis.

    /// <summary>Recomputes the position of each handle.</summary>
    public void updateAllHandles() { }

    /// <summary>The rotation that turns the object's working plane onto its axis.</summary>
    public Matrix4x4 getAxisRotationMatrix() => Matrix4x4.identity;

    /// <summary>Recomputes localMatrix and worldMatrix from the generator's position values.</summary>
    public void setLocalMatrix() { }
}
