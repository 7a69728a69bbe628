using System.Diagnostics;

namespace TinyOven.Desktop.Text;

/// <summary>
/// Picks the friendliest font the system has. Rounded, open-licensed families come first; fontconfig
/// answers by family name and always returns something, so a match only counts when its family is the one
/// asked for. Without fontconfig a few well-known file locations are tried.
/// </summary>
public static class FontFinder
{
    /// <summary>Families in order of preference, with the fontconfig pattern used to ask for each.</summary>
    public static readonly (string Family, string Pattern)[] Preferred =
    [
        ("Nunito", "Nunito:weight=bold"),
        ("Varela Round", "Varela Round"),
        ("Quicksand", "Quicksand:weight=bold"),
        ("Comfortaa", "Comfortaa:weight=bold"),
        ("M PLUS Rounded 1c", "M PLUS Rounded 1c:weight=bold"),
        ("Fredoka", "Fredoka"),
        ("Ubuntu", "Ubuntu:weight=medium"),
        ("Open Sans", "Open Sans:weight=bold"),
        ("Noto Sans", "Noto Sans:weight=bold"),
        ("DejaVu Sans", "DejaVu Sans:weight=bold"),
        ("Liberation Sans", "Liberation Sans:weight=bold"),
    ];

    private static readonly string[] KnownFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Rounded Bold.ttf",
        "/Library/Fonts/Arial Rounded Bold.ttf",
        @"C:\Windows\Fonts\seguisb.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    /// <summary>The font file to use and its family, or null when the system has none we can find.</summary>
    public static (string File, string Family)? Find(Func<string, string?>? fcMatch = null)
    {
        fcMatch ??= RunFcMatch;
        foreach (var (family, pattern) in Preferred)
        {
            var answer = fcMatch(pattern);
            if (answer is null)
            {
                break; // no fontconfig at all
            }
            int bar = answer.IndexOf('|', StringComparison.Ordinal);
            if (bar < 0)
            {
                continue;
            }
            string families = answer[..bar], file = answer[(bar + 1)..].Trim();
            bool sameFamily = families.Split(',').Any(f => f.Trim().Equals(family, StringComparison.OrdinalIgnoreCase));
            if (sameFamily && IsLoadable(file))
            {
                return (file, family);
            }
        }
        foreach (var file in KnownFiles)
        {
            if (File.Exists(file))
            {
                return (file, Path.GetFileNameWithoutExtension(file));
            }
        }
        return null;
    }

    /// <summary>
    /// <see cref="Find"/>, asked once and remembered in <paramref name="memoryFile"/>: a later start reads the
    /// answer back instead of running fontconfig again, as long as the font file is still there and
    /// fontconfig's caches have not changed since (installing a font package rebuilds them).
    /// </summary>
    public static (string File, string Family)? FindRemembered(string memoryFile, Func<string, string?>? fcMatch = null, string? stamp = null)
    {
        stamp ??= FontconfigStamp();
        try
        {
            if (File.Exists(memoryFile))
            {
                var lines = File.ReadAllLines(memoryFile);
                if (lines.Length == 3 && lines[0] == stamp && IsLoadable(lines[1]))
                {
                    return (lines[1], lines[2]);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not remembered: ask again.
        }
        var found = Find(fcMatch);
        if (found is { } f)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(memoryFile))!);
                string temp = $"{memoryFile}.{Environment.ProcessId}.tmp";
                File.WriteAllLines(temp, [stamp, f.File, f.Family]);
                File.Move(temp, memoryFile, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only costs the question again next time.
            }
        }
        return found;
    }

    /// <summary>The last change to fontconfig's caches, which every font install or removal rewrites.</summary>
    private static string FontconfigStamp()
    {
        long newest = 0;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string[] folders =
        [
            "/var/cache/fontconfig",
            "/usr/lib/fontconfig/cache",
            Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".cache") : xdg, "fontconfig"),
            Path.Combine(home, ".fontconfig"),
        ];
        foreach (var folder in folders)
        {
            try
            {
                if (Directory.Exists(folder))
                {
                    newest = Math.Max(newest, Directory.GetLastWriteTimeUtc(folder).Ticks);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder counts as unchanged.
            }
        }
        return "fontconfig " + newest.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static bool IsLoadable(string file) =>
        File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    /// <summary>"family,family|file" for the pattern, "" when it matched nothing, null when fc-match cannot run.</summary>
    private static string? RunFcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{family}|%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return p.ExitCode == 0 ? output : "";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
