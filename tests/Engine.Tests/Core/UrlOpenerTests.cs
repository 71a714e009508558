/*
 * Pins down which addresses Application.OpenURL hands to its opener delegate. Most tests swap in a
 * list's Add method, so the list shows exactly what got through, and LogLines shows what was
 * logged. The last test inspects the desktop start info without starting a process.
 */
namespace Engine.Tests.Core;

/// <summary>Web addresses go to the platform's opener as one argument; nothing else reaches it.</summary>
public class UrlOpenerTests : WorldTest
{
    /// <summary>
    /// Clears the static opener before the base class tears the world down, so a test's list is not
    /// left attached.
    /// </summary>
    public override void Dispose()
    {
        Application.urlOpener = null;
        base.Dispose();
    }

    /// <summary>
    /// The samples hold characters a shell would interpret, such as $( ), &amp; and |, and they
    /// must arrive unescaped.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/store?item=1&b=$(id)")]
    [InlineData("http://example.com/a;b|c")]
    public void An_http_address_reaches_the_opener_unchanged(string url)
    {
        var opened = new List<string>();
        Application.urlOpener = opened.Add;
        Assert.True(Application.OpenURL(url));
        Assert.Equal(new[] { url }, opened);
    }

    /// <summary>
    /// The last sample has a valid scheme but an embedded line break, so checking the prefix alone
    /// would not refuse it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("example.com/store")]
    [InlineData("--help")]
    [InlineData("https://example.com/\n--x")]
    public void Anything_else_is_refused_with_a_log_line(string? url)
    {
        var opened = new List<string>();
        Application.urlOpener = opened.Add;
        Assert.False(Application.OpenURL(url));
        Assert.Empty(opened);
        Assert.Contains(LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("OpenURL: "));
    }

    [Fact]
    public void Without_an_opener_the_address_is_logged()
    {
        Assert.True(Application.OpenURL("https://example.com/store"));
        Assert.Contains("OpenURL (no browser in this run): https://example.com/store", LogLines.Lines);
    }

    [Fact]
    public void The_desktop_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        // The space and quotes would split or alter a joined command line; ArgumentList keeps them
        // within one element.
        const string url = "https://example.com/?q=a b&c=\"d\"";
        var psi = DesktopUrlOpener.StartInfo(url);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { url }, psi.ArgumentList);
        Assert.Equal(DesktopUrlOpener.Program, psi.FileName);
    }
}
