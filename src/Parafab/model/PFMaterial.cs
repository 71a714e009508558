using Engine;

namespace PF.Model;

/// <summary>The material record that models and objects carry for their generated parts; density 0 means unset.</summary>
public class PFMaterial
{
    public Material? mat;
    public PhysicMaterial? physMat;
    public float density;
    public float price;
    public bool showPhysicsDefaults;
}
