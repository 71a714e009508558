using System.Text.Json;
using Engine;

// Usage: BuilderGallery OUT.png
// Draws one mesh per geometry builder, each in its own labelled cell with its own camera framing
// it, lit by one sun, and saves the window as OUT.png with OUT.json beside it (each cell's viewport
// in bottom-up pixels, the builder's name and its vertex count).
if (args.Length < 1) { Console.Error.WriteLine("Use: BuilderGallery OUT.png"); return 2; }
if (!RaylibBackend.HasDisplay()) { Console.Error.WriteLine(RaylibBackend.NoDisplayMessage); return 3; }
var outPng = Path.GetFullPath(args[0]);
Directory.CreateDirectory(Path.GetDirectoryName(outPng)!);
const int Columns = 4, Cell = 220, LabelStrip = 24, Gutter = 3, Frames = 3;
var builders = GalleryBuilders.All;
int rows = (builders.Count + Columns - 1) / Columns;
int width = Columns * Cell, height = rows * Cell;

using var backend = new RaylibBackend("Builder gallery", width, height, audio: false);
EngineLoop.Begin(null);

RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.3f);
// Clears the whole window once: the gutters and label strips show this colour.
var backGo = new GameObject("Background Camera");
var back = backGo.AddComponent<Camera>();
back.depth = -10;
back.clearFlags = CameraClearFlags.SolidColor;
back.backgroundColor = new Color(0.05f, 0.05f, 0.07f, 1f);
back.cullingMask = 0;

// From over the viewer's left shoulder: fronts, tops and left sides all catch some light.
var sun = new GameObject("Sun");
sun.transform.rotation = Quaternion.Euler(40, 30, 0);
var light = sun.AddComponent<Light>();
light.type = LightType.Directional;
light.intensity = 1.1f;

var material = new Material(Shader.Find("Standard")) { color = new Color(0.9f, 0.72f, 0.5f, 1f) };
var viewRotation = Quaternion.Euler(28, 35, 0);
const float Fov = 40f;
var cells = new List<Dictionary<string, object>>();
for (int i = 0; i < builders.Count; i++)
{
    var (name, build, yaw) = builders[i];
    int col = i % Columns, row = i / Columns;
    int left = col * Cell, bottom = height - (row + 1) * Cell;
    Mesh mesh;
    try { mesh = build(); }
    catch (Exception e) { Console.Error.WriteLine($"{name} failed: {e.Message}"); mesh = new Mesh(); }
    int layer = 8 + i;

    var go = new GameObject(name) { layer = layer };
    go.transform.rotation = Quaternion.Euler(0, yaw, 0);
    go.AddComponent<MeshFilter>().sharedMesh = mesh;
    go.AddComponent<MeshRenderer>().sharedMaterial = material;

    // The viewport leaves the label strip at the top of the cell and a gutter all round.
    var view = new Rect(left + Gutter, bottom + Gutter, Cell - 2 * Gutter, Cell - 2 * Gutter - LabelStrip);
    var camGo = new GameObject("Camera " + name);
    var cam = camGo.AddComponent<Camera>();
    cam.rect = new Rect(view.x / width, view.y / height, view.width / width, view.height / height);
    cam.fieldOfView = Fov;
    cam.clearFlags = CameraClearFlags.SolidColor;
    cam.backgroundColor = new Color(0.13f, 0.14f, 0.17f, 1f);
    cam.cullingMask = 1 << layer;
    // Framed on the bounds' sphere, which a turn about the mesh's origin carries round with it.
    var b = mesh.vertexCount > 0 ? mesh.bounds : new Bounds(Vector3.zero, Vector3.one);
    var centre = go.transform.rotation * b.center;
    float radius = MathF.Max(b.extents.magnitude, 0.1f);
    float distance = radius / MathF.Sin(Fov / 2f * MathF.PI / 180f) * 1.05f;
    camGo.transform.rotation = viewRotation;
    camGo.transform.position = centre - camGo.transform.forward * distance;
    cam.nearClipPlane = MathF.Max(0.01f, distance - 2f * radius);
    cam.farClipPlane = distance + 2f * radius;

    var label = new GameObject("Label " + name).AddComponent<Label>();
    label.anchor = new Vector2(0, 0); label.pivot = new Vector2(0, 1);
    label.anchoredPosition = new Vector2(left + Gutter + 4, bottom + Cell - Gutter - 2);
    label.size = new Vector2(Cell - 2 * Gutter - 8, LabelStrip - 4);
    label.fontSize = 16;
    label.text = name;
    label.color = Color.white;

    cells.Add(new Dictionary<string, object>
    {
        ["name"] = name,
        ["vertices"] = mesh.vertexCount,
        ["view"] = new[] { view.x, view.y, view.width, view.height },
    });
}

backend.RequestScreenshot(outPng, Frames);
int ran = EngineLoop.Run(backend, Frames);
if (!File.Exists(outPng)) { Console.Error.WriteLine($"No picture was saved to {outPng}."); return 1; }

var report = new Dictionary<string, object> { ["frames"] = ran, ["width"] = width, ["height"] = height, ["cells"] = cells };
File.WriteAllText(Path.ChangeExtension(outPng, ".json"), JsonSerializer.Serialize(report));
Console.WriteLine($"Builder gallery: {builders.Count} builders drawn into {outPng}");
return 0;
