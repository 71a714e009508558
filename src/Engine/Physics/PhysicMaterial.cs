namespace Engine;

/// <summary>How two rubbing or colliding surfaces combine their values.</summary>
public enum PhysicMaterialCombine { Average = 0, Minimum = 2, Multiply = 1, Maximum = 3 }

/// <summary>Surface friction and bounciness, shared by the colliders that name it.</summary>
public class PhysicMaterial : Object
{
    private float m_DynamicFriction = 0.6f;
    private float m_StaticFriction = 0.6f;
    private float m_Bounciness;

    public PhysicMaterial() { name = "PhysicMaterial"; }
    public PhysicMaterial(string name) { this.name = name; }

    /// <summary>Friction while sliding (0 = ice). Negative or non-finite values read as 0.</summary>
    public float dynamicFriction { get => m_DynamicFriction; set { m_DynamicFriction = Sanitize(value, 0f, float.MaxValue); Changed(); } }

    /// <summary>Friction at rest. The solver has one friction value per contact: the larger of the two is used.</summary>
    public float staticFriction { get => m_StaticFriction; set { m_StaticFriction = Sanitize(value, 0f, float.MaxValue); Changed(); } }

    /// <summary>0 = no bounce, 1 = fully elastic; clamped to that range.</summary>
    public float bounciness { get => m_Bounciness; set { m_Bounciness = Sanitize(value, 0f, 1f); Changed(); } }

    /// <summary>
    /// Stored for scenes that set them. The solver combines two bodies' values by its own rule
    /// (the larger bounce wins), whatever these say.
    /// </summary>
    public PhysicMaterialCombine frictionCombine { get; set; } = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine { get; set; } = PhysicMaterialCombine.Average;

    /// <summary>The single friction value handed to the solver.</summary>
    internal float SolverFriction => MathF.Max(m_DynamicFriction, m_StaticFriction);

    internal int version { get; private set; }

    private void Changed()
    {
        version++;
        PhysicsWorld.MaterialChanged();
    }

    private static float Sanitize(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : min;
}
