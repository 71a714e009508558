namespace Engine.Tests;

/// <summary>The content root is global: tests that point it at a temporary folder run one at a time.</summary>
[CollectionDefinition(nameof(ContentCollection), DisableParallelization = true)]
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
