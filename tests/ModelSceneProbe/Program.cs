using System.Text.Json;
using Engine;
using Game;
using PF.Model;

// Usage: ModelSceneProbe SCENE OUTPUT_DIR
// Opens the model scene in a window at its own size, takes start.png, drags the scene's first
// handle, presses Build, takes built.png, then presses the handle again, and writes probe.json.
if (args.Length < 2) { Console.Error.WriteLine("Use: ModelSceneProbe SCENE OUTPUT_DIR"); return 2; }
if (!RaylibBackend.HasDisplay()) { Console.Error.WriteLine(RaylibBackend.NoDisplayMessage); return 3; }
string scene = args[0];
var outDir = Directory.CreateDirectory(args[1]).FullName;

var (width, height) = Game.Program.WindowSizeFor(scene);
using var window = new RaylibBackend("Model scene probe", width, height, audio: false);
// The pointer goes where the probe says, one fixed frame time a frame.
var input = window.UseScriptedInput();
SceneFiles.Install();
if (!EngineLoop.Begin(scene)) return 1;

void Run(int frames, string? shot = null)
{
    if (shot != null) window.RequestScreenshot(Path.Combine(outDir, shot), window.framesShown + frames);
    EngineLoop.Run(window, frames);
}

Run(40, "start.png");
var model = Engine.Object.FindObjectOfType<PFModel>()!;
var handles = model.GetComponentsInChildren<PFRuntimeHandleBehavior>();
var handle = handles.First(h => h.name == (scene == "Model" ? "Slab.Height" : "Plan.Corner"));
var by = scene == "Model" ? new Vector3(0f, 1.5f, 0f) : new Vector3(0.7f, 0f, -0.6f);
var lines = handle.handle!.expressions!;
var target = handle.handle!.parametricObject!.getParameter(lines[0][..lines[0].IndexOf('=')])!;
float before = target.val;

Vector2 Screen(Vector3 p) => Camera.main!.WorldToScreenPoint(p);
var from = handle.transform.position;
input.Next.MouseTo(Screen(from));
Run(2);
input.Next.Press();
Run(2);
bool grabbed = handle.mouseIsDown;
for (int i = 1; i <= 8; i++)
{
    input.Next.MouseTo(Screen(from + by * (i / 8f)));
    Run(1);
}
string readout = Engine.Object.FindObjectOfType<PFRuntimeHandleReadout>()?.label?.text ?? "";
input.Next.Release();
Run(3);
float after = target.val;

var build = Engine.Object.FindObjectsOfType<Button>().First(b => b.text == "Build");
input.Next.MouseTo(build.screenRect.center);
Run(2);
input.Next.Press();
Run(2);
input.Next.Release();
Run(30, "built.png");
string mode = model.renderMode.ToString();

// Pressed again, now that built parts stand about it.
input.Next.MouseTo(Screen(handle.transform.position));
Run(2);
input.Next.Press();
Run(2);
bool grabbedAfterBuild = handle.mouseIsDown;
input.Next.Release();
Run(2);

File.WriteAllText(Path.Combine(outDir, "probe.json"), JsonSerializer.Serialize(new Dictionary<string, object>
{
    ["scene"] = scene,
    ["width"] = Engine.Screen.width,
    ["height"] = Engine.Screen.height,
    ["grabbed"] = grabbed,
    ["parameter"] = target.Name ?? "",
    ["before"] = before,
    ["after"] = after,
    ["readout"] = readout,
    ["mode"] = mode,
    ["grabbedAfterBuild"] = grabbedAfterBuild,
}));
return 0;
