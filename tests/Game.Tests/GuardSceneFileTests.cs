/*
 * Loads a level written as JSON scene text and checks that its guards come out wired and walking.
 * The test registers the layer names, writes the text into the content folder, loads it by scene
 * name, compares bound fields with the values in the text, then steps one second of frames to see
 * the patrol run. One guard has two waypoints and the other none, which is how the test tells them
 * apart.
 */
using Engine;

namespace Game.Tests;

public class GuardSceneFileTests : GameWorldTest
{
    // A level as the content scenes author one: each guard under a wrapper of its own, with its
    // waypoints beside it, its layers by name and its clips as transitions.
    private const string Scene = """
        { "name": "Guards", "objects": [
          { "id": "ground", "name": "Ground", "layer": "Environment", "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "m_Size": [20, 1, 20] } ] },
          { "id": "g1w", "name": "Guard1", "children": [
            { "id": "g1w/a", "name": "A", "position": [0, 0, 0] },
            { "id": "g1w/b", "name": "B", "position": [0, 0, 6] },
            { "id": "g1", "name": "Guard", "layer": "Guard",
              "components": [
                { "type": "CapsuleCollider", "m_Radius": 0.4, "m_Height": 1.8, "m_Center": [0, 1, 0] },
                { "type": "Rigidbody", "m_UseGravity": false, "m_FreezeRotation": true },
                { "type": "GuardBehaviour",
                  "guardWaypoints": [ { "ref": "g1w/a" }, { "ref": "g1w/b" } ],
                  "environmentLayer": "Environment", "trapLayer": ["Trap"], "guardLayer": "Guard",
                  "walkAnim": { "clipName": "walk", "fadeDuration": 0.3 },
                  "teeterAnim": { "clipName": "teeter" },
                  "guardRigid": { "ref": "g1" }, "guardCollider": { "ref": "g1" } } ] } ] },
          { "id": "g2w", "name": "Guard2", "children": [
            { "id": "g2", "name": "Guard", "layer": "Guard", "position": [5, 0, 0],
              "components": [ { "type": "GuardBehaviour", "checkInterval": 0.25 } ] } ] }
        ] }
        """;

    [Fact]
    public void GuardsBindFromASceneFileAndPatrol()
    {
        LayerMask.EnsureLayer("Environment");
        LayerMask.EnsureLayer("Trap");
        LayerMask.EnsureLayer("Guard");
        Content.Write("scenes/Guards.json", Scene);
        int initiated = 0;
        Action counter = () => initiated++;
        // The event is static and outlives the world, so the finally block takes the handler off
        // even when an assertion fails; left on, it would stay attached while later tests run.
        GuardBehaviour.guardInitiate += counter;
        try
        {
            Assert.True(SceneManager.LoadSceneImmediate("Guards"));
            var guards = Engine.Object.FindObjectsOfType<GuardBehaviour>();
            Assert.Equal(2, guards.Length);
            var walker = guards.Single(g => g.guardWaypoints.Length == 2);
            Assert.Equal(1 << LayerMask.NameToLayer("Trap"), walker.trapLayer.value);
            Assert.Equal(0.3f, walker.walkAnim!.fadeDuration);
            Assert.Equal(0.25f, guards.Single(g => g != walker).checkInterval);

            H.StepSeconds(1f);
            Assert.Equal(2, initiated);
            // Zero decimals compares rounded values, so roughly 2.5 to 3.5 passes: one second at 3
            // units per second from z = 0.
            Assert.Equal(3f, walker.transform.position.z, 0);
            // Joining the messages puts the text of an unexpected warning into the failure output.
            Assert.Equal("", string.Join("\n", LogLines.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
        }
        finally { GuardBehaviour.guardInitiate -= counter; }
    }
}
