/*
 * Checks which addresses may leave the game as links. An address goes through Links.Open to the
 * engine's link service and its opener, here replaced by one that records what it was given.
 * Refused addresses must leave the opener untouched and one line in the log.
 */
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Web;


namespace TinyOven.Platform.Tests.Web;

public class LinksTests
{
    private sealed class RecordingOpener : ILinkOpener
    {
        public readonly List<string> Opened = [];

        /// <summary>
        /// AbsoluteUri is the normalised, escaped form, which is why the expected text has a
        /// lower-case host, a root slash and %20 for the space.
        /// </summary>
        public void Open(Uri uri) => Opened.Add(uri.AbsoluteUri);
    }

    [Theory]
    [InlineData("https://example.com/games?id=7", "https://example.com/games?id=7")]
    [InlineData("HTTP://Example.com", "http://example.com/")]
    [InlineData("  https://example.com/a b ", "https://example.com/a%20b")]
    public void HttpAndHttps_AreOpened_AsOneEscapedAddress(string url, string expected)
    {
        var w = new TestWorld();
        var opener = w.Engine.AddSystem(new LinkService(new RecordingOpener())).Opener as RecordingOpener;
        Assert.True(Links.Open(w.Engine, url));
        Assert.Equal([expected], opener!.Opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("mailto:a@example.com")]
    [InlineData("example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("")]
    [InlineData(null)]
    public void OtherAddresses_AreRefused_WithOneLogLine(string? url)
    {
        var w = new TestWorld();
        var opener = (RecordingOpener)w.Engine.AddSystem(new LinkService(new RecordingOpener())).Opener;
        Assert.False(Links.Open(w.Engine, url));
        Assert.Empty(opener.Opened);
        Assert.Single(w.EngineLines, l => l.StartsWith("links: refused"));
    }

    [Fact]
    public void WithoutABrowser_TheLinkIsOnlyLogged()
    {
        // No link service is added, yet Open still reports success, since the address itself was
        // acceptable.
        var w = new TestWorld();
        Assert.True(Links.Open(w.Engine, "https://example.com/"));
        Assert.Equal(["links: no browser in this run; would open https://example.com/"], w.EngineLines);
    }
}
