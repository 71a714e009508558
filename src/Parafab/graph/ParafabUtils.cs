using Engine;
using PF.Geometry;

namespace PF.Graph;

/// <summary>Static helpers: marked scene objects, generator lookup by type name, GUID keys and small conversions.</summary>
public static class ParafabUtils
{
    public static string versionKey = "PARAFAB_VERSION";
    public static bool doDebug;
    public static PFParametricObject? lastCopiedPO { get => s_clipboard.Get().copied; set => s_clipboard.Get().copied = value; }
    public static PFParametricObject? lastPastedPO { get => s_clipboard.Get().pasted; set => s_clipboard.Get().pasted = value; }

    // The objects copied and pasted last belong to one world: holding them here must not keep another's alive.
    private sealed class Clipboard { internal PFParametricObject? copied, pasted; }
    private static readonly WorldLocal<Clipboard> s_clipboard = new(() => new Clipboard());

    /// <summary>A new scene object of that name marked as made by po; the sub-item address is the caller's to set.</summary>
    public static GameObject createPFGameObject(string? name, PFParametricObject po, string? subItemAddress)
    {
        var go = new GameObject(name ?? "");
        Mark(go, po);
        return go;
    }

    public static PFGameObject addPFGameObject(GameObject obj, PFParametricObject po, string? subItemAddress) => Mark(obj, po);

    public static GameObject AddPFGameObjectTo(PFParametricObject po, GameObject obj)
    {
        Mark(obj, po);
        return obj;
    }

    private static PFGameObject Mark(GameObject go, PFParametricObject po)
    {
        var marker = go.AddComponent<PFGameObject>();
        marker.makerPO_GUID = po.Guid;
        if (!string.IsNullOrEmpty(po.tag)) go.tag = po.tag;
        go.layer = po.layer;
        po.copyComponentsFromPrototypeToGameObject(go);
        return marker;
    }

    /// <summary>
    /// The generator class for a stored type name: a plain name is looked up with the
    /// "PF.Generators." prefix. Only registered generator classes are found; anything else logs
    /// "TypeName Not found: " and gives none.
    /// </summary>
    public static Type? PFGetType(string? typeName)
    {
        string name = typeName ?? "";
        if (!name.Contains(GeneratorRegistry.Namespace, StringComparison.Ordinal) && !name.Contains("Handler", StringComparison.Ordinal))
            name = GeneratorRegistry.Namespace + "." + name;
        var t = GeneratorRegistry.Find(name);
        if (t != null) return t;
        Log.Info("TypeName Not found: " + name);
        return null;
    }

    /// <summary>"_" and the GUID with every "-" turned into "_": a GUID as an expression name.</summary>
    public static string guidToKey(string? guid) => "_" + (guid ?? "").Replace('-', '_');

    public static string keyToGuid(string? key) => (key ?? "").Trim('_').Replace('_', '-');

    /// <summary>A copy of the mesh's vertices, first texture coordinates, triangles and normals; the source's normals are recomputed first.</summary>
    public static Mesh? meshClone(Mesh? m)
    {
        if (m == null || m.vertexCount == 0) return null;
        m.RecalculateNormals();
        var c = new Mesh { indexFormat = m.indexFormat };
        c.vertices = m.vertices;
        c.uv = m.uv;
        c.triangles = m.triangles;
        c.normals = m.normals;
        c.RecalculateBounds();
        c.RecalculateTangents();
        return c;
    }

    public static Vector2 IntPoint2Float(IntPoint p) =>
        new(p.X / (float)Utilities.IntPointPrecision, p.Y / (float)Utilities.IntPointPrecision);

    /// <summary>The object's transform and then its parents', at most 25 entries.</summary>
    public static CycleList<Transform> getTransformAncestry(GameObject? go)
    {
        var list = new CycleList<Transform>();
        for (var t = go?.transform; t != null && list.Count < 25; t = t.parent) list.Add(t);
        return list;
    }

    private static readonly Dictionary<string, string> MenuOptions = new(StringComparer.Ordinal)
    {
        ["CombineType"] = "Difference|Difference Rail|Intersection|Intersection Rail|Union",
        ["Align_X"] = "None|Left|Center|Right",
        ["Align_Y"] = "None|Top|Center|Bottom",
        ["Align_Z"] = "None|Front|Center|Back",
        ["OpenEndType"] = "Butt|Square|Round",
        ["JoinType"] = "Square|Round|Miter",
        ["EndType"] = "ClosedPolygon|ClosedLine|OpenButt|OpenSquare|OpenRound",
        ["ClipType"] = "Intersection|Union|Difference|Xor",
        ["ProjectionAxis"] = "None|X|Y|Z|-X|-Y|-Z",
        ["Axis"] = "None|X|Y|Z|-X|-Y|-Z",
        ["ShapeState"] = "Closed|Open",
    };

    public static string[] getMenuOptions(string? optionSet) =>
        (optionSet != null && MenuOptions.TryGetValue(optionSet, out var s) ? s : "Option 1|Option 2|Option 3").Split('|');

    public static Type[] GetTypesInNamespace(System.Reflection.Assembly assembly, string nameSpace) =>
        assembly.GetTypes().Where(t => string.Equals(t.Namespace, nameSpace, StringComparison.Ordinal)).ToArray();

    public static string getRelativeFilePathOLD(string path)
    {
        string data = ContentPaths.Root;
        Log.Info(data);
        Log.Info(path);
        bool under = path.StartsWith(data, StringComparison.Ordinal);
        Log.Info(under ? "path begins with the data folder" : "path does not begin with the data folder");
        return under ? "Assets" + path[data.Length..] : path;
    }

    /// <summary>The path relative to the data folder, with "/" separators; other schemes come back unchanged.</summary>
    public static string getRelativeFilePath(string toPath)
    {
        if (string.IsNullOrEmpty(toPath)) throw new ArgumentException("toPath must not be empty", nameof(toPath));
        var from = new Uri(AppendSlash(Path.GetFullPath(ContentPaths.Root)));
        if (!Uri.TryCreate(toPath, UriKind.Absolute, out var to)) return toPath;
        if (from.Scheme != to.Scheme) return toPath;
        var rel = Uri.UnescapeDataString(from.MakeRelativeUri(to).ToString());
        if (string.Equals(to.Scheme, "FILE", StringComparison.OrdinalIgnoreCase))
            rel = rel.Replace(Path.AltDirectorySeparatorChar, Path.DirectorySeparatorChar);
        return rel.Replace('\\', '/');
    }

    public static string getAbsoluteLibraryPath(string relativePath) => ContentPaths.Root + relativePath.Replace("Assets", "");

    private static string AppendSlash(string p) => p.EndsWith(Path.DirectorySeparatorChar) ? p : p + Path.DirectorySeparatorChar;

    public static Vector3[] loft(Vector3[] pts, float height)
    {
        for (int i = 0; i < pts.Length; i++) pts[i].y = height;
        return pts;
    }

}
