/*
 * Checks the transform hierarchy against hand-worked numbers. TransformTests builds small parent
 * and child chains and compares world placement, directions, reparenting, lookup and movement with
 * expected values, in axes where a yaw of 90 turns +Z to +X and +X to -Z. TransformEditCountTests
 * covers the bookkeeping: edits must raise the static Transform.Edits, and localToWorldMatrix must
 * still equal a matrix rebuilt from the local values after a change at some level of the chain.
 * The WorldTest base supplies the world the objects live in and the LogLines that the loop test
 * reads.
 */
namespace Engine.Tests.Core;

public class TransformTests : WorldTest
{
    /// <summary>
    /// Compares by the length of the difference, so the tolerance covers the three axes together. A
    /// NaN component fails too, because the comparison is then false. F4 prints enough decimals to
    /// show a miss near the default tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True((expected - actual).magnitude < tol, $"expected {expected.ToString("F4")} got {actual.ToString("F4")}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the Abs. For unit quaternions the
    /// dot is the cosine of half the angle between them, so 0.99999 lets through about half a
    /// degree.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Mathf.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected} got {actual}");

    /// <summary>
    /// The child's position is set after parenting, so cp is read in the parent's space. The child
    /// keeps identity rotation and unit scale, which the matrix check in
    /// WorldPlacementIsParentTimesLocal relies on.
    /// </summary>
    private static (Transform parent, Transform child) Pair(Vector3 pp, Vector3 pr, Vector3 ps, Vector3 cp)
    {
        var parent = new GameObject("P").transform;
        parent.localPosition = pp;
        parent.localEulerAngles = pr;
        parent.localScale = ps;
        var child = new GameObject("C").transform;
        child.SetParent(parent, false);
        child.localPosition = cp;
        return (parent, child);
    }

    /// <summary>
    /// Row three traced: (0,0,1) scaled by 2 is (0,0,2), yawed by 90 it is (2,0,0), and moved by
    /// (0,1,0) it is (2,1,0). Row four pins the order, since scaling Y by 3 before the pitch gives
    /// (0,0,3), while scaling after it would leave (0,0,1).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> Worked => new()
    {
        // parent position, parent euler, parent scale, child local position, expected child world position
        { new(1, 2, 3), Vector3.zero, Vector3.one, new(1, 0, 0), new(2, 2, 3) },
        { Vector3.zero, new(0, 90, 0), Vector3.one, new(0, 0, 1), new(1, 0, 0) },   // yaw right: forward -> +X
        { new(0, 1, 0), new(0, 90, 0), new(2, 2, 2), new(0, 0, 1), new(2, 1, 0) },  // scale, then rotate, then move
        { Vector3.zero, new(90, 0, 0), new(1, 3, 1), new(0, 1, 0), new(0, 0, 3) },  // pitch down turns up to +Z
    };

    /// <summary>
    /// Reaches the same point by several routes: the child's own position, the parent's point
    /// transform and its inverse, and a matrix product. The inverse needs a parent scale with no
    /// zero axis, so new rows must keep to that.
    /// </summary>
    [Theory, MemberData(nameof(Worked))]
    public void WorldPlacementIsParentTimesLocal(Vector3 pp, Vector3 pr, Vector3 ps, Vector3 cp, Vector3 expected)
    {
        var (parent, child) = Pair(pp, pr, ps, cp);
        Near(expected, child.position);
        Near(expected, parent.TransformPoint(cp));
        Near(cp, parent.InverseTransformPoint(expected));
        var m = parent.localToWorldMatrix * Matrix4x4.TRS(cp, Quaternion.identity, Vector3.one);
        Near(m.GetPosition(), child.localToWorldMatrix.GetPosition());

        // A world position written to a parented child has to be stored as a local one. Reading it
        // back tests the round trip, and the parent's inverse confirms which local value was
        // stored.
        child.position = expected + new Vector3(0.5f, -1f, 2f);
        Near(expected + new Vector3(0.5f, -1f, 2f), child.position);
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
        Near(new Vector3(0.3f, 0.2f, -0.4f), child.worldToLocalMatrix.MultiplyPoint3x4(child.TransformPoint(new Vector3(0.3f, 0.2f, -0.4f))));
    }

