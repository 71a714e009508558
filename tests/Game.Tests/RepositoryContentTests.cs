/*
 * Builds the banana and guard templates and then each level from the stored content, and checks
 * colliders, layers, references between components and the ground under patrol routes. The
 * constructor selects the content before each test, as xUnit makes a new instance per test. Each
 * test then loads its objects, steps the world through the inherited H so that they start up, and
 * checks the log before it looks at them.
 */
using Engine;

namespace Game.Tests;

/// <summary>The templates and levels of the repository's content folder, as the game reads them.</summary>
public class RepositoryContentTests : GameWorldTest
{
    public RepositoryContentTests() => ContentPaths.Root = null;

    /// <summary>
    /// Warnings fail a test just as errors do, so content that loads with a mere complaint is
    /// caught; Info lines pass.
    /// </summary>
    private void AssertCleanLog() =>
        Assert.DoesNotContain(LogLines.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);

    [Fact]
    public void BananaIsABodyWithoutGravityAndATrapCollider()
    {
        var banana = GameObject.InstantiateTemplate("Banana", null);
        H.Step();
        AssertCleanLog();
        Assert.NotNull(banana);
        var body = banana!.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.False(body!.useGravity);
        Assert.False(body.isKinematic);
        Assert.NotNull(banana.GetComponent<BoxCollider>());
        Assert.Equal("Trap", LayerMask.LayerToName(banana.layer));
        // Its looks carry no colliders of their own.
        Assert.Single(banana.GetComponentsInChildren<Collider>(true));
        Assert.NotEmpty(banana.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void GuardHasItsOwnWrapperWithSiblingWaypointsAndAFrozenBody()
    {
        var wrapper = GameObject.InstantiateTemplate("Guard", null);
        H.Step();
        AssertCleanLog();
        Assert.NotNull(wrapper);
        // The search includes inactive objects, so a second guard hidden in the template would
        // fail here too.
        var guard = Assert.Single(wrapper!.GetComponentsInChildren<GuardBehaviour>(true));
        Assert.Same(wrapper.transform, guard.transform.parent);
        Assert.Equal("Guard", LayerMask.LayerToName(guard.gameObject.layer));
        Assert.Same(guard.GetComponent<Rigidbody>(), guard.guardRigid);
        Assert.True(guard.guardRigid!.freezeRotation);
        Assert.False(guard.guardRigid.useGravity);
        Assert.Same(guard.GetComponent<CapsuleCollider>(), guard.guardCollider);
        Assert.NotNull(guard.animationPlayer);
        Assert.NotNull(guard.animPuppet);
        Assert.NotNull(guard.animationPlayer!.GetClip(guard.walkAnim!.clipName));
        Assert.NotNull(guard.animationPlayer.GetClip(guard.teeterAnim!.clipName));
        Assert.NotEmpty(guard.GetComponentsInChildren<MeshRenderer>());
        // Waypoints hang beside the guard, not under it: as its children they would move along
        // while it walks.
        Assert.All(guard.guardWaypoints, w => Assert.Same(wrapper.transform, w.parent));
        // These fields hold bit masks, not a layer index as compared above: index 3 would give 1
        // << 3 = 8.
        Assert.Equal(LayerMask.GetMask("Environment"), guard.environmentLayer.value);
        Assert.Equal(LayerMask.GetMask("Trap"), guard.trapLayer.value);
        Assert.Equal(LayerMask.GetMask("Guard"), guard.guardLayer.value);
        // The banana a guard slides on is only a picture, hidden until then.
        Assert.False(guard.trappedBanana!.activeSelf);
        Assert.Empty(guard.trappedBanana.GetComponentsInChildren<Collider>(true));
    }

    [Fact]
    public void EveryLevelLoadsCleanlyWithItsGuardsAndRoutesOnTheGround()
    {
        Assert.True(SceneManager.LoadSceneImmediate(Program.FirstScene));
        Assert.True(H.StepUntil(() => GameManager.instance != null, 60));
        H.Step();
        AssertCleanLog();
        var gm = GameManager.instance!;
        var levels = gm.levelManager!.levels;
        Assert.True(levels.Length >= 5);
        Assert.All(levels.Skip(1), l => Assert.False(l.gameObject.activeSelf));
        var ground = LayerMask.GetMask("Environment");

        // Levels after the first start inactive, so each is set up and stepped before its guards
        // are examined.
        for (int i = 0; i < levels.Length; i++)
        {
            gm.levelManager.SetupLevels(i);
            H.Step();
            var guards = levels[i].GetGuards().Select(g => g.GetComponent<GuardBehaviour>()!).ToList();
            Assert.NotEmpty(guards);
            foreach (var g in guards)
            {
                Assert.True(g.isAlive, $"{levels[i].name}/{g.transform.parent!.name} did not start");
                // The guard's own position is checked along with its waypoints. Each ray starts 1
                // above the point and is 1.25 long, so for a point at y = 0 it finds Environment
                // ground from y = 1 down to y = -0.25.
                foreach (var p in g.guardWaypoints.Select(w => w.position).Append(g.transform.position))
                    Assert.True(Physics.Raycast(p + Vector3.up, Vector3.down, out _, 1.25f, ground),
                        $"{levels[i].name}/{g.transform.parent!.name}: no ground under {p}");
            }
        }
        AssertCleanLog();
    }
}
