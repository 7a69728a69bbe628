using System.Collections.Concurrent;
using TinyOven.Desktop.Art;
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;
using TinyOven.Tests.Walkthroughs;

namespace TinyOven.Tests;

/// <summary>What a windowed start reads from the content folder, counted at the one place data files are opened.</summary>
[Collection(KitScenes.Name)]
public sealed class StartReadsTests
{
    [Fact]
    public void AWindowedStart_OpensEachContentFileOnce()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-reads-" + Guid.NewGuid().ToString("N"));
        var opened = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        try
        {
            using (DataFile.ObserveOpens(path => opened.AddOrUpdate(Path.GetFullPath(path), 1, (_, n) => n + 1)))
            {
                // As the app's window start does it: the content read with its drawings kept, the first
                // scene built, then the window's atlas given the drawings the content read.
                var host = GameHost.Create(RepoPaths.Content, new HostOptions
                {
                    SettingsPath = Path.Combine(temp, "settings.json"),
                    PicturesFolder = Path.Combine(temp, "pictures"),
                    GameLog = Log.Silent(),
                    EngineLog = Log.Silent(),
                });
                Assert.True(host.Start("Scene1"));
                var atlas = new SpriteAtlas(Path.Combine(RepoPaths.Content, "art"), new ArtCache(Path.Combine(temp, "art")), Log.Silent(),
                    () => host.Data.Catalog.Art);
                Assert.True(atlas.SpriteCount > 0);
            }

            string content = Path.GetFullPath(RepoPaths.Content) + Path.DirectorySeparatorChar;
            var twice = opened.Where(o => o.Key.StartsWith(content, StringComparison.Ordinal) && o.Value > 1)
                .Select(o => $"{o.Key[content.Length..]} x{o.Value}").Order(StringComparer.Ordinal).ToList();
            Assert.True(twice.Count == 0, "opened more than once: " + string.Join(", ", twice));
            // Every drawing and every file of ids went through the count, so the test sees what it claims to.
            string[] expected =
            [
                .. Directory.GetFiles(Path.Combine(content, "art"), "*.svg", SearchOption.AllDirectories),
                Path.Combine(content, "art", "variants.yaml"),
                .. new[] { "animations", "particles", "sounds" }.SelectMany(d => Directory.GetFiles(Path.Combine(content, d), "*.yaml")),
            ];
            var unseen = expected.Select(Path.GetFullPath).Where(f => !opened.ContainsKey(f)).ToList();
            Assert.True(unseen.Count == 0, "never opened: " + string.Join(", ", unseen));
        }
        finally
        {
            if (Directory.Exists(temp))
            {
                Directory.Delete(temp, recursive: true);
            }
        }
    }
}
