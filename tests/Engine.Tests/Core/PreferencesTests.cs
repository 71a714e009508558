/*
 * Tests a store of typed values that is kept in a JSON file. Preferences is static, so the
 * constructor points it at a path in a new temporary folder and Dispose puts its settings back;
 * xUnit creates an instance for each test. A setter writes the file at once, and Reload plays the
 * part of a restart, after which values have to come from disk. The AfterTempWritten hook lets a
 * test break off a save halfway.
 */
using System.Text;

namespace Engine.Tests.Core;

/// <summary>One of these tests sets the process-wide environment variable for the file: they run alone.</summary>
[CollectionDefinition(nameof(PreferencesCollection), DisableParallelization = true)]
public class PreferencesCollection { }

[Collection(nameof(PreferencesCollection))]
public sealed class PreferencesTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    private readonly string m_Path;

    public PreferencesTests()
    {
        // Neither m_Dir nor "sub" exists yet, so the first save has to create both.
        m_Path = Path.Combine(m_Dir, "sub", "preferences.json");
        Preferences.FilePath = m_Path;
    }

    public void Dispose()
    {
        // These are static and outlive the test, so a hook or path left behind would reach the
        // next one.
        Preferences.AfterTempWritten = null;
        Preferences.FilePath = null;
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ValuesSurviveARestartWithTheirTypes()
    {
        Preferences.SetInt("level", 3);
        Preferences.SetFloat("volume", 0.25f);
        // JSON has no number for infinity, so this value needs a form of its own in the file. The
        // name below tests quotes and a non-ASCII letter.
        Preferences.SetFloat("odd", float.PositiveInfinity);
        Preferences.SetString("name", "Zoë \"quoted\"");
        Preferences.SetInt("gone", 1);
        Preferences.DeleteKey("gone");
        Assert.True(File.Exists(m_Path));

        Preferences.Reload();
        Assert.Equal(3, Preferences.GetInt("level"));
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.Equal(float.PositiveInfinity, Preferences.GetFloat("odd"));
        Assert.Equal("Zoë \"quoted\"", Preferences.GetString("name"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.True(Preferences.HasKey("level"));
    }

    [Fact]
    public void MissingKeysAndOtherTypesGiveTheDefault()
    {
        Preferences.SetFloat("f", 1.5f);
        Preferences.SetInt("n", 2);
        // A read with the wrong type isn't converted: "f" holds 1.5, yet GetInt gives the default
        // 7, not 1.
        Assert.Equal(7, Preferences.GetInt("f", 7));
        Assert.Equal(-1f, Preferences.GetFloat("n", -1f));
        Assert.Equal("d", Preferences.GetString("n", "d"));
        Assert.Equal(0, Preferences.GetInt("absent"));
        // Setting another type replaces the key's value and type.
        Preferences.SetString("n", "two");
        Assert.Equal(9, Preferences.GetInt("n", 9));
        Assert.Equal("two", Preferences.GetString("n"));
    }

    [Fact]
    public void DeleteAllEmptiesTheFileToo()
    {
        Preferences.SetInt("a", 1);
        Preferences.DeleteAll();
        Preferences.Reload();
        Assert.False(Preferences.HasKey("a"));
    }

    /// <summary>
    /// The cases are broken syntax, a root that isn't an object, text for an int, a fraction for an
    /// int, and an empty file. One bad value is enough to set the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"int\": {\"level\": \"three\"}}")]
    [InlineData("{\"int\": {\"level\": 1.5}}")]
    [InlineData("")]
    public void CorruptFileIsLoggedKeptAsideAndDefaultsRead(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(m_Path)!);
        File.WriteAllText(m_Path, content);
        Preferences.Reload();
        // Opened after Reload, so the single error expected below has to come from the first read
        // of a value.
        using var log = new LogCapture();

        Assert.Equal(5, Preferences.GetInt("level", 5));

        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(m_Path, line.Message);
        // The bad file is moved, not copied: its content is unchanged under the new name, and
        // nothing is left at the old path.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(m_Path)!, "preferences.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(m_Path));

        // Saving afterwards starts a good file.
        Preferences.SetInt("level", 1);
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt("level"));
    }

    /// <summary>
    /// A type of its own, so Assert.Throws can't be satisfied by some other failure during the
    /// save.
    /// </summary>
    private sealed class SimulatedCrash : Exception { }

    [Fact]
    public void CrashBetweenTempWriteAndRenameKeepsTheOldFile()
    {
        Preferences.SetInt("level", 4);
        var before = File.ReadAllBytes(m_Path);

        string? tempSeen = null;
        // Runs when the temporary file is complete but hasn't yet replaced the real one. The new
        // value 5 is then in the temporary file, while the real file must match its old bytes
        // exactly.
        Preferences.AfterTempWritten = tmp => { tempSeen = tmp; throw new SimulatedCrash(); };
        Assert.Throws<SimulatedCrash>(() => Preferences.SetInt("level", 5));
        Preferences.AfterTempWritten = null;

        Assert.NotNull(tempSeen);
        Assert.Contains("5", Encoding.UTF8.GetString(File.ReadAllBytes(tempSeen!)));
        Assert.Equal(before, File.ReadAllBytes(m_Path));

        // A fresh start reads the old value, and the next save goes through despite the stale temp file.
        Preferences.Reload();
        Assert.Equal(4, Preferences.GetInt("level"));
        Preferences.SetInt("level", 6);
        Preferences.Reload();
        Assert.Equal(6, Preferences.GetInt("level"));
        Assert.False(File.Exists(tempSeen));
    }

    [Fact]
    public void EnvironmentVariableMovesTheFile()
    {
        var envPath = Path.Combine(m_Dir, "env.json");
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even when an assertion fails.
        var old = Environment.GetEnvironmentVariable(Preferences.PathVariable);
        try
        {
            Environment.SetEnvironmentVariable(Preferences.PathVariable, envPath);
            // With no path set, the getter falls back to the environment variable.
            Preferences.FilePath = null;
            Assert.Equal(envPath, Preferences.FilePath);
            Preferences.SetInt("x", 1);
            Assert.True(File.Exists(envPath));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Preferences.PathVariable, old);
        }
    }
}
