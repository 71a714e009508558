namespace Engine;

/// <summary>
/// Where values are being read from (file and place: object path and component) and how their
/// references resolve. Every problem is one log line naming the file, the place and the field.
/// </summary>
public sealed class BindContext
{
    public BindContext(string file, string place, IReferenceResolver? resolver = null)
    {
        File = file;
        Place = place;
        Resolver = resolver ?? AssetOnlyResolver.Instance;
    }

    public string File { get; }
    public string Place { get; set; }
    public IReferenceResolver Resolver { get; }

    /// <summary>Lines reported through this context so far.</summary>
    public int Problems { get; private set; }

    public void Report(string field, string message, LogLevel level = LogLevel.Error)
    {
        Problems++;
        var where = string.IsNullOrEmpty(Place) ? "" : Place + ", ";
        Log.Write(level, $"'{File}': {where}field '{field}': {message}");
    }

    /// <summary>A problem with the place itself rather than one of its fields.</summary>
    public void ReportPlace(string message, LogLevel level = LogLevel.Error)
    {
        Problems++;
        var where = string.IsNullOrEmpty(Place) ? "" : Place + ": ";
        Log.Write(level, $"'{File}': {where}{message}");
    }
}
