using System.Globalization;
using System.Text.Json;
using Engine;

// Usage: WindowProbe OUTPUT_DIR
// Draws a lit cube and a box of another size in front of a wall of more than 65,535 vertices, a label, a slider and a
// render texture, then writes screen.png, target.png and probe.json (where things should be).
if (args.Length < 1) { Console.Error.WriteLine("Use: WindowProbe OUTPUT_DIR"); return 2; }
if (!RaylibBackend.HasDisplay()) { Console.Error.WriteLine(RaylibBackend.NoDisplayMessage); return 3; }
var outDir = Directory.CreateDirectory(args[0]).FullName;
const int Frames = 4;

using var backend = new RaylibBackend("Window probe", 640, 360, audio: true);
EngineLoop.Begin(null);

RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.3f);
var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
camGo.transform.position = new Vector3(0, 0, -6);
var cam = camGo.AddComponent<Camera>();
cam.clearFlags = CameraClearFlags.SolidColor;
cam.backgroundColor = new Color(0.1f, 0.1f, 0.15f, 1f);
cam.cullingMask = ~(1 << 9);

var sun = new GameObject("Sun");
sun.transform.rotation = Quaternion.Euler(30, -30, 0);
var light = sun.AddComponent<Light>();
light.type = LightType.Directional;
light.intensity = 1.2f;

var cube = new GameObject("Cube");
cube.transform.position = new Vector3(1.5f, 0.3f, 0f);
cube.transform.rotation = Quaternion.Euler(20, 30, 0);
cube.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Cube(1f);
var red = new Material(Shader.Find("Standard")) { color = Color.red };
cube.AddComponent<MeshRenderer>().sharedMaterial = red;
// A box of another size and the same material: drawn in one call with the cube, fitted to its own size.
var brick = new GameObject("Brick");
brick.transform.position = new Vector3(0.2f, -1.1f, 0f);
brick.transform.rotation = Quaternion.Euler(10, -20, 0);
brick.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(new Vector3(0.9f, 0.3f, 0.5f));
brick.AddComponent<MeshRenderer>().sharedMaterial = red;

var wall = new GameObject("Wall");
wall.transform.position = new Vector3(0, 0, 5);
wall.transform.rotation = Quaternion.Euler(-90, 0, 0);
var wallMesh = PrimitiveMeshes.Grid(300, 300, 0.05f);
wall.AddComponent<MeshFilter>().sharedMesh = wallMesh;
wall.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = new Color(0.9f, 0.8f, 0.1f, 1f) };

var label = new GameObject("Label").AddComponent<Label>();
label.anchor = new Vector2(0, 1); label.pivot = new Vector2(0, 1);
label.anchoredPosition = new Vector2(10, -10);
label.size = new Vector2(300, 40);
label.fontSize = 40;
label.text = "MMMMMMMM";
label.color = new Color(1, 1, 1, 1);

var slider = new GameObject("Slider").AddComponent<Slider>();
slider.anchor = new Vector2(0.5f, 0); slider.pivot = new Vector2(0.5f, 0);
slider.anchoredPosition = new Vector2(0, 20);
slider.size = new Vector2(300, 30);
slider.value = 0.5f;

var rt = new RenderTexture(64, 64, 24);
var rtCamGo = new GameObject("RT Camera");
rtCamGo.transform.position = new Vector3(100, 0, -5);
var rtCam = rtCamGo.AddComponent<Camera>();
rtCam.orthographic = true;
rtCam.orthographicSize = 1f;
rtCam.targetTexture = rt;
rtCam.clearFlags = CameraClearFlags.SolidColor;
rtCam.backgroundColor = Color.blue;
rtCam.cullingMask = 1 << 9;
var quad = new GameObject("Top half") { layer = 9 };
quad.transform.position = new Vector3(100, 0.5f, 0);
quad.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Quad(2f, 1f);
quad.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = Color.green };

// A texture whose bottom row is blue and top row white, on a quad in the scene and on an image.
var stripes = new Texture2D(2, 2) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
stripes.SetPixels(new[] { Color.blue, Color.blue, Color.white, Color.white });
stripes.Apply();
var poster = new GameObject("Poster");
poster.transform.position = new Vector3(-2f, 0f, 0f);
poster.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Quad(1f, 2f);
poster.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Texture")) { mainTexture = stripes };
var image = new GameObject("Image").AddComponent<Image>();
image.anchor = new Vector2(1, 1); image.pivot = new Vector2(1, 1);
image.anchoredPosition = new Vector2(-10, -10);
image.size = new Vector2(40, 80);
image.texture = stripes;

// A sound with no device must not fail.
var tone = AudioClip.Create("tone", 4410, 1, 44100)!;
cube.AddComponent<AudioSource>().PlayOneShot(tone);

backend.RequestScreenshot(Path.Combine(outDir, "screen.png"), Frames);
int ran = EngineLoop.Run(backend, Frames);

RenderTexture.active = rt;
var read = new Texture2D(64, 64);
read.ReadPixels(new Rect(0, 0, 64, 64), 0, 0);
read.Apply();
RenderTexture.active = null;
File.WriteAllBytes(Path.Combine(outDir, "target.png"), read.EncodeToPNG());

// Frames with no time left to wait are presented only once the next frame is about to draw: the
// picture they draw must be the same as a paced frame's.
Application.targetFrameRate = 100_000;
backend.RequestScreenshot(Path.Combine(outDir, "late.png"), backend.framesShown + 3);
EngineLoop.Run(backend, 3);

static float[] Point(Vector3 p) => new[] { p.x, p.y };
string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
var cubeAt = cam.WorldToScreenPoint(cube.transform.position);
var report = new Dictionary<string, object>
{
    ["frames"] = ran,
    ["width"] = Screen.width,
    ["height"] = Screen.height,
    ["cube"] = new[] { cubeAt.x, cubeAt.y },
    ["mirror"] = new[] { Screen.width - cubeAt.x, cubeAt.y },
    ["brick"] = Point(cam.WorldToScreenPoint(brick.transform.position)),
    ["beside"] = Point(cam.WorldToScreenPoint(brick.transform.position + new Vector3(0.6f, 0f, 0f))),
    ["label"] = new[] { label.screenRect.x, label.screenRect.y, label.screenRect.width, label.screenRect.height },
    ["slider"] = new[] { slider.screenRect.x, slider.screenRect.y, slider.screenRect.width, slider.screenRect.height },
    ["wallVertices"] = wallMesh.vertexCount,
    ["posterTop"] = Point(cam.WorldToScreenPoint(new Vector3(-2f, 0.5f, 0f))),
    ["posterBottom"] = Point(cam.WorldToScreenPoint(new Vector3(-2f, -0.5f, 0f))),
    ["imageTop"] = new[] { image.screenRect.center.x, image.screenRect.y + 60f },
    ["imageBottom"] = new[] { image.screenRect.center.x, image.screenRect.y + 20f },
};
File.WriteAllText(Path.Combine(outDir, "probe.json"), JsonSerializer.Serialize(report));
Console.WriteLine($"Probe drew {ran} frames; cube at {F(cubeAt.x)}, {F(cubeAt.y)}.");
return 0;
