/*
 * Measures scene loading in two parts, run in order. The first builds a full game host on the
 * repository's content and loads each shipped scene once, then repeatedly. The second writes a
 * synthetic content folder to the temporary directory, loads its one large scene through a bare
 * engine, and then times two narrower stages separately: building the objects and parsing the
 * YAML. Comparing those stages with the full load shows where the time goes.
 */
using System.Diagnostics;
using System.Text;
using TinyOven.Platform.Content;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Bench;

/// <summary>
/// Time to load scenes, headless: every scene shipped in content/ (the first load in the process, then the
/// median of repeated loads), then a generated 500-object scene file, cold and warm.
/// </summary>
public static class LoadBench
{
    // Enough repeats for tiered compilation to settle; the first dozens run slower code.
    private const int Rounds = 100;

    public static void Run()
    {
        // Order matters to the figures: the shipped scenes take the process's first-use costs, so
        // the generated scene's cold load runs with much of the code already compiled.
        Shipped();
        Generated();
    }

    private static void Shipped()
    {
        var content = TinyOven.ContentRoot.Find(null) ?? throw new DirectoryNotFoundException("run from the repository: content/ not found");
        var settings = Path.Combine(Path.GetTempPath(), "tinyoven-bench-settings.json");
        var watch = Stopwatch.StartNew();
        var host = GameHost.Create(content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = Log.Silent(), EngineLog = Log.Silent() });
        Console.WriteLine($"shipped scenes: game host with every library of content/ made in {watch.Elapsed.TotalMilliseconds:F1} ms (first in the process)");
        // Ordinal order makes the sequence the same on every machine, whatever order the file
        // system lists names in.
        foreach (var file in Directory.GetFiles(Path.Combine(content, "scenes"), "*.scene.yaml").Order(StringComparer.Ordinal))
        {
            // Path.GetFileNameWithoutExtension would drop only ".yaml", so the full suffix is cut
            // by length: "Scene1.scene.yaml" becomes "Scene1".
            string name = Path.GetFileName(file)[..^".scene.yaml".Length];
            watch.Restart();
            bool ok = host.Engine.Scenes.LoadNow(name);
            double first = watch.Elapsed.TotalMilliseconds;
            var again = new double[Rounds];
            // A scene that failed its first load is not repeated; its array stays at zeros and is
            // not printed.
            for (int i = 0; i < Rounds && ok; i++)
            {
                // The engine takes a step between loads, and the watch restarts after it, so that
                // step is not part of the load time.
                host.Engine.Step(GameClock.FixedStep);
                watch.Restart();
                host.Engine.Scenes.LoadNow(name);
                again[i] = watch.Elapsed.TotalMilliseconds;
            }
            // Quantile and the last-element maximum both need ascending order.
            Array.Sort(again);
            Console.WriteLine(ok
                ? $"  {name}: first load {first:F1} ms, then median {Stats.Quantile(again, 0.5):F2} ms (p99 {Stats.Quantile(again, 0.99):F2}, max {again[^1]:F2}, {Rounds} loads)"
                : $"  {name}: could not be loaded");
        }
    }

    private static void Generated()
    {
        // The process id keeps benches running at the same time out of each other's folders.
        string root = Path.Combine(Path.GetTempPath(), "tinyoven-loadbench-" + Environment.ProcessId);
        string content = Path.Combine(root, "content");
        try
        {
            int objects = Generate(content);
            var engine = new Engine(new EngineOptions { Clock = new GameClock(), GameLog = Log.Silent(), EngineLog = Log.Silent() });

            var watch = Stopwatch.StartNew();
            // Timed on its own, before any scene is asked for, and printed as the registry and
            // catalogue cost.
            var source = new ContentSceneSource(content);
            double setup = watch.Elapsed.TotalMilliseconds;
            engine.Scenes.AddSource(source);

            watch.Restart();
            bool ok = engine.Scenes.LoadNow("Big");
            double cold = watch.Elapsed.TotalMilliseconds;
            if (!ok)
            {
                // The log is silent on the console, so the first ten lines it kept in memory are
                // the way to learn why the load failed.
                foreach (var line in engine.EngineLog.Memory.Lines.Take(10))
                {
                    Console.Error.WriteLine(line);
                }
                return;
            }
            var warm = new double[Rounds];
            for (int i = 0; i < Rounds; i++)
            {
                engine.Step(GameClock.FixedStep);
                watch.Restart();
                engine.Scenes.LoadNow("Big");
                warm[i] = watch.Elapsed.TotalMilliseconds;
            }
            var build = new double[Rounds];
            for (int i = 0; i < Rounds; i++)
            {
                watch.Restart();
                // Calls the source directly instead of going through the engine's scene loading,
                // which isolates the work from file to objects.
                source.Build("Big", engine);
                build[i] = watch.Elapsed.TotalMilliseconds;
            }
            Array.Sort(build);
            var text = File.ReadAllText(Path.Combine(content, "scenes", "Big.scene.yaml"));
            var pw = Stopwatch.StartNew();
            for (int i = 0; i < Rounds; i++)
            {
                // The text is already in memory, so this is parsing alone with no file reading. It
                // is a mean over the rounds, while the build figure beside it is a median.
                new YamlDotNet.RepresentationModel.YamlStream().Load(new StringReader(text));
            }
            double parse = pw.Elapsed.TotalMilliseconds / Rounds;
            Array.Sort(warm);
            // With 100 sorted rounds the median is read at index 50, the minimum at 0 and the
            // maximum at the end.
            Console.WriteLine($"scene load, {objects} objects: registry + catalogue {setup:F1} ms, cold {cold:F1} ms, " +
                $"warm median {warm[Rounds / 2]:F2} ms (min {warm[0]:F2}, max {warm[^1]:F2}, {Rounds} loads); " +
                $"file to staged objects alone: median {build[Rounds / 2]:F2} ms, of which YAML parsing {parse:F2} ms ({text.Length / 1024} KiB)");
        }
        finally
        {
            try
            {
                // An IOException here is swallowed, so a file still held open leaves the folder
                // behind but does not lose the figures.
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Rows of crates (plain objects with children), badges from a template with overrides, and buttons with handlers.</summary>
    private static int Generate(string content)
    {
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        Directory.CreateDirectory(Path.Combine(content, "art"));
        File.WriteAllText(Path.Combine(content, "project.yaml"),
            "sortingLayers: [Background, Default, layer1, UI]\ntags: [Untagged, MainCamera, Player]\nfirstScene: Big\nreferenceSize: [1920, 1080]\n");
        File.WriteAllText(Path.Combine(content, "art", "box.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"128\" height=\"128\"/>");
        File.WriteAllText(Path.Combine(content, "art", "dot.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 64 64\"/>");
        // Each use of this template makes three objects: the badge itself, Shine and Label. The
        // badge count below relies on that.
        File.WriteAllText(Path.Combine(content, "templates", "badge.yaml"), """
            name: Badge
            components:
              - type: SpriteRenderer
                sprite: dot
              - type: BoxCollider
                size: [1, 1]
            children:
              - name: Shine
                components:
                  - type: SpriteRenderer
                    sprite: box
                    sortingOrder: 1
              - name: Label
                components:
                  - type: Text
                    text: badge
            """);
        var sb = new StringBuilder("objects:\n  - name: Main Camera\n    tag: MainCamera\n    components:\n      - type: Camera\n");
        // Counts objects, not entries, and starts at 1 for the camera written just above.
        int count = 1;
        // Each crate adds itself and its lid, so 100 crates take the count from 1 to 201, the
        // first value not below 200.
        for (int i = 0; count < 200; i++)
        {
            sb.Append($"  - name: Crate{i}\n    position: [{i % 20}, {i / 20}]\n    rotation: {i % 360}\n    components:\n")
              .Append("      - type: SpriteRenderer\n        sprite: box\n        color: \"#F6B98A\"\n        sortingLayerName: layer1\n")
              .Append("      - type: BoxCollider\n        size: [1.2, 1.2]\n        isTrigger: true\n")
              .Append($"    children:\n      - name: Lid\n        position: [0, 0.6]\n        components:\n          - type: SpriteRenderer\n            sprite: dot\n");
            count += 2;
        }
        // Ninety badges of three objects take the count from 201 to 471.
        for (int i = 0; count < 470; i++)
        {
            // The set block overrides template values; a prefix such as "Shine:" names the child
            // whose component is changed.
            sb.Append($"  - template: badge\n    name: Badge{i}\n    position: [{i % 30}, -{i / 30}]\n    set:\n")
              .Append("      SpriteRenderer.color: [1, 0.5, 0.5, 1]\n      Shine:SpriteRenderer.sortingOrder: 2\n      Label:Text.text: hello\n");
            count += 3;
        }
        // Twenty-nine buttons fill the count from 471 to exactly 500. Their numbers 0 to 28 must
        // stay below the crate and badge counts, or the handlers would name targets that do not
        // exist.
        for (int i = 0; count < 500; i++)
        {
            sb.Append($"  - name: Button{i}\n    components:\n      - type: Button\n        onClick:\n")
              .Append($"          - {{target: Crate{i}, method: SetActive, argument: false}}\n")
              .Append($"          - {{target: Badge{i}/Label, component: Text, method: GetHashCode}}\n");
            count++;
        }
        File.WriteAllText(Path.Combine(content, "scenes", "Big.scene.yaml"), sb.ToString());
        return count;
    }
}