    [Fact]
    public void RotationComposesAndDirectionsIgnoreScale()
    {
        // The scale of 3 separates the methods that apply scale from those that do not: forward
        // becomes (1,0,0) as a direction but (3,0,0) as a vector.
        var (parent, child) = Pair(Vector3.zero, new(0, 90, 0), new(3, 3, 3), Vector3.zero);
        child.localEulerAngles = new Vector3(90, 0, 0);
        Near(Quaternion.Euler(0, 90, 0) * Quaternion.Euler(90, 0, 0), child.rotation);
        // The local pitch of 90 turns +Z to (0,-1,0), and the parent's yaw about Y leaves that
        // vector alone.
        Near(new Vector3(0, -1, 0), child.forward);
        Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.forward));
        Near(new Vector3(3, 0, 0), parent.TransformVector(Vector3.forward));
        Near(Vector3.forward, parent.InverseTransformDirection(new Vector3(1, 0, 0)));
        Near(new Vector3(3, 3, 3), child.lossyScale);

        // The parent is still yawed by 90 here, so these world-space setters pass only if the
        // parent's rotation is taken out before the local rotation is stored.
        child.rotation = Quaternion.Euler(10, 20, 30);
        Near(Quaternion.Euler(10, 20, 30), child.rotation);
        child.forward = new Vector3(0, 0, -1);
        Near(new Vector3(0, 0, -1), child.forward);
        child.up = Vector3.right;
        Near(Vector3.right, child.up);
    }

    [Fact]
    public void SetParentKeepsWorldOrLocalPlacementAsAsked()
    {
        var (parent, _) = Pair(new(5, 0, 0), new(0, 90, 0), new(2, 2, 2), Vector3.zero);
        var a = new GameObject("A").transform;
        a.position = new Vector3(1, 2, 3);
        a.rotation = Quaternion.Euler(0, 45, 0);
        // Keeping the world placement means new local values. Under a parent scaled by 2, a world
        // scale of one needs a local scale of one half.
        a.SetParent(parent, true);
        Near(new Vector3(1, 2, 3), a.position);
        Near(Quaternion.Euler(0, 45, 0), a.rotation);
        Near(Vector3.one, a.lossyScale);

        var b = new GameObject("B").transform;
        b.localPosition = new Vector3(1, 0, 0);
        b.SetParent(parent, false);
        Near(new Vector3(1, 0, 0), b.localPosition);
        // Local (1,0,0) doubles to (2,0,0), yaws to (0,0,-2), then moves by (5,0,0) to (5,0,-2).
        Near(new Vector3(5, 0, -2), b.position);

        // A null parent makes the object a root, so it must also turn up among the active scene's
        // root objects.
        b.SetParent(null, true);
        Near(new Vector3(5, 0, -2), b.position);
        Assert.Contains(b.gameObject, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void HierarchyFindOrderAndLoops()
    {
        var root = new GameObject("Root").transform;
        var a = new GameObject("A").transform; a.SetParent(root);
        var b = new GameObject("B").transform; b.SetParent(root);
        var deep = new GameObject("Deep").transform; deep.SetParent(a);

        Assert.Same(deep, root.Find("A/Deep"));
        Assert.Same(b, root.Find("B"));
        // Transform.Find matches a bare name against direct children only, so a grandchild needs
        // its path. GameObject.Find, used below, finds the same object by bare name at depth.
        Assert.Null(root.Find("Deep"));
        Assert.Null(root.Find("A/Missing"));
        Assert.Same(deep.gameObject, GameObject.Find("Root/A/Deep"));
        Assert.Same(deep.gameObject, GameObject.Find("Deep"));
        Assert.Same(root, deep.root);
        Assert.True(deep.IsChildOf(root));
        Assert.False(root.IsChildOf(deep));

        // Enumerating a transform yields its direct children in sibling order, so Deep is not in
        // the list.
        Assert.Equal(new[] { a, b }, root.Cast<Transform>());
        b.SetSiblingIndex(0);
        Assert.Equal(new[] { b, a }, new[] { root.GetChild(0), root.GetChild(1) });
        Assert.Equal(1, a.GetSiblingIndex());

        // Parenting root under its own descendant would close a loop. The call must leave the
        // parent unchanged and log a line containing "loop" instead of throwing.
        root.SetParent(deep);
        Assert.Null(root.parent);
        Assert.True(LogLines.Contains("loop"));

        root.DetachChildren();
        Assert.Equal(0, root.childCount);
        Assert.Null(a.parent);
    }

    [Fact]
    public void LookAtTranslateRotate()
    {
        var t = new GameObject("T").transform;
        t.position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(10, 0, 0));
        Near(Vector3.right, t.forward);
        // With no space given, the move follows the object's own axes. Its forward is world +X
        // after the LookAt, so two units forward end at (2,0,0), while the Space.World call below
        // adds to Z.
        t.Translate(Vector3.forward * 2);
        Near(new Vector3(2, 0, 0), t.position);
        t.Translate(Vector3.forward, Space.World);
        Near(new Vector3(2, 0, 1), t.position);
        t.rotation = Quaternion.identity;
        t.Rotate(0, 90, 0);
        Near(Vector3.right, t.forward);
        // A yaw of 90 about the origin takes (x, z) to (z, -x), so (2,0,1) lands on (1,0,-2).
        t.RotateAround(Vector3.zero, Vector3.up, 90);
        Near(new Vector3(1, 0, -2), t.position);
    }
}

