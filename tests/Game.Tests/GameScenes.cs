/*
 * Puts together scene JSON as text and writes it, with the materials it names, into a test's
 * content folder. Objects point to each other by id, so each reference list and the objects it
 * names are made from the same prefix and count. WriteMain builds the manager, the levels and the
 * remaining objects separately, then joins them in the order asked for.
 */
using System.Globalization;
using System.Text;
using Engine.Tests;

namespace Game.Tests;

/// <summary>Writes the first scene and main scenes of chosen shapes into a test content folder.</summary>
public static class GameScenes
{
    public const string Start = """
        { "name": "Start", "objects": [
          { "id": "loader", "name": "Loader", "components": [ { "type": "loader" }, { "type": "BLManager" } ] } ] }
        """;

    /// <summary>
    /// A main scene with the given guards per level (a negative count makes an inactive guard),
    /// background materials and background renderers; the manager comes first or last.
    /// </summary>
    public static void WriteMain(TempContent content, int[][] guardsPerLevel, int materials, int renderers = 2, bool managerFirst = true, int uiImages = 0, int uiLabels = 0)
    {
        // The red channel holds the index, so a test can tell which material a renderer got.
        for (int m = 0; m < materials; m++)
            content.Write($"resources/materials/bg{m}.mat.json", $"{{ \"color\": [{m}, 0, 0, 1] }}");

        // With n = 2 and the prefix bg this gives references to bg0 and bg1; with n = 0 it gives
        // an empty string, and so an empty JSON array.
        string Refs(string prefix, int n) => string.Join(", ", Enumerable.Range(0, n).Select(i => $"{{ \"ref\": \"{prefix}{i}\" }}"));
        string Assets(int n) => string.Join(", ", Enumerable.Range(0, n).Select(i => $"{{ \"asset\": \"materials/bg{i}\" }}"));
        string Objects(string prefix, int n, string type) => string.Join(", ", Enumerable.Range(0, n).Select(i =>
            $"{{ \"id\": \"{prefix}{i}\", \"name\": \"{prefix}{i}\", \"components\": [ {{ \"type\": \"{type}\" }} ] }}"));

        var manager = $$"""
            { "id": "gm", "name": "GameManager", "components": [ { "type": "GameManager",
                "levelManager": { "ref": "levels" }, "player": { "ref": "player" },
                "levelText": { "ref": "label" }, "camMulit": { "ref": "camera" },
                "gameplayUI": [ {{Refs("image", uiImages)}} ], "gameplayUIText": [ {{Refs("text", uiLabels)}} ],
                "bgMatls": [ {{Assets(materials)}} ], "bgs": [ {{Refs("bg", renderers)}} ] } ] }
            """;

        var levels = new StringBuilder();
        for (int l = 0; l < guardsPerLevel.Length; l++)
        {
            if (l > 0) levels.Append(", ");
            // Each entry makes one guard and only its sign is read: { 0, -1 } in level 0 gives an
            // active L0G0 and an inactive L0G1. The wrapper makes each guard a grandchild of the
            // guard parent.
            var guards = string.Join(", ", guardsPerLevel[l].Select((g, i) =>
                $$"""{ "name": "L{{l}}G{{i}}Wrapper", "children": [ { "name": "L{{l}}G{{i}}", "active": {{(g >= 0 ? "true" : "false")}}, "components": [ { "type": "GuardBehaviour" } ] } ] }"""));
            // Throw heights differ by level, 6 for the first and 7 for the second, so the height
            // in use tells which level set it.
            levels.Append($$"""
                { "id": "level{{l}}", "name": "Level{{l}}", "components": [ { "type": "Level",
                    "guardParent": { "ref": "level{{l}}/guards" }, "throwHeight": {{(6 + l).ToString(CultureInfo.InvariantCulture)}} } ],
                  "children": [ { "id": "level{{l}}/guards", "name": "Guards", "children": [ {{guards}} ] } ] }
                """);
        }

        // Join ends its text with a comma when it has any, so the levels object must stay after
        // it.
        var rest = $$"""
            { "id": "player", "name": "Player", "components": [ { "type": "Game.Tests.FakePlayer" } ] },
            { "id": "label", "name": "LevelLabel", "components": [ { "type": "Label" } ] },
            { "id": "camera", "name": "Camera", "position": [0, 10, -10], "components": [ { "type": "MultiTargetCamera" } ] },
            {{Join(Objects("image", uiImages, "Image"), Objects("text", uiLabels, "Label"), Objects("bg", renderers, "MeshRenderer"))}}
            { "id": "levels", "name": "Levels", "components": [ { "type": "LevelManager", "levels": [ {{Refs("level", guardsPerLevel.Length)}} ] } ],
              "children": [ {{levels}} ] }
            """;

        // With the manager first, its references point to objects further down the file; with it
        // last, they point back.
        var objects = managerFirst ? manager + ",\n" + rest : rest + ",\n" + manager;
        content.Write("scenes/Main.json", $$"""{ "name": "Main", "objects": [ {{objects}} ] }""");
        content.Write("scenes/Start.json", Start);
    }

    private static string Join(params string[] parts)
    {
        var sb = new StringBuilder();
        // An empty group is dropped, since its lone comma would make the JSON invalid.
        foreach (var p in parts.Where(p => p.Length > 0)) sb.Append(p).Append(",\n");
        return sb.ToString();
    }
}
