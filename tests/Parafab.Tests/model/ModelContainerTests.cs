/*
 * Checks the child objects a model keeps for handles, templates and built output: when they are
 * made, found again, destroyed and copied. Containers are made or bound when their property is
 * read, so a test reads one, clears or resets it, and reads again to see a replacement. Stamps are
 * detached copies of built output, so their world boxes are recorded and compared again after the
 * model has been rebuilt.
 */
using Engine;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Graph;
using static Parafab.Tests.Graph.TestGenerators;
using static Parafab.Tests.Model.LifecycleFixtures;

namespace Parafab.Tests.Model;

/// <summary>The model's handle and template containers, and stamps of what it built.</summary>
public class ModelContainerTests : ModelTest
{
    /// <summary>
    /// Looks at direct children only, so that asserting a single match proves no second container
    /// was left behind.
    /// </summary>
    private static Transform[] Children(Transform t, string name) => t.Cast<Transform>().Where(c => c.name == name).ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clearing_the_handle_container_removes_it_at_the_end_of_a_played_frame_and_a_later_read_makes_a_new_one(bool playing)
    {
        H.playing = playing;
        var holder = M.runtimeHandlesGameObjects!;
        Assert.Same(M.transform, holder.transform.parent);
        Assert.Same(holder, M.runtimeHandlesGameObjects);

        M.clearRuntimeHandleGameObjects();

        // In play the object outlives the call and goes with the next step; outside play it is
        // gone at once.
        Assert.Equal(playing, Engine.Object.IsAlive(holder));
        H.Step();
        Assert.False(Engine.Object.IsAlive(holder));
        var fresh = M.runtimeHandlesGameObjects!;
        Assert.NotSame(holder, fresh);
        Assert.Same(fresh, Assert.Single(Children(M.transform, PFModel.RuntimeHandlesChildName)).gameObject);
    }

    [Fact]
    public void The_template_container_binds_the_stored_child_and_a_reset_replaces_it_at_once()
    {
        // The spelling matters: the property binds a stored child by this exact name.
        var stored = new GameObject("prototypGameObjects");
        stored.transform.SetParent(M.transform, false);
        new GameObject("prototype_1").transform.SetParent(stored.transform, false);
        Assert.Same(stored, M.prototypeGameObjects);

        // Emptying the field means the reset cannot rely on a cached reference and has to find the
        // stored child itself.
        M._prototypeGameObjects = null;
        M.resetPrototypeGameObjects();

        // No step comes in between, so the reset must destroy the old container immediately.
        Assert.False(Engine.Object.IsAlive(stored));
        var fresh = M.prototypeGameObjects!;
        Assert.Equal(0, fresh.transform.childCount);
        Assert.Same(fresh, Assert.Single(Children(M.transform, "prototypGameObjects")).gameObject);
    }

    [Fact]
    public void Nothing_built_gives_no_stamp()
    {
        // The step produces a preview only, which is not enough for a stamp.
        Make(M, "Box", new CubeMaker(), withInput: false);
        H.Step();
        Assert.Null(M.stamp());
    }

    [Fact]
    public void A_stamp_keeps_the_size_and_place_of_what_it_copied_carries_no_markers_and_outlives_rebuilds()
    {
        M.gameObject.name = "House (PF)";
        M.transform.position = new Vector3(3, 1, -2);
        M.transform.rotation = Quaternion.Euler(0, 30, 0);
        M.transform.localScale = new Vector3(2, 2, 2);
        var box = Make(M, "Box", new CubeMaker(), withInput: false);
        H.Step();
        M.build();
        H.Step();
        var built = M.generatedGameObjects!.GetComponentsInChildren<MeshFilter>().Single();
        var builtBox = WorldBox(built.sharedMesh!, built.transform.localToWorldMatrix);
        // Selected beforehand so that the empty selection after stamping is a real change.
        M.selectPO(box);

        var stamp = M.stamp()!;

        Assert.Equal("House (Stamp)", stamp.name);
        Assert.Null(stamp.transform.parent);
        Assert.Empty(stamp.GetComponentsInChildren<PFGameObject>(true));
        Assert.Empty(M.selectedPOs);
        var filter = stamp.GetComponentsInChildren<MeshFilter>().Single();
        AssertBox(builtBox, WorldBox(filter.sharedMesh!, filter.transform.localToWorldMatrix));

        ((CubeMaker)box.generator!).size = 3f;
        box.setAltered();
        M.build();
        H.Step();

        // The mesh is checked as well as the object: a rebuild that destroyed a shared mesh would
        // leave the stamp alive but blank.
        Assert.True(Engine.Object.IsAlive(filter) && Engine.Object.IsAlive(filter.sharedMesh));
        Assert.Null(stamp.transform.parent);
        AssertBox(builtBox, WorldBox(filter.sharedMesh!, filter.transform.localToWorldMatrix));
        var rebuilt = M.generatedGameObjects!.GetComponentsInChildren<MeshFilter>().Single();
        // Size 3 at model scale 2 gives 6, proving the model did change while the stamp did not.
        // Only the scale is applied, since the 30° turn would widen the axis-aligned box to about
        // 8.2.
        Assert.Equal(6f, WorldSize(rebuilt.sharedMesh!, Matrix4x4.Scale(Vector3.one * 2f)).x, 3);
        Assert.Empty(stamp.GetComponentsInChildren<PFGameObject>(true));
    }

    private static void AssertBox((Vector3 center, Vector3 size) expected, (Vector3 center, Vector3 size) actual)
    {
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(expected.center[i], actual.center[i], 3);
            Assert.Equal(expected.size[i], actual.size[i], 3);
        }
    }

    /// <summary>
    /// Repeated marks are all removed with their spaces before one "(Stamp)" is added, and a name
    /// without a mark just gains it.
    /// </summary>
    [Theory]
    [InlineData("House (PF)", "House (Stamp)")]
    [InlineData("A (PF) (PF)", "A (Stamp)")]
    [InlineData("Plain", "Plain (Stamp)")]
    public void A_stamp_is_named_after_the_model_without_its_marks(string modelName, string stampName)
    {
        M.gameObject.name = modelName;
        // An empty container is enough for a stamp, so the naming cases need no build.
        M.generatedGameObjects = new GameObject("generatedGameObjects");
        M.generatedGameObjects.transform.SetParent(M.transform, false);
        Assert.Equal(stampName, M.stamp()!.name);
    }
}
