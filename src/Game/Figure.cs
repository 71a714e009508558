using Engine;

namespace Game;

/// <summary>
/// A simple jointed figure of transforms about 2 units tall, standing on its root's origin and
/// facing +Z: hips, spine, chest and head, two three-joint arms and two three-joint legs. The
/// joint paths below the root are the ones <see cref="FigureClips"/> animates. Bodies (primitives)
/// are hung on the joints by <see cref="AddBodies"/>, or by the caller through the limb callback,
/// which gets each joint and the vector from it to the joint it leads to (zero for end joints).
/// </summary>
public static class Figure
{
    public const string Hips = "Hips";
    public const string Spine = "Hips/Spine";
    public const string Chest = "Hips/Spine/Chest";
    public const string Head = "Hips/Spine/Chest/Head";
    public const string ArmL = "Hips/Spine/Chest/ArmL";
    public const string ForearmL = ArmL + "/ForearmL";
    public const string HandL = ForearmL + "/HandL";
    public const string ArmR = "Hips/Spine/Chest/ArmR";
    public const string ForearmR = ArmR + "/ForearmR";
    public const string HandR = ForearmR + "/HandR";
    public const string LegL = "Hips/LegL";
    public const string ShinL = LegL + "/ShinL";
    public const string FootL = ShinL + "/FootL";
    public const string LegR = "Hips/LegR";
    public const string ShinR = LegR + "/ShinR";
    public const string FootR = ShinR + "/FootR";

    /// <summary>The joints a ragdoll sways and droops, with their shares of the lean and droop.</summary>
    public static readonly RagdollShare[] RagdollShares =
    {
        new(Spine, 0.6f, 0.5f),
        new(Chest, 0.4f, 0.3f),
        new(Head, 0.3f, 0.4f),
        new(ArmL, 1.2f, 0.6f),
        new(ArmR, 1.2f, 0.6f),
    };

    /// <summary>Gives the hand IK the figure's arm (right arm unless told otherwise).</summary>
    public static void BindArm(HandIK ik, Transform figureRoot, bool rightArm = true)
    {
        if (rightArm) ik.BindArm(figureRoot, ArmR, ForearmR, HandR);
        else ik.BindArm(figureRoot, ArmL, ForearmL, HandL);
    }

    /// <summary>Rest height of the hips above the root.</summary>
    public const float HipHeight = 1.0f;

    // Path, local rest position (parent's axes).
    private static readonly (string path, Vector3 position)[] s_Joints =
    {
        (Hips, new Vector3(0f, HipHeight, 0f)),
        (Spine, new Vector3(0f, 0.1f, 0f)),
        (Chest, new Vector3(0f, 0.35f, 0f)),
        (Head, new Vector3(0f, 0.3f, 0f)),
        (ArmL, new Vector3(-0.25f, 0.2f, 0f)),
        (ForearmL, new Vector3(0f, -0.3f, 0f)),
        (HandL, new Vector3(0f, -0.28f, 0f)),
        (ArmR, new Vector3(0.25f, 0.2f, 0f)),
        (ForearmR, new Vector3(0f, -0.3f, 0f)),
        (HandR, new Vector3(0f, -0.28f, 0f)),
        (LegL, new Vector3(-0.12f, 0f, 0f)),
        (ShinL, new Vector3(0f, -0.48f, 0f)),
        (FootL, new Vector3(0f, -0.45f, 0f)),
        (LegR, new Vector3(0.12f, 0f, 0f)),
        (ShinR, new Vector3(0f, -0.48f, 0f)),
        (FootR, new Vector3(0f, -0.45f, 0f)),
    };

    // Path, box size, box centre (joint's axes): the primitive bodies of AddBodies.
    private static readonly (string path, Vector3 size, Vector3 center)[] s_Bodies =
    {
        (Hips, new Vector3(0.34f, 0.2f, 0.2f), new Vector3(0f, 0.05f, 0f)),
        (Spine, new Vector3(0.3f, 0.35f, 0.18f), new Vector3(0f, 0.175f, 0f)),
        (Chest, new Vector3(0.46f, 0.3f, 0.22f), new Vector3(0f, 0.12f, 0f)),
        (Head, new Vector3(0.26f, 0.28f, 0.26f), new Vector3(0f, 0.16f, 0f)),
        (ArmL, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0f, -0.15f, 0f)),
        (ForearmL, new Vector3(0.09f, 0.28f, 0.09f), new Vector3(0f, -0.14f, 0f)),
        (HandL, new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0f, -0.05f, 0f)),
        (ArmR, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0f, -0.15f, 0f)),
        (ForearmR, new Vector3(0.09f, 0.28f, 0.09f), new Vector3(0f, -0.14f, 0f)),
        (HandR, new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0f, -0.05f, 0f)),
        (LegL, new Vector3(0.14f, 0.48f, 0.14f), new Vector3(0f, -0.24f, 0f)),
        (ShinL, new Vector3(0.12f, 0.45f, 0.12f), new Vector3(0f, -0.225f, 0f)),
        (FootL, new Vector3(0.12f, 0.08f, 0.24f), new Vector3(0f, -0.03f, 0.06f)),
        (LegR, new Vector3(0.14f, 0.48f, 0.14f), new Vector3(0f, -0.24f, 0f)),
        (ShinR, new Vector3(0.12f, 0.45f, 0.12f), new Vector3(0f, -0.225f, 0f)),
        (FootR, new Vector3(0.12f, 0.08f, 0.24f), new Vector3(0f, -0.03f, 0.06f)),
    };

    /// <summary>
    /// Hangs a box body on every joint of a built figure (a child "Body" with a mesh and renderer),
    /// all drawn with the given material; returns the renderers. Joints that are missing are skipped.
    /// </summary>
    public static List<MeshRenderer> AddBodies(Transform figureRoot, Material? material)
    {
        var renderers = new List<MeshRenderer>();
        var meshes = new Dictionary<Vector3, Mesh>();
        foreach (var (path, size, center) in s_Bodies)
        {
            var joint = figureRoot.Find(path);
            if (joint == null) continue;
            if (!meshes.TryGetValue(size, out var mesh)) meshes[size] = mesh = PrimitiveMeshes.Box(size);
            var body = new GameObject("Body").transform;
            body.SetParent(joint, false);
            body.localPosition = center;
            body.gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
            var r = body.gameObject.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            renderers.Add(r);
        }
        return renderers;
    }

    /// <summary>Every joint path, parents before children.</summary>
    public static IEnumerable<string> jointPaths => s_Joints.Select(j => j.path);

    /// <summary>Builds the joints under a new object named name, a child of parent (or a root when null).</summary>
    public static Transform Build(Transform? parent, string name = "Figure", Action<Transform, Vector3>? limb = null)
    {
        var root = new GameObject(name).transform;
        if (parent != null) root.SetParent(parent, false);
        var made = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var (path, position) in s_Joints)
        {
            int slash = path.LastIndexOf('/');
            var owner = slash < 0 ? root : made[path[..slash]];
            var joint = new GameObject(path[(slash + 1)..]).transform;
            joint.SetParent(owner, false);
            joint.localPosition = position;
            made[path] = joint;
        }
        if (limb != null)
            foreach (var (path, _) in s_Joints)
            {
                // The bone runs to the first child joint (the head and trunk run upwards, limbs down).
                var joint = made[path];
                var bone = joint.childCount > 0 ? joint.GetChild(0).localPosition : Vector3.zero;
                limb(joint, bone);
            }
        return root;
    }
}
