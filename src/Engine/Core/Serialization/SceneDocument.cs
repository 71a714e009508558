using System.Text.Json;

namespace Engine;

/// <summary>A scene or template file read into a tree, before any scene object exists.</summary>
public sealed class SceneDocument
{
    public SceneDocument(string file) { File = file; }

    /// <summary>The file it was read from (for messages).</summary>
    public string File { get; }
    public string? Name { get; set; }
    public Vector3? Gravity { get; set; }
    public List<ObjectNode> Objects { get; } = new();

    /// <summary>Other top-level keys (lighting, fog and the like) for the layers that read them.</summary>
    public Dictionary<string, JsonElement> Settings { get; } = new(StringComparer.Ordinal);
}

/// <summary>One object of a stored tree.</summary>
public sealed class ObjectNode
{
    public string? Id { get; set; }
    public string Name { get; set; } = "GameObject";
    /// <summary>Names from the root down, joined by '/': how messages and references name the object.</summary>
    public string Path { get; set; } = "";
    public bool Active { get; set; } = true;
    public string? LayerName { get; set; }
    public int? LayerNumber { get; set; }
    public string? Tag { get; set; }
    public Vector3 Position { get; set; } = Vector3.zero;
    public Quaternion Rotation { get; set; } = Quaternion.identity;
    public Vector3 Scale { get; set; } = Vector3.one;
    public List<ObjectNode> Children { get; } = new();
    public List<ComponentNode> Components { get; } = new();
}

/// <summary>One component of a stored object: its type name and stored field values.</summary>
public sealed class ComponentNode
{
    public string TypeName { get; set; } = "";
    /// <summary>Position in the object's component list (for messages).</summary>
    public int Index { get; set; }
    public List<KeyValuePair<string, JsonElement>> Fields { get; } = new();
}
