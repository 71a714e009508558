using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;
using PF.Model;

namespace Game.Tests;

/// <summary>
/// A model object of a stored scene written from a graph builder: the scene's name, the object's
/// id and name, the builder, where its renumbered GUIDs start (so that two models of one scene
/// never share one), the size of its handle objects, the assets of its material tools and of the
/// model's own material.
/// </summary>
public sealed record StoredModelScene(string SceneName, string Id, string Name, Func<PFModel, bool> Build, int FirstNumber = 0x100,
    float HandleSize = ModelSceneGraph.HandleSize, IReadOnlyList<(string tool, string asset)>? Materials = null, string? ModelMaterial = null)
{
    /// <summary>Where the scene lives in the repository.</summary>
    public string ScenePath => ModelSceneFile.ScenePathOf(SceneName);

    public override string ToString() => $"{SceneName}/{Id}";
}

/// <summary>
/// The model object of a stored scene (content/scenes/Model.json from
/// <see cref="ModelSceneGraph"/>, Building.json from <see cref="BuildingGraph"/>, the example
/// scenes' models from <see cref="ExampleSceneGraphs"/>) as its builder
/// makes it: the model component with its stored graph (objects, parameters, handles, relations
/// and aliases as stored fields, links as GUID keys, material tools naming their material asset)
/// and its "runtimeHandles" child holding one handle object per runtime alias. GUIDs are
/// renumbered in order of appearance, from the model's first number, so that the text does not
/// change from one run to the next.
/// </summary>
public static partial class ModelSceneFile
{
    public const string ModelId = "model";
    public const string HandleMaterial = "materials/ModelHandle";

    public static readonly StoredModelScene Model = new("Model", ModelId, "Model", m => ModelSceneGraph.Build(m));
    public static readonly StoredModelScene Building = new("Building", ModelId, "Model", BuildingGraph.Build,
        HandleSize: BuildingGraph.HandleSize, Materials: BuildingGraph.Materials, ModelMaterial: BuildingGraph.ModelMaterial);
    /// <summary>The model scenes, one model each.</summary>
    public static readonly StoredModelScene[] All = { Model, Building };

    /// <summary>The example scenes' models; the two of ModelScripts count their GUIDs from apart.</summary>
    public static readonly StoredModelScene[] Examples =
    {
        new("ShipDesigner", "ship", "Ship", ExampleSceneGraphs.BuildShip, 0x1000),
        new("ModelScripts", "cube", "Cube", ExampleSceneGraphs.BuildBox, 0x2000),
        new("ModelScripts", "rectangle", "Rectangle", ExampleSceneGraphs.BuildRectangle, 0x3000),
    };

    /// <summary>Where the model scene lives in the repository.</summary>
    public static string ScenePath => Model.ScenePath;

    /// <summary>Where the named scene lives in the repository.</summary>
    public static string ScenePathOf(string scene) => Path.Combine(RepositoryContentRoot(), "scenes", scene + ".json");

    // The graph's share of the model's stored fields; the rest keep their defaults in the scene.
    private static readonly string[] s_modelFields =
        { "m_guid", "parametricObjects", "relations", "m_exposedParameterAliases", "m_runtimeHandleAliases" };

