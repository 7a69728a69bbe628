using System.Diagnostics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Web;

/// <summary>Hands a checked web address to something that shows it.</summary>
public interface ILinkOpener
{
    void Open(Uri uri);
}

/// <summary>
/// The engine's way out to the system browser. Without one (tests, headless runs) links are only
/// written to the engine log, so no run of the test suite ever starts a browser.
/// </summary>
public sealed class LinkService(ILinkOpener opener) : IFrameSystem
{
    public ILinkOpener Opener { get; } = opener;
}

/// <summary>Outside links: only absolute http and https addresses, passed as one argument, never through a shell.</summary>
public static class Links
{
    /// <summary>Opens <paramref name="url"/> in the system browser; anything else is refused with one engine-log line.</summary>
    public static bool Open(Engine engine, string? url)
    {
        if (!TryCheck(url, out var uri))
        {
            engine.EngineLog.Write($"links: refused '{url}': only http and https addresses are opened");
            return false;
        }
        var service = engine.GetSystem<LinkService>();
        if (service is null)
        {
            engine.EngineLog.Write($"links: no browser in this run; would open {uri.AbsoluteUri}");
            return true;
        }
        try
        {
            service.Opener.Open(uri);
            return true;
        }
        catch (Exception e)
        {
            engine.EngineLog.Write($"links: could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Shows a folder of the game's own (where the photos are) in the desktop's file manager, through the
    /// same opener as the links: a file address of a folder that exists, as one argument, never a shell.
    /// </summary>
    public static bool OpenFolder(Engine engine, string folder)
    {
        Uri uri;
        try
        {
            string full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            uri = new Uri(full.EndsWith(Path.DirectorySeparatorChar) ? full : full + Path.DirectorySeparatorChar);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or UriFormatException)
        {
            engine.EngineLog.Write($"links: cannot show the folder {folder}: {e.Message}");
            return false;
        }
        var service = engine.GetSystem<LinkService>();
        if (service is null)
        {
            engine.EngineLog.Write($"links: no file manager in this run; would show {uri.LocalPath}");
            return true;
        }
        try
        {
            service.Opener.Open(uri);
            return true;
        }
        catch (Exception e)
        {
            engine.EngineLog.Write($"links: could not show {uri.LocalPath}: {e.Message}");
            return false;
        }
    }

    public static bool TryCheck(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u))
        {
            return false;
        }
        if ((u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(u.Host))
        {
            return false;
        }
        uri = u;
        return true;
    }
}

/// <summary>
/// The desktop's browser: xdg-open on Linux and open on macOS, each with the address as its one argument;
/// on Windows the address itself is shell-executed (the scheme was checked, and no command line is built).
/// </summary>
public sealed class SystemBrowser : ILinkOpener
{
    public void Open(Uri uri)
    {
        string address = uri.AbsoluteUri;
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo { FileName = address, UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo { FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open", UseShellExecute = false };
            start.ArgumentList.Add(address);
        }
        using var process = Process.Start(start);
    }
}
