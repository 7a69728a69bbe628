using System.Text;
using TinyOven.Tests.Walkthroughs;

namespace TinyOven.Tests.Hostile;

/// <summary>
/// Drawings made to take the window down or reach outside, put in place of the batter step's sprites: the
/// window plays the step, shows each as the placeholder with one log line, and gives the same fault at the
/// same file and line as the validator does.
/// </summary>
public sealed class HostileDrawingWindowTests : IDisposable
{
    private const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"200\" height=\"200\">";

    private readonly string content = RepoPaths.CopyContent();
    private readonly string temp = Directory.CreateTempSubdirectory("tinyoven-hostile-art-").FullName;

    public void Dispose()
    {
        Directory.Delete(content, recursive: true);
        Directory.Delete(temp, recursive: true);
    }

    private static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    private static string FanOut()
    {
        var s = new StringBuilder(Open).Append("<defs><rect id=\"g0\" width=\"1\" height=\"1\"/>");
        for (int k = 1; k <= 8; k++)
        {
            s.Append($"<g id=\"g{k}\">").Append(Repeat($"<use href=\"#g{k - 1}\"/>", 10)).Append("</g>");
        }
        return s.Append("</defs><use href=\"#g8\"/></svg>").ToString();
    }

    /// <summary>Sprite of the batter step, and the drawing put in its place.</summary>
    private Dictionary<string, string> Drawings() => new()
    {
        ["butter"] = Open + Repeat("<g>", 10_000) + Repeat("</g>", 10_000) + "</svg>",
        ["egg"] = Open + Repeat("<svg>", 20_000) + Repeat("</svg>", 20_000) + "</svg>",
        ["flour_bag"] = Open + Repeat("<g/>", 100_000) + "</svg>",
        ["milk_carton"] = FanOut(),
        ["baking_powder"] = Open + $"<image href=\"{Path.Combine(temp, "pipe")}\" width=\"10\" height=\"10\"/></svg>",
        ["batter_1"] = Open + "<image xlink:href=\"file:///etc/passwd\" width=\"10\" height=\"10\"/></svg>",
        ["batter_2"] = Open + "<use href=\"file:///tmp/other.svg#a\"/></svg>",
        ["batter_3"] = "<?xml version=\"1.0\"?>\n<?xml-stylesheet href=\"file:///tmp/x.css\"?>\n" + Open + "</svg>",
        ["batter_4"] = Open + "\n<style>@import url(file:///tmp/x.css);</style></svg>",
        ["batter_5"] = Open + "<image href=\"http://127.0.0.1:9/x.png\" width=\"10\" height=\"10\"/></svg>",
    };

    [WindowWalkthrough]
    public void HostileDrawings_ShowAsThePlaceholder_WithTheValidatorsFault()
    {
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(temp, "pipe")])!)
        {
            mkfifo.WaitForExit();
        }
        var drawings = Drawings();
        foreach (var (id, svg) in drawings)
        {
            var file = Directory.GetFiles(Path.Combine(content, "art"), id + ".svg", SearchOption.AllDirectories).Single();
            File.WriteAllText(file, svg);
        }

        var validated = AppProcess.Run(["--validate", "--content", content], 30);
        Assert.Equal(1, validated.ExitCode);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // --log: a plain window run is quiet on the terminal; its lines are what is looked at here.
        var r = WindowRun.App(["--log", "--content", content, "--scene", "Scene1", "--seconds", "3", "--settings", Path.Combine(temp, "s.json")], timeoutSeconds: 120);
        clock.Stop();

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        var faults = validated.StdOut.Split('\n').Where(l => l.Contains("/art/", StringComparison.Ordinal)).ToList();
        Assert.Equal(drawings.Count, faults.Count);
        foreach (var id in drawings.Keys)
        {
            // "art/kitchen/butter.svg:1: elements nested more than 64 deep", as the validator words it.
            string fault = faults.Single(l => l.Contains($"/{id}.svg:", StringComparison.Ordinal));
            string at = fault[(fault.IndexOf("/art/", StringComparison.Ordinal) + 1)..];
            var lines = r.StdErr.Split('\n').Where(l => l.Contains($"sprite '{id}' shows a magenta placeholder", StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == 1, $"{id}: {lines.Count} lines\n{r.StdErr}");
            Assert.Contains(at, lines[0], StringComparison.Ordinal);
        }
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"took {clock.Elapsed}");
    }
}
