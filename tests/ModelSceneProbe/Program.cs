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
var backend = new ScriptedInput(window);
SceneFiles.Install();
if (!EngineLoop.Begin(scene)) return 1;

void Run(int frames, string? shot = null)
{
    if (shot != null) window.RequestScreenshot(Path.Combine(outDir, shot), window.framesRun + frames);
    EngineLoop.Run(backend, frames);
}

Run(40, "start.png");
var model = Engine.Object.FindObjectOfType<PFModel>()!;
var handles = model.GetComponentsInChildren<PFRuntimeHandleBehavior>();
var handle = handles.First(h => h.name == (scene == "Model" ? "Slab.Height" : "Plan.Corner"));
var by = scene == "Model" ? new Vector3(0f, 1.5f, 0f) : new Vector3(0.7f, 0f, -0.6f);
var lines = handle.handle!.expressions;
var target = handle.handle.parametricObject!.getParameter(lines[0][..lines[0].IndexOf('=')])!;
float before = target.val;

Vector2 Screen(Vector3 p) => Camera.main!.WorldToScreenPoint(p);
var from = handle.transform.position;
backend.state.mousePosition = Screen(from);
Run(2);
backend.state.mouseButtons[0] = true;
Run(2);
bool grabbed = handle.mouseIsDown;
for (int i = 1; i <= 8; i++)
{
    backend.state.mousePosition = Screen(from + by * (i / 8f));
    Run(1);
}
string readout = Engine.Object.FindObjectOfType<PFRuntimeHandleReadout>()?.label?.text ?? "";
backend.state.mouseButtons[0] = false;
Run(3);
float after = target.val;

var build = Engine.Object.FindObjectsOfType<Button>().First(b => b.text == "Build");
backend.state.mousePosition = build.screenRect.center;
Run(2);
backend.state.mouseButtons[0] = true;
Run(2);
backend.state.mouseButtons[0] = false;
Run(30, "built.png");
string mode = model.renderMode.ToString();

// Pressed again, now that built parts stand about it.
backend.state.mousePosition = Screen(handle.transform.position);
Run(2);
backend.state.mouseButtons[0] = true;
Run(2);
bool grabbedAfterBuild = handle.mouseIsDown;
backend.state.mouseButtons[0] = false;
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

/// <summary>The window, with its input replaced by the probe's own: the pointer goes where the probe says.</summary>
sealed class ScriptedInput : IBackend
{
    private readonly RaylibBackend m_Window;
    public readonly InputState state = new();
    public ScriptedInput(RaylibBackend window) => m_Window = window;
    public string name => m_Window.name;
    public bool shouldClose => m_Window.shouldClose;
    public void BeginFrame() => m_Window.BeginFrame();
    public float NextDeltaTime() => m_Window.NextDeltaTime();
    public void PollInput()
    {
        // Each frame gets its own copy: the input system keeps the last one to find presses.
        var s = new InputState { mousePosition = state.mousePosition };
        for (int i = 0; i < 3; i++) s.mouseButtons[i] = state.mouseButtons[i];
        Input.Feed(s, NextDeltaTime());
    }
    public void Draw() => m_Window.Draw();
    public void EndFrame() => m_Window.EndFrame();
    public void Dispose() { }
}
