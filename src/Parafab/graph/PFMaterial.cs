using Engine;

namespace PF.Graph;

/// <summary>The material record that models and objects carry for their generated parts; density 0 means unset.</summary>
public class PFMaterial
{
    public Material? mat;
    public PhysicMaterial? physMat;
    public float density;
    public float price;
    public bool showPhysicsDefaults;

    /// <summary>The fallback for objects whose model has no material; the model's own static of that name is this one.</summary>
    public static Material? defaultMaterial { get => s_defaultMaterial.Value; set => s_defaultMaterial.Value = value; }

    // Each world has its own (a material belongs to the world that made it).
    private static readonly WorldLocal<Material> s_defaultMaterial = new();
}
