using Engine;

namespace Game;

/// <summary>
/// Builds the jointed figure of a player or guard below its object when it wakes: box bodies in
/// the given colours, an optional cap, the figure's clips and joints on the object's animator and
/// ragdoll and the right arm on its hand IK. The joints are made in code, so scene files only name
/// this component; a copy that already has its figure is only wired to it.
/// </summary>
public sealed class FigureBody : Behaviour
{
    /// <summary>Shirt and arms.</summary>
    public Material? bodyMaterial;
    /// <summary>Head and hands.</summary>
    public Material? skinMaterial;
    /// <summary>Hips, legs and feet.</summary>
    public Material? legMaterial;
    /// <summary>A flat cap on the head when set.</summary>
    public Material? hatMaterial;

    public const string FigureName = "Figure";

    public override void Awake()
    {
        var root = transform.Find(FigureName) ?? Build();
        var animator = GetComponent<Animator>();
        if (animator != null)
        {
            if (animator.clips.Count == 0) FigureClips.AddTo(animator);
            if (!Engine.Object.IsAlive(animator.root)) animator.root = root;
        }
        var ragdoll = GetComponent<Ragdoll>();
        if (ragdoll != null)
        {
            if (!Engine.Object.IsAlive(ragdoll.root)) ragdoll.root = root;
            ragdoll.SetJoints(Figure.RagdollShares);
            ragdoll.SetBody(Figure.jointPaths);
        }
        var ik = GetComponent<HandIK>();
        if (ik != null && ik.upperArm == null) Figure.BindArm(ik, root);
    }

    private Transform Build()
    {
        var root = Figure.Build(transform, FigureName);
        foreach (var r in Figure.AddBodies(root, bodyMaterial))
        {
            var joint = r.transform.parent;
            var part = joint != null ? joint.name : "";
            if (part is "Head" or "HandL" or "HandR") r.sharedMaterial = skinMaterial ?? bodyMaterial;
            else if (part is "Hips" or "LegL" or "ShinL" or "FootL" or "LegR" or "ShinR" or "FootR") r.sharedMaterial = legMaterial ?? bodyMaterial;
        }
        if (hatMaterial != null && root.Find(Figure.Head) is { } head)
        {
            var cap = new GameObject("Cap").transform;
            cap.SetParent(head, false);
            cap.localPosition = new Vector3(0f, 0.31f, 0.03f);
            cap.localScale = new Vector3(0.32f, 0.08f, 0.36f);
            cap.gameObject.AddComponent<MeshFilter>().sharedMesh = PrimitiveShape.MeshFor(PrimitiveType.Cube);
            cap.gameObject.AddComponent<MeshRenderer>().sharedMaterial = hatMaterial;
        }
        return root;
    }
}