    /// <summary>The scene's model object, made in the current engine world (a model is laid out and destroyed).</summary>
    public static JsonObject ModelObject(StoredModelScene scene)
    {
        var go = new GameObject(scene.Name);
        try
        {
            var m = go.AddComponent<PFModel>();
            if (!scene.Build(m)) throw new InvalidOperationException($"The graph of the {scene} scene could not be made; see the log.");
            var component = new JsonObject { ["type"] = "PFModel" };
            foreach (var (k, v) in StoredFieldWriter.Fields(m, s_modelFields)) component[k] = v?.DeepClone();
            // Materials are assets: the writer leaves engine objects out, so the model and each tool name their own.
            if (scene.ModelMaterial != null) component["_mat"] = new JsonObject { ["asset"] = scene.ModelMaterial };
            foreach (var po in (component["parametricObjects"] as JsonArray)?.OfType<JsonObject>() ?? Enumerable.Empty<JsonObject>())
                foreach (var (tool, asset) in scene.Materials ?? Array.Empty<(string, string)>())
                    if ((string?)po["m_name"] == tool) po["_mat"] = new JsonObject { ["asset"] = asset };

            var handles = new JsonArray();
            foreach (var alias in m.runtimeHandleAliases)
            {
                float s = scene.HandleSize;
                handles.Add(new JsonObject
                {
                    ["name"] = alias.alias,
                    ["components"] = new JsonArray(
                        // Grey as the handle's resting colour, which it takes again after every release.
                        new JsonObject { ["type"] = "PrimitiveShape", ["shape"] = "Sphere", ["material"] = new JsonObject { ["asset"] = HandleMaterial } },
                        new JsonObject { ["type"] = "SphereCollider" },
                        new JsonObject { ["type"] = "PFRuntimeHandleBehavior", ["handleGuid"] = alias.handleGuid, ["scaleV"] = new JsonArray(s, s, s) }),
                });
            }
            var model = new JsonObject
            {
                ["id"] = scene.Id,
                ["name"] = scene.Name,
                ["components"] = new JsonArray(component),
                ["children"] = new JsonArray(new JsonObject { ["name"] = "runtimeHandles", ["children"] = handles }),
            };
            Renumber(model, new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase), scene.FirstNumber);
            return model;
        }
        finally { Engine.Object.DestroyImmediate(go); }
    }

    /// <summary>The model object of that id as the scene file holds it, or none.</summary>
    public static JsonObject? StoredModelObject(string sceneText, string id = ModelId) =>
        (JsonNode.Parse(sceneText)?["objects"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(o => (string?)o["id"] == id);

    /// <summary>The scene text with the model object of the given one's id replaced by it.</summary>
    public static string WithModelObject(string sceneText, JsonObject model)
    {
        var scene = JsonNode.Parse(sceneText)!.AsObject();
        var objects = scene["objects"]!.AsArray();
        string id = (string)model["id"]!;
        int i = objects.Select((o, k) => (o, k)).First(x => (string?)x.o?["id"] == id).k;
        objects[i] = model;
        return StoredFieldWriter.Format(scene) + "\n";
    }

    /// <summary>
    /// What the graph is, by names: its objects and types, scripts, links, exposed parameters with
    /// their values, handles with their lines, runtime aliases and handle objects. Parameters that
    /// a generator adds or stores differently do not change it, so a stored graph stays current
    /// while the generators grow.
    /// </summary>
    public static SortedSet<string> Signature(JsonObject? model)
    {
        var sig = new SortedSet<string>(StringComparer.Ordinal);
        var component = (model?["components"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => (string?)c["type"] == "PFModel");
        if (component == null) return sig;
        var objects = (component["parametricObjects"] as JsonArray)?.OfType<JsonObject>().ToList() ?? new();
        if (component["_mat"] is JsonNode modelMat) sig.Add($"model material {modelMat.ToJsonString()}");
        var paramName = new Dictionary<string, string>();
        var handleName = new Dictionary<string, string>();
        foreach (var po in objects)
            foreach (var p in Items(po, "parameters"))
                paramName[(string)p["m_guid"]!] = $"{po["m_name"]}.{p["m_name"]}";
        foreach (var po in objects)
        {
            string name = (string?)po["m_name"] ?? "?";
            sig.Add($"object {name} {po["m_type"]}");
            if (po["code"] is JsonNode code) sig.Add($"code {name} {code}");
            if (po["_mat"] is JsonNode mat) sig.Add($"material {name} {mat.ToJsonString()}");
            if (po["colliderType"] is JsonNode collider) sig.Add($"collider {name} {collider.ToJsonString()}");
            foreach (var p in Items(po, "parameters"))
            {
                string pn = $"{name}.{p["m_name"]}";
                if ((string?)p["dependsOnKey"] is { Length: > 0 } key)
                    sig.Add($"link {pn} <- {(paramName.TryGetValue(PFModel.KeyGuid(key), out var src) ? src : key)}");
                if ((bool?)p["exposeAsInterface"] == true) sig.Add($"exposed {pn} {p["m_guid"]} {p["val"]}");
            }
            foreach (var h in Items(po, "m_handles"))
            {
                handleName[(string)h["m_guid"]!] = $"{name}.{h["Name"]}";
                sig.Add($"handle {name}.{h["Name"]} {h["axis"]} ({Named((string?)h["pos_x"])}, {Named((string?)h["pos_y"])}, {Named((string?)h["pos_z"])}) {Named(h["expressions"]?.ToJsonString())}");
            }
        }
        foreach (var a in Items(component, "m_exposedParameterAliases"))
            sig.Add($"exposed alias {a["alias"]} {(paramName.TryGetValue((string?)a["Guid"] ?? "", out var p) ? p : "?" + a["Guid"])}");
        string Named(string? text) => KeyPattern().Replace(text ?? "", k => paramName.TryGetValue(PF.Graph.ParafabUtils.keyToGuid(k.Value), out var n) ? n : "?" + k.Value);
        foreach (var r in Items(component, "relations"))
            sig.Add($"relation {(paramName.TryGetValue((string?)r["pA_guid"] ?? "", out var ra) ? ra : "?")} ~ {(paramName.TryGetValue((string?)r["pB_guid"] ?? "", out var rb) ? rb : "?")}"
                + $" ab {Named((string?)r["expression_AB"])} ba {Named((string?)r["expression_BA"])}");
        foreach (var a in Items(component, "m_runtimeHandleAliases"))
            sig.Add($"alias {a["alias"]} {(handleName.TryGetValue((string)a["handleGuid"]!, out var h) ? h : "?")}");
        var holder = (model!["children"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => (string?)c["name"] == "runtimeHandles");
        foreach (var child in Items(holder, "children"))
            sig.Add($"handle object {child.ToJsonString()}");
        return sig;
    }

    private static IEnumerable<JsonObject> Items(JsonObject? o, string field) => (o?[field] as JsonArray)?.OfType<JsonObject>() ?? Enumerable.Empty<JsonObject>();

    [GeneratedRegex("[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}")]
    private static partial Regex GuidPattern();

    // A parameter's expression key is its GUID with underscores ("_5a1b0000_0000_..."), as relations and lines name it.
    [GeneratedRegex("_[0-9a-fA-F]{8}_[0-9a-fA-F]{4}_[0-9a-fA-F]{4}_[0-9a-fA-F]{4}_[0-9a-fA-F]{12}")]
    private static partial Regex KeyPattern();

    private const string FixedPrefix = "5a1b0000-0000-4000-8000-";

    private static void Renumber(JsonNode? node, Dictionary<string, string> map, int first)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    if (o[key] is JsonValue v && v.TryGetValue<string>(out var s)) o[key] = Renumbered(s, map, first);
                    else Renumber(o[key], map, first);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    if (a[i] is JsonValue v && v.TryGetValue<string>(out var s)) a[i] = Renumbered(s, map, first);
                    else Renumber(a[i], map, first);
                }
                break;
        }
    }

    // The fixed GUIDs of the bindings stay; the others count on from the first number in order of appearance.
    private static string Renumbered(string s, Dictionary<string, string> map, int first) =>
        KeyPattern().Replace(RenumberedGuids(s, map, first), m => PF.Graph.ParafabUtils.guidToKey(RenumberedGuids(PF.Graph.ParafabUtils.keyToGuid(m.Value), map, first)));

    private static string RenumberedGuids(string s, Dictionary<string, string> map, int first) => GuidPattern().Replace(s, m =>
    {
        var g = m.Value;
        if (g.StartsWith(FixedPrefix, StringComparison.OrdinalIgnoreCase)) return g;
        if (!map.TryGetValue(g, out var n))
        {
            n = FixedPrefix + (first + map.Count).ToString("x12", CultureInfo.InvariantCulture);
            map[g] = n;
        }
        return n;
    });

    internal static string RepositoryContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Parafab.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("The repository root (Parafab.slnx) is not above " + AppContext.BaseDirectory);
    }
}
