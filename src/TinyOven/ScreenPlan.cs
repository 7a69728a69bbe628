using System.Globalization;
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;

namespace TinyOven;

/// <summary>One picture to take: the scene, and the script that brings it to that moment (none for its start).</summary>
public sealed record Shot(string Name, string Scene, string Moment, string? Script, double Seconds);

/// <summary>
/// Which pictures show every scene: each scene file gives a picture of its start, and each script of
/// content/scripts that says which scene and moment it leads to gives one more. A script says so in a
/// comment line near its top, <c># shot: Scene1 mid</c>, or by its name, <c>scene1_mid.txt</c> or
/// <c>scene1_end.txt</c> (the part before the moment names the scene, any case, underscores ignored; the
/// longest scene name it ends with wins, so <c>pizza_scene01_end.txt</c> finds "PizzaScene01" or "Scene01").
/// </summary>
public static class ScreenPlan
{
    public const double StartSeconds = 1.5;

    /// <summary>Long enough for any walkthrough; the picture is taken when the script ends.</summary>
    public const double ScriptSeconds = 90;

    private static readonly string[] Moments = ["start", "mid", "end"];

    /// <param name="order">The scenes in the order to show them (the order of play); by name when not given.</param>
    public static IReadOnlyList<Shot> For(string contentRoot, IReadOnlyCollection<string>? only = null, IReadOnlyList<string>? order = null)
    {
        string scenesDir = Path.Combine(contentRoot, "scenes");
        var scenes = Directory.Exists(scenesDir)
            ? Directory.GetFiles(scenesDir, "*.scene.yaml").Select(f => Path.GetFileName(f)[..^".scene.yaml".Length]).Order(StringComparer.Ordinal).ToList()
            : [];
        if (order != null)
        {
            scenes = [.. order.Where(scenes.Contains), .. scenes.Where(s => !order.Contains(s))];
        }
        if (only is { Count: > 0 })
        {
            scenes = [.. scenes.Where(only.Contains)];
        }
        var shots = scenes.Select(s => new Shot($"{s}_start", s, "start", null, StartSeconds)).ToList();
        string scriptsDir = Path.Combine(contentRoot, "scripts");
        if (Directory.Exists(scriptsDir))
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var script in Directory.GetFiles(scriptsDir, "*.txt").Order(StringComparer.Ordinal))
            {
                if (Moment(script, scenes) is { } m && seen.Add($"{m.scene}_{m.moment}"))
                {
                    shots.Add(new Shot($"{m.scene}_{m.moment}", m.scene, m.moment, script, ScriptSeconds));
                }
            }
        }
        return [.. shots.OrderBy(s => scenes.IndexOf(s.Scene)).ThenBy(s => Array.IndexOf(Moments, s.Moment) is var i && i < 0 ? Moments.Length : i).ThenBy(s => s.Moment, StringComparer.Ordinal)];
    }

    /// <summary>The scene and moment a script leads to, or null for a script that is no picture's.</summary>
    private static (string scene, string moment)? Moment(string script, IReadOnlyList<string> scenes)
    {
        var text = DataFile.ReadText(script, out _) ?? "";
        foreach (var line in text.Split('\n').Take(10))
        {
            var t = line.Trim();
            if (t.StartsWith("# shot:", StringComparison.Ordinal))
            {
                var parts = t["# shot:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length == 2 && scenes.Contains(parts[0]) ? (parts[0], parts[1]) : null;
            }
        }
        string name = Path.GetFileNameWithoutExtension(script);
        int cut = name.LastIndexOf('_');
        if (cut <= 0 || name[(cut + 1)..] is not ("mid" or "end"))
        {
            return null;
        }
        string prefix = Plain(name[..cut]);
        var scene = scenes.Where(s => prefix.EndsWith(Plain(s), StringComparison.Ordinal)).MaxBy(s => s.Length);
        return scene is null ? null : (scene, name[(cut + 1)..]);
    }

    private static string Plain(string s) => s.Replace("_", "", StringComparison.Ordinal).ToLowerInvariant();

    /// <summary>The plan as lines for the shell: name, scene, moment, script (or -), seconds, tab-separated.</summary>
    public static void Print(IReadOnlyList<Shot> shots, TextWriter output)
    {
        foreach (var s in shots)
        {
            output.WriteLine(string.Join('\t', s.Name, s.Scene, s.Moment, s.Script ?? "-", s.Seconds.ToString(CultureInfo.InvariantCulture)));
        }
    }
}
