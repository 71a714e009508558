using System.Text.Json;
using Engine;
using PF.Model;
using ThumbnailProbe;

// Usage: ThumbnailProbe OUTPUT_DIR
// Runs a model with an extruded box and a material tool, and a sprite model, in a real window;
// writes box.png (the box's thumbnail render texture), tool.png (the tool's thumbnail) and
// probe.json (pixel counts, the sprites of two builds, live render textures around a drag).
if (args.Length < 1) { Console.Error.WriteLine("Use: ThumbnailProbe OUTPUT_DIR"); return 2; }
if (!RaylibBackend.HasDisplay()) { Console.Error.WriteLine(RaylibBackend.NoDisplayMessage); return 3; }
var outDir = Directory.CreateDirectory(args[0]).FullName;

using var backend = new RaylibBackend("Thumbnail probe", 320, 240, audio: false);
EngineLoop.Begin(null);
using var log = new LogCapture();

var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
camGo.transform.position = new Vector3(0, 2, -8);
camGo.AddComponent<Camera>().clearFlags = CameraClearFlags.SolidColor;
var sun = new GameObject("Sun");
sun.transform.rotation = Quaternion.Euler(40, 30, 0);
sun.AddComponent<Light>().intensity = 1.1f;

var plain = ThumbnailScenes.Make("Plain", sprite: false);
var sprite = ThumbnailScenes.Make("Sprite", sprite: true);
// The start-up passes render the thumbnails in the models' first frame.
int ran = EngineLoop.Run(backend, 3);

var box = ThumbnailScenes.Read(plain.Box.renTex!);
File.WriteAllBytes(Path.Combine(outDir, "box.png"), box.EncodeToPNG());
Thumbnail.renderThumbnail(plain.Tool, true);
var tool = plain.Tool!.thumbnail!;
File.WriteAllBytes(Path.Combine(outDir, "tool.png"), tool.EncodeToPNG());
Color32 centre = tool.GetPixel(tool.width / 2, tool.height / 2);

var builds = new List<Dictionary<string, object>>();
for (int b = 0; b < 2; b++)
{
    log.Clear();
    sprite.Model.build();
    EngineLoop.Run(backend, 1);
    var sr = sprite.Model.generatedGameObjects!.transform.Find(PFModel.SpriteObjectName)?.GetComponent<SpriteRenderer>();
    var done = log.Lines.LastOrDefault(l => l.StartsWith("Done pixels: ", StringComparison.Ordinal)) ?? "";
    builds.Add(new Dictionary<string, object>
    {
        ["found"] = sr?.sprite != null,
        ["width"] = sr?.sprite?.rect.width ?? 0,
        ["height"] = sr?.sprite?.rect.height ?? 0,
        ["pixelsPerUnit"] = sr?.sprite?.pixelsPerUnit ?? 0,
        ["done"] = done.Length > 13 && int.TryParse(done[13..], out var n) ? n : -1,
    });
}

ThumbnailScenes.Drag(sprite, 1);
int liveBefore = RenderTexture.liveCount;
ThumbnailScenes.Drag(sprite, 100);
EngineLoop.Run(backend, 1);
int liveAfter = RenderTexture.liveCount;

var report = new Dictionary<string, object>
{
    ["frames"] = ran,
    ["boxPixels"] = ThumbnailScenes.NotBackground(box),
    ["boxSize"] = new[] { box.width, box.height },
    ["toolCentre"] = new int[] { centre.r, centre.g, centre.b, centre.a },
    ["builds"] = builds,
    ["liveBefore"] = liveBefore,
    ["liveAfter"] = liveAfter,
    ["errors"] = log.Entries.Count(e => e.Level == LogLevel.Error),
};
File.WriteAllText(Path.Combine(outDir, "probe.json"), JsonSerializer.Serialize(report));
Console.WriteLine($"Thumbnail probe: {JsonSerializer.Serialize(report)}");
return 0;
