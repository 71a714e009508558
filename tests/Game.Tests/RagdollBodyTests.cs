/*
 * Compares two figures that move and animate alike, one of them with a ragdoll body, so that any
 * difference in pose comes from the ragdoll. Guard builds each twin, Faller moves its root object,
 * and Deviation measures how far a part has strayed between them. The test first walks both at
 * full weight, where they must match, then lowers the weights and lets both fall, where the head
 * must stray while the bones keep their lengths.
 */
using Engine;
using Engine.Tests.Core;

namespace Game.Tests;

/// <summary>The ragdoll's jointed body against a twin figure that only plays the animation.</summary>
public class RagdollBodyTests : WorldTest
{
    /// <summary>
    /// Moves the object that carries the figure. Gravity is added to the velocity before the move,
    /// and only while falling is set, so two Fallers given the same values stay in step.
    /// </summary>
    private sealed class Faller : Behaviour
    {
        public Vector3 velocity;
        public bool falling;
        public override void Update()
        {
            if (falling) velocity += Physics.gravity * Time.deltaTime;
            transform.position += velocity * Time.deltaTime;
        }
    }

    /// <summary>
    /// Returns the figure, whose parent is the moving object; the ragdoll and the animator are
    /// components of that parent.
    /// </summary>
    private static (Transform figure, Faller body) Guard(string name, bool ragdoll)
    {
        var go = new GameObject(name);
        var figure = Figure.Build(go.transform);
        var anim = go.AddComponent<Animator>();
        anim.root = figure;
        FigureClips.AddTo(anim);
        anim.Play(FigureClips.Teeter);
        var body = go.AddComponent<Faller>();
        if (ragdoll)
        {
            var r = go.AddComponent<Ragdoll>();
            r.root = figure;
            r.SetJoints(Figure.RagdollShares);
            r.SetBody(Figure.jointPaths);
        }
        return (figure, body);
    }

    /// <summary>
    /// Each part is taken relative to its own moving object, so the distance between the twins
    /// cancels out. With objects at x = 0 and x = 10 and parts at x = 0.1 and x = 10.3, the
    /// deviation is 0.2.
    /// </summary>
    private static float Deviation(Transform a, Transform b, string path) =>
        (a.Find(path)!.position - b.Find(path)!.position - (a.parent!.position - b.parent!.position)).magnitude;

    [Fact]
    public void AtFullWeightThePartsFollowThePoseAndAFallAtPointFourTumblesWhileStayingJoined()
    {
        Physics.gravity = new Vector3(0f, -18f, 0f);
        var (posed, posedBody) = Guard("Posed", ragdoll: false);
        var (loose, looseBody) = Guard("Loose", ragdoll: true);
        loose.parent!.position = new Vector3(10f, 0f, 0f);
        posedBody.velocity = looseBody.velocity = new Vector3(0f, 0f, 4f);

        // No weights have been set yet, so this also checks that a ragdoll starts at full weight.
        H.Step(30);
        foreach (var path in Figure.jointPaths)
            Assert.True(Deviation(loose, posed, path) < 1e-3f, $"{path} is {Deviation(loose, posed, path)} off the pose at weight 1");

        // The fall: gravity on, weights 0.4, as a guard that slides off the edge.
        loose.parent!.GetComponent<Ragdoll>()!.SetWeights(0.4f, 0.4f);
        posedBody.falling = looseBody.falling = true;
        // Keeps the largest deviation over the fall, since the head may have swung back by the
        // last frame.
        float head = 0f;
        // Bone lengths, taken once from the posed twin. The parent's path is the part before the
        // last slash, "A/B" for "A/B/C"; paths without a slash have no parent joint and are left
        // out.
        var lengths = Figure.jointPaths.Where(p => p.Contains('/')).ToDictionary(p => p, p => (posed.Find(p)!.position - posed.Find(p[..p.LastIndexOf('/')])!.position).magnitude);
        var ragdoll = loose.parent!.GetComponent<Ragdoll>()!;
        for (int f = 0; f < 60; f++)
        {
            H.Step();
            head = MathF.Max(head, Deviation(loose, posed, Figure.Head));
            foreach (var (path, length) in lengths)
            {
                // Shown and simulated, each part stays at its bone's length from its parent.
                var shown = (loose.Find(path)!.position - loose.Find(path[..path.LastIndexOf('/')])!.position).magnitude;
                Assert.True(MathF.Abs(shown - length) < 0.01f, $"{path} is {shown} from its parent, its bone is {length}");
                Assert.True(ragdoll.TryGetPart(path, out var part, out var parent), path);
                // Only an upper bound: the simulated parts may come closer together than the
                // bone's length, while the shown ones above may not.
                Assert.True((part - parent).magnitude <= length + 0.01f, $"{path}'s part is {(part - parent).magnitude} from its parent");
            }
        }
        Assert.True(head > 0.3f, $"the head moved only {head} away from the pose in a second of falling");
    }
}
