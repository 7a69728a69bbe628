using SkiaSharp;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>A drawing saved while the window runs with --watch shows in the window, without closing it.</summary>
public class LiveReloadWindowTests
{
    // Nothing of the kitchen is this green: a pixel of it can only come from the saved drawing.
    private const string Green = "<svg xmlns='http://www.w3.org/2000/svg' width='1920' height='1080'><rect width='1920' height='1080' fill='#00C000'/></svg>";

    [WindowWalkthrough]
    public void SavedDrawing_IsRasterisedAgainAndDrawn()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-watch-" + Guid.NewGuid().ToString("N"));
        string content = Path.Combine(temp, "content");
        CopyTree(RepoPaths.Content, content);
        string shot = Path.Combine(temp, "last.png");
        string background = Path.Combine(content, "art", "kitchen", "bg_kitchen.svg");
        int saved = 0;
        try
        {
            var r = WindowRun.App(
            [
                "--scene", "Scene1",
                "--watch",
                "--seconds", "5",
                "--content", content,
                "--settings", Path.Combine(temp, "settings.json"),
                "--screenshot", shot,
            ], timeoutSeconds: 60, onErrorLine: line =>
            {
                // Once the window has its art, the designer saves.
                if (line.Contains("sprites rasterised", StringComparison.Ordinal) && Interlocked.Exchange(ref saved, 1) == 0)
                {
                    File.WriteAllText(background, Green);
                }
            });
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
            Assert.True(saved == 1, $"the art never loaded\n{r.StdErr}");
            Assert.Contains("live reload: scene 'Scene1' loaded again", r.StdErr, StringComparison.Ordinal);
            using var frame = SKBitmap.Decode(shot);
            var corner = frame.GetPixel(4, frame.Height - 4);
            Assert.True(corner.Green > 150 && corner.Red < 60 && corner.Blue < 60, $"the corner is {corner}, not the saved green\n{r.StdErr}");
            // Only the saved drawing was read as changed: the rest of the scene's art came from the cache.
            Assert.Contains("art: 1 drawing changed on disk (bg_kitchen)", r.StdErr, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