/// <summary>
/// Guards two promises about edits: the counter moves, and world matrices kept from earlier reads
/// do not go stale when the object or something above it changes.
/// </summary>
public class TransformEditCountTests : WorldTest
{
    // Other worlds may run on other threads, so only growth can be asserted.
    public static TheoryData<string> Edits => new()
    {
        "localPosition", "localRotation", "localScale", "localEulerAngles", "position", "rotation",
        "SetPositionAndRotation", "SetLocalPositionAndRotation", "Translate", "Rotate", "SetParent",
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void EveryChangeOfPlacementOrParentIsCounted(string edit)
    {
        var parent = new GameObject("P").transform;
        var t = new GameObject("T").transform;
        t.SetParent(parent, false);
        var q = Quaternion.Euler(10f, 20f, 30f);
        // Read after the setup, so the parenting above cannot satisfy the assertion. The edits
        // below give values that differ from the fresh object's, and SetParent(null) must count
        // although the object stays where it was.
        long before = Transform.Edits;
        switch (edit)
        {
            case "localPosition": t.localPosition = Vector3.one; break;
            case "localRotation": t.localRotation = q; break;
            case "localScale": t.localScale = Vector3.one * 2f; break;
            case "localEulerAngles": t.localEulerAngles = new Vector3(0f, 45f, 0f); break;
            case "position": t.position = Vector3.one; break;
            case "rotation": t.rotation = q; break;
            case "SetPositionAndRotation": t.SetPositionAndRotation(Vector3.one, q); break;
            case "SetLocalPositionAndRotation": t.SetLocalPositionAndRotation(Vector3.one, q); break;
            case "Translate": t.Translate(1f, 0f, 0f); break;
            case "Rotate": t.Rotate(0f, 10f, 0f); break;
            case "SetParent": t.SetParent(null); break;
        }
        Assert.True(Transform.Edits > before, $"{edit} was not counted");
    }

    // The world matrix from the local placements up the chain, as computed with nothing kept.
    private static Matrix4x4 Fresh(Transform t)
    {
        var local = Matrix4x4.TRS(t.localPosition, t.localRotation, t.localScale);
        // The parent's matrix goes on the left, so the local placement applies first. The
        // recursion ends at an object without a parent, whose local matrix is its world matrix.
        return t.parent == null ? local : Fresh(t.parent) * local;
    }

    public static TheoryData<string, string> KeptWorldChanges()
    {
        // Crosses 3 levels with 18 edits, giving 54 cases. The level matters because an edit on
        // the root must reach three descendants, while one on the leaf must reach only the
        // grandchild.
        var data = new TheoryData<string, string>();
        string[] edits =
        {
            "localPosition", "localRotation", "localScale", "localEulerAngles", "position", "rotation",
            "SetPositionAndRotation", "SetLocalPositionAndRotation", "Translate", "Rotate", "RotateAround", "LookAt",
            "SetPoseUncounted", "SetParent other stays", "SetParent other local", "SetParent null", "parent =",
            "DetachChildren",
        };
        foreach (var on in new[] { "leaf", "middle", "root" })
            foreach (var e in edits) data.Add(on, e);
        return data;
    }

    [Theory]
    [MemberData(nameof(KeptWorldChanges))]
    public void KeptWorldMatrixFollowsEveryChangeOfItselfOrAParent(string on, string edit)
    {
        var root = new GameObject("R").transform;
        var middle = new GameObject("M").transform;
        var leaf = new GameObject("L").transform;
        var grand = new GameObject("G").transform; // below the leaf: two levels under any edit
        var other = new GameObject("O").transform;
        middle.SetParent(root, false);
        leaf.SetParent(middle, false);
        grand.SetParent(leaf, false);
        // The uneven scale on the middle object above a rotated leaf produces shear, which one
        // position, rotation and scale cannot express. The check therefore compares whole
        // matrices.
        root.localPosition = new Vector3(1f, 2f, 3f);
        root.localEulerAngles = new Vector3(0f, 30f, 0f);
        middle.localPosition = new Vector3(0.5f, 0f, 0f);
        middle.localScale = new Vector3(1f, 2f, 1.5f);
        leaf.localPosition = new Vector3(0f, 1f, 0.25f);
        leaf.localEulerAngles = new Vector3(10f, 0f, 20f);
        grand.localPosition = new Vector3(0f, 0f, 1f);
        other.localPosition = new Vector3(-2f, 0f, 4f);
        other.localEulerAngles = new Vector3(0f, 0f, 45f);
        other.localScale = new Vector3(3f, 3f, 3f);
        var all = new[] { root, middle, leaf, grand, other };
        // Without this read before the edit, the final check could compute the matrices for the
        // first time and would not notice a stale one.
        foreach (var x in all) Assert.True(x.localToWorldMatrix == Fresh(x)); // fills what is kept

        var t = on switch { "leaf" => leaf, "middle" => middle, _ => root };
        var q = Quaternion.Euler(5f, 40f, -15f);
        var p = new Vector3(0.3f, -1.2f, 2.5f);
        // A name added to KeptWorldChanges needs a case here too, since an unmatched name edits
        // nothing and the final check would still hold.
        switch (edit)
        {
            case "localPosition": t.localPosition = p; break;
            case "localRotation": t.localRotation = q; break;
            case "localScale": t.localScale = new Vector3(2f, 0.5f, 1f); break;
            case "localEulerAngles": t.localEulerAngles = new Vector3(0f, 45f, 10f); break;
            case "position": t.position = p; break;
            case "rotation": t.rotation = q; break;
            case "SetPositionAndRotation": t.SetPositionAndRotation(p, q); break;
            case "SetLocalPositionAndRotation": t.SetLocalPositionAndRotation(p, q); break;
            case "Translate": t.Translate(1f, 0f, 0f); break;
            case "Rotate": t.Rotate(0f, 10f, 0f); break;
            case "RotateAround": t.RotateAround(Vector3.zero, Vector3.up, 25f); break;
            case "LookAt": t.LookAt(new Vector3(5f, 5f, 5f)); break;
            // This setter is paired with an explicit CountEdit, and both must run before the
            // matrices are read again.
            case "SetPoseUncounted": t.SetPoseUncounted(p, q); Transform.CountEdit(); break;
            case "SetParent other stays": t.SetParent(other, true); break;
            case "SetParent other local": t.SetParent(other, false); break;
            case "SetParent null": t.SetParent(null); break;
            case "parent =": t.parent = other; break;
            // Changes the parent of t's children and not of t itself, so on the leaf it is the
            // grandchild that becomes a root.
            case "DetachChildren": t.DetachChildren(); break;
        }
        // Looks at all five objects, including those above the edit and the unrelated one, whose
        // matrices must stay right as well.
        foreach (var x in all) Assert.True(x.localToWorldMatrix == Fresh(x), $"{x.name} after {edit} on {on}");
    }
}
