using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// Base of the publisher layer's resource managers: typed loads of packaged resources by path, a
/// whole folder into a dictionary by name, a numbered series, JSON text assets into records, and
/// an unload of unreferenced resources that runs at most once per frame however often it is asked.
/// </summary>
public abstract class AResourcesManager : Behaviour
{
    /// <summary>An unload of unreferenced resources was asked for since the last frame.</summary>
    protected bool _needUnload;

    // Public fields and properties, as records written for the engine's JSON conversion have them.
    private static readonly JsonSerializerOptions s_jsonOptions = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>The resource of type T at the path, or null when there is none.</summary>
    public T? Load<T>(string path) where T : Engine.Object => Resources.Load<T>(path);

    /// <summary>Every resource of type T under the path, by name; a later one of the same name replaces an earlier one.</summary>
    public Dictionary<string, T> LoadDictionary<T>(string path) where T : Engine.Object
    {
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var asset in Resources.LoadAll(path, typeof(T)))
            if (asset is T t) result[t.name] = t;
        Log.Info("[" + path + "] : " + result.Count + " " + typeof(T).Name + " load !");
        return result;
    }

    /// <summary>
    /// The series path+start, path+(start+1), ... up to the first number with nothing found, in
    /// number order (empty when the first is missing).
    /// </summary>
    public T[] LoadIterator<T>(string path, int start) where T : Engine.Object
    {
        var result = new List<T>();
        string? firstError = null;
        for (long i = start; i <= int.MaxValue; i++)
        {
            var asset = Resources.TryLoad(path + i.ToString(System.Globalization.CultureInfo.InvariantCulture), typeof(T), out var error) as T;
            if (asset == null)
            {
                if (result.Count == 0) firstError = error;
                break;
            }
            result.Add(asset);
        }
        // The miss that ends a series is expected; say why only when nothing at all was found.
        if (result.Count == 0 && firstError != null) Log.Warning(firstError);
        Log.Info("[" + path + "] : " + result.Count + " " + typeof(T).Name + " load !");
        return result.ToArray();
    }

    /// <summary>
    /// The text asset at the path read as a record of type T; none (logged) when the asset is
    /// missing or its text is not a valid record of that type.
    /// </summary>
    public T? LoadJson<T>(string filePath)
    {
        if (Resources.TryLoad(filePath, typeof(TextAsset), out _) is not TextAsset asset)
        {
            Log.Error("[ JSON: " + filePath + " not found !");
            return default;
        }
        try
        {
            var record = JsonSerializer.Deserialize<T>(asset.text, s_jsonOptions);
            if (record == null) Log.Error("[ JSON: " + filePath + " holds no " + typeof(T).Name + " record !");
            return record;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            Log.Error("[ JSON: " + filePath + " is not a valid " + typeof(T).Name + " record: " + e.Message);
            return default;
        }
    }

    /// <summary>Kept for the publisher layer's callers; checks nothing.</summary>
    public void DebugCheckNbResources<T>(string path, int count) { }

    /// <summary>Asks for an unload of unreferenced resources at the next frame.</summary>
    public void UnloadUnusedAssets() => _needUnload = true;

    public override void Update()
    {
        if (!_needUnload) return;
        _needUnload = false;
        UnloadUnused();
    }

    /// <summary>The unload itself (derived managers and tests may watch it).</summary>
    protected virtual void UnloadUnused() => Resources.UnloadUnusedAssets();
}
