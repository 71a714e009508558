/*
 * Loads a whole scene from JSON text and checks the object graph that comes out of it. The test
 * writes a banana template and a main scene through Content, loads the scene by name and runs one
 * frame, then reads the live objects starting from GameManager.instance. What it proves is the
 * linking: references between objects, the level's throw height reaching the player, and the
 * player's start-up work of collecting its dots and taking a banana in hand.
 */
using Engine;

namespace Game.Tests;

public class PlayerSceneFileTests : GameWorldTest
{
    /// <summary>
    /// Gravity is off here because the test expects the banana in hand to hang without falling,
    /// which it checks through useGravity.
    /// </summary>
    private const string Banana = """
        { "name": "Banana", "position": [0, 0.1, 0],
          "components": [ { "type": "Rigidbody", "m_UseGravity": false }, { "type": "SphereCollider", "radius": 0.1 } ] }
        """;

    /// <summary>
    /// A "ref" holds the "id" of an object in this same file, so renaming an id means changing each
    /// place that uses it. The "tp" and "player" links both name the player object, not one of its
    /// components.
    /// </summary>
    private const string Main = """
        { "name": "Main", "objects": [
          { "id": "hub", "name": "Hub", "components": [ { "type": "BLManager" } ] },
          { "id": "gm", "name": "GameManager", "components": [ { "type": "GameManager",
              "levelManager": { "ref": "levels" }, "player": { "ref": "player" }, "camMulit": { "ref": "camera" } } ] },
          { "id": "camera", "name": "Camera", "position": [0, 10, -10], "components": [ { "type": "MultiTargetCamera" } ] },
          { "id": "levels", "name": "Levels", "components": [ { "type": "LevelManager", "levels": [ { "ref": "level0" } ] } ],
            "children": [ { "id": "level0", "name": "Level0", "components": [ { "type": "Level", "throwHeight": 8 } ] } ] },
          { "id": "player", "name": "Player",
            "components": [
              { "type": "TrajectoryPredictor" },
              { "type": "PlayerController", "horizontalVelocity": 20,
                "bananaPrefab": { "template": "Banana" },
                "handIKTrans": { "ref": "player/HandTarget" }, "leftHandBananaTrans": { "ref": "player/BananaHand" },
                "trajectoryParent": { "ref": "player/Dots" }, "tp": { "ref": "player" },
                "throwCurve": { "keys": [ { "time": 0, "value": 0, "outTangent": 1 }, { "time": 1, "value": 1, "inTangent": 1 } ] } } ],
            "children": [
              { "id": "player/HandTarget", "name": "HandTarget", "position": [0.4, 1.4, 0.2] },
              { "id": "player/BananaHand", "name": "BananaHand", "position": [-0.4, 1.2, 0.2] },
              { "id": "player/Dots", "name": "Dots", "active": false, "position": [0, 1.5, 0],
                "children": [ { "name": "Dot0" }, { "name": "Dot1" }, { "name": "Dot2" } ] } ] } ] }
        """;

    [Fact]
    public void MainSceneHandsTheLevelThrowHeightToThePlayerBuiltFromItsFile()
    {
        // Both files are written before the load. The path gives the name that the scene uses, so
        // "templates/Banana.json" answers to the template "Banana".
        Content.Write("templates/Banana.json", Banana);
        Content.Write("scenes/Main.json", Main);
        Assert.True(SceneManager.LoadSceneImmediate("Main"));
        H.Step();

        var gm = GameManager.instance!;
        // The manager's player link names the object; the throw height reaches the controller on it.
        var p = gm.player!.GetComponent<PlayerController>()!;
        // The 8 is the throwHeight of level0; the player's own entry sets only horizontalVelocity,
        // the 20 checked next.
        Assert.Equal(8f, p.constantHeightVelocity);
        Assert.Equal(20f, p.horizontalVelocity);
        // Keys (0, 0) and (1, 1) with slope 1 at both ends make a straight line, so halfway gives
        // 0.5; lost tangents would still pass here, as a symmetric ease also crosses 0.5.
        Assert.Equal(0.5f, p.throwCurve.Evaluate(0.5f), 4);
        Assert.Contains(p.gameObject, gm.camTargets);
        // Dot0 to Dot2 are collected although their parent is inactive.
        Assert.Equal(3, p.trajectoryTransforms.Count);
        Assert.Equal("BananaHand", p.bananaGOCache!.transform.parent!.name);
        Assert.NotNull(p.bananaRigidCache);
        Assert.False(p.bananaRigidCache!.useGravity);
        Assert.DoesNotContain(LogLines.Entries, e => e.Level == LogLevel.Error);
    }
}
