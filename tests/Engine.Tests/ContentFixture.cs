namespace Engine.Tests;

/// <summary>Tests that point the content root at a temporary folder (for their own thread of execution).</summary>
[CollectionDefinition(nameof(ContentCollection))]
public class ContentCollection { }

/// <summary>A temporary content folder that the content root points at while a test runs.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Dir = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Dir);
        ContentPaths.Root = Dir;
    }

    public string Dir { get; }

    public string Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public string Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        ContentPaths.Root = null;
        try { Directory.Delete(Path.GetDirectoryName(Dir)!, true); } catch (IOException) { }
    }
}
