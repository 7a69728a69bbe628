/*
 * Measures scene loading in two ways and prints one line per scene. For the cold figure,
 * ColdInNewProcess starts the bench again; that child runs Cold, which prints a single "cold" line
 * for the parent to parse, so the two methods must agree on its format. Warm figures come from
 * repeated loads in this process, over one game host in Shipped and a plain engine in Generated.
 * Loaded checks the cold load and the first load here, reading faults from the engine log, so that
 * log must be a real one and not the silent one.
 */
using System.Diagnostics;
using System.Text;
using TinyOven.Platform.Content;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Bench;

/// <summary>
/// Time to load scenes, headless: every scene shipped in content/, then a generated 500-object scene file.
/// Cold is the first load in a new process (the bench runs itself again for each: `load-cold SCENE`), so
/// nothing of it was read, parsed or compiled before; warm is the median of repeated loads in one process.
/// </summary>
public static class LoadBench
{
    // Enough repeats for tiered compilation to settle; the first dozens run slower code.
    private const int Rounds = 100;

    public static void Run()
    {
        Shipped();
        Generated();
    }

    /// <summary>In a new process: one game host over <paramref name="content"/> and one load of the scene, timed; prints "cold HOST_MS LOAD_MS".</summary>
    public static void Cold(string scene, string? content)
    {
        // The parent passes a folder for the generated scene; for shipped scenes it is null and
        // the repository's content is looked up.
        content ??= TinyOven.ContentRoot.Find(null) ?? throw new BenchFailure("run from the repository: content/ not found");
        var engineLog = new Log();
        var watch = Stopwatch.StartNew();
        var host = GameHost.Create(content, new HostOptions { Headless = true, SettingsPath = Settings(), GameLog = Log.Silent(), EngineLog = engineLog });
        double made = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        bool ok = host.Engine.Scenes.LoadNow(scene);
        // Read before Loaded searches the log, so the check is not part of the load time.
        double load = watch.Elapsed.TotalMilliseconds;
        Loaded(scene, ok, engineLog);
        // Invariant culture keeps the point as decimal mark and adds no spaces, so "cold 212.35
        // 18.07" splits into exactly the three parts the parent expects, whatever the machine's
        // locale.
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"cold {made:F2} {load:F2}"));
    }

    /// <summary>
    /// The process id gives the parent and each cold child running beside it a settings file of
    /// their own.
    /// </summary>
    private static string Settings() => Path.Combine(Path.GetTempPath(), "tinyoven-bench-settings-" + Environment.ProcessId + ".json");

    /// <summary>A load that failed, or that logged faults, timed something other than the scene.</summary>
    private static void Loaded(string scene, bool ok, Log engineLog)
    {
        // The engine's other news (the ad service's start) is no fault; a code fault or a content fault at its line is.
        var faults = engineLog.Memory.Lines.Where(l => l.StartsWith("fault:", StringComparison.Ordinal)
            || System.Text.RegularExpressions.Regex.IsMatch(l, @"\.(yaml|svg|txt):\d+: ")).ToList();
        BenchFailure.Unless(ok && faults.Count == 0,
            $"'{scene}' {(ok ? "loaded with faults" : "could not be loaded")}:\n  {string.Join("\n  ", faults.Take(10))}");
    }

    /// <summary>The cold figures of a scene from a new process of this bench: (host made, scene loaded) in ms.</summary>
    private static (double Host, double Load) ColdInNewProcess(string scene, string? content = null)
    {
        var args = new List<string> { "load-cold", scene };
        if (content != null)
        {
            args.AddRange(["--content", content]);
        }
        var (exit, stdout, stderr) = SelfProcess.Run(args);
        BenchFailure.Unless(exit == 0, $"the cold load of '{scene}' failed (exit {exit}): {stderr.Trim()}");
        var parts = stdout.Trim().Split(' ');
        // Checks the shape before the numbers are parsed, so other text on standard output ends as
        // a clear bench failure and not as a format exception.
        BenchFailure.Unless(parts.Length == 3 && parts[0] == "cold", $"the cold load of '{scene}' printed no figures: {stdout.Trim()}");
        return (double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), double.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void Shipped()
    {
        var content = TinyOven.ContentRoot.Find(null) ?? throw new BenchFailure("run from the repository: content/ not found");
        var engineLog = new Log();
        // One host serves all the shipped scenes, so the warm figures contain no host start-up.
        var host = GameHost.Create(content, new HostOptions { Headless = true, SettingsPath = Settings(), GameLog = Log.Silent(), EngineLog = engineLog });
        Console.WriteLine("shipped scenes: cold = the first load in a new process (after its game host is made); warm = median of loads in one process");
        var watch = new Stopwatch();
        foreach (var file in Directory.GetFiles(Path.Combine(content, "scenes"), "*.scene.yaml").Order(StringComparer.Ordinal))
        {
            // Cuts the whole double extension, which GetFileNameWithoutExtension would not:
            // "Big.scene.yaml" becomes "Big".
            string name = Path.GetFileName(file)[..^".scene.yaml".Length];
            var (made, cold) = ColdInNewProcess(name);
            // The first load here only warms this process up; it is no figure.
            Loaded(name, host.Engine.Scenes.LoadNow(name), engineLog);
            var again = new double[Rounds];
            for (int i = 0; i < Rounds; i++)
            {
                // Lets the scene just loaded live for one frame before it is replaced; the watch
                // restarts afterwards, so the step is not timed.
                host.Engine.Step(GameClock.FixedStep);
                watch.Restart();
                host.Engine.Scenes.LoadNow(name);
                again[i] = watch.Elapsed.TotalMilliseconds;
            }
            // Quantile and again[^1] rely on ascending order. With 100 rounds the median is index
            // 49, p99 is index 98 and the maximum is index 99.
            Array.Sort(again);
            Console.WriteLine($"  {name}: cold {cold:F1} ms (host {made:F0} ms before it); warm median {Stats.Quantile(again, 0.5):F2} ms (p99 {Stats.Quantile(again, 0.99):F2}, max {again[^1]:F2}, {Rounds} loads)");
        }
    }

    private static void Generated()
    {
        string root = Path.Combine(Path.GetTempPath(), "tinyoven-loadbench-" + Environment.ProcessId);
        string content = Path.Combine(root, "content");
        try
        {
            // Generate returns the number of objects it wrote, which the check near the end
            // compares with what the engine really holds.
            int objects = Generate(content);
            var (_, cold) = ColdInNewProcess("Big", content);
            // A plain engine without the game host, so the scene source has to be added by hand
            // before the name "Big" can be loaded.
            var engine = new Engine(new EngineOptions { Clock = new GameClock(), GameLog = Log.Silent(), EngineLog = new Log() });

            var watch = Stopwatch.StartNew();
            var source = new ContentSceneSource(content);
            double setup = watch.Elapsed.TotalMilliseconds;
            engine.Scenes.AddSource(source);
            Loaded("Big", engine.Scenes.LoadNow("Big"), engine.EngineLog);
            var warm = new double[Rounds];
            for (int i = 0; i < Rounds; i++)
            {
                engine.Step(GameClock.FixedStep);
                watch.Restart();
                engine.Scenes.LoadNow("Big");
                warm[i] = watch.Elapsed.TotalMilliseconds;
            }
            // Times Build without LoadNow around it. Set against the warm figure, it shows how
            // much of a load goes into making the objects from the file and how much into the
            // rest.
            var build = new double[Rounds];
            for (int i = 0; i < Rounds; i++)
            {
                watch.Restart();
                source.Build("Big", engine);
                build[i] = watch.Elapsed.TotalMilliseconds;
            }
            Array.Sort(build);
            // Read once, outside the watch, so the parse figure has no disk time in it.
            var text = File.ReadAllText(Path.Combine(content, "scenes", "Big.scene.yaml"));
            var pw = Stopwatch.StartNew();
            for (int i = 0; i < Rounds; i++)
            {
                new YamlDotNet.RepresentationModel.YamlStream().Load(new StringReader(text));
            }
            // A mean over the rounds, while the build figure it is printed beside is a median; one
            // slow round moves this one more.
            double parse = pw.Elapsed.TotalMilliseconds / Rounds;
            // Sorted so that warm[0] is the minimum and warm[^1] the maximum; the median printed
            // is index 50, the upper of the two middle values.
            Array.Sort(warm);
            // Children count too, because Generate's total includes lids and badge parts; counting
            // roots alone would fall short of it.
            int loaded = engine.Scenes.AllRoots().Sum(CountWithChildren);
            BenchFailure.Unless(engine.Scenes.Active.Name == "Big" && loaded == objects, $"the generated scene did not load whole: {loaded} of its {objects} objects");
            Console.WriteLine($"scene load, {objects} objects: cold {cold:F1} ms (the first load in a new process); here: registry + catalogue {setup:F1} ms, " +
                $"warm median {warm[Rounds / 2]:F2} ms (min {warm[0]:F2}, max {warm[^1]:F2}, {Rounds} loads); " +
                $"file to staged objects alone: median {build[Rounds / 2]:F2} ms, of which YAML parsing {parse:F2} ms ({text.Length / 1024} KiB)");
        }
        finally
        {
            // An exception thrown from a finally block would replace the one already on its way,
            // so an IOException while deleting is dropped; this includes the folder never having
            // been made.
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Counts the object itself plus its whole subtree: a crate with its lid gives 2, a badge with
    /// Shine and Label gives 3.
    /// </summary>
    private static int CountWithChildren(SceneObject o) => 1 + o.Transform.Children.Sum(c => CountWithChildren(c.Owner));

    /// <summary>Rows of crates (plain objects with children), badges from a template with overrides, and buttons with handlers.</summary>
    private static int Generate(string content)
    {
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        Directory.CreateDirectory(Path.Combine(content, "art"));
        // Declares the names the scene text uses below: the layer1 sorting layer of the crates and
        // the MainCamera tag.
        File.WriteAllText(Path.Combine(content, "project.yaml"),
            "sortingLayers: [Background, Default, layer1, UI]\ntags: [Untagged, MainCamera, Player]\nfirstScene: Big\nreferenceSize: [1920, 1080]\n");
        File.WriteAllText(Path.Combine(content, "art", "box.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"128\" height=\"128\"/>");
        File.WriteAllText(Path.Combine(content, "art", "dot.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 64 64\"/>");
        // The two children make each badge three objects, and the scene's overrides address them
        // as Shine and Label. Changing either here means changing the count step and the override
        // paths below.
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
        // Starts at 1 for the camera just written. Each loop must add exactly as many objects as
        // its text creates, or the check in Generated fails.
        int count = 1;
        // The bound is on objects, not crates: from 1 in steps of 2 the loop stops at 201, after
        // 100 crates. Crate25 sits at (5, 1), as rows are 20 wide.
        for (int i = 0; count < 200; i++)
        {
            sb.Append($"  - name: Crate{i}\n    position: [{i % 20}, {i / 20}]\n    rotation: {i % 360}\n    components:\n")
              .Append("      - type: SpriteRenderer\n        sprite: box\n        color: \"#F6B98A\"\n        sortingLayerName: layer1\n")
              .Append("      - type: BoxCollider\n        size: [1.2, 1.2]\n        isTrigger: true\n      - type: AudioSource\n")
              .Append($"    children:\n      - name: Lid\n        position: [0, 0.6]\n        components:\n          - type: SpriteRenderer\n            sprite: dot\n");
            count += 2;
        }
        // From 201 in steps of 3 this ends at 471, after 90 badges, placed in rows of 30 going
        // downwards: Badge35 is at (5, -1).
        for (int i = 0; count < 470; i++)
        {
            sb.Append($"  - template: badge\n    name: Badge{i}\n    position: [{i % 30}, -{i / 30}]\n    set:\n")
              .Append("      SpriteRenderer.color: [1, 0.5, 0.5, 1]\n      Shine:SpriteRenderer.sortingOrder: 2\n      Label:Text.text: hello\n");
            count += 3;
        }
        // Adds 29 buttons to bring 471 to exactly 500. Each one targets the crate with its own
        // index, which exists because there are more crates than buttons.
        for (int i = 0; count < 500; i++)
        {
            sb.Append($"  - name: Button{i}\n    components:\n      - type: Button\n        onClick:\n")
              .Append($"          - {{target: Crate{i}, method: SetActive, argument: false}}\n")
              .Append($"          - {{target: Crate{i}, component: AudioSource, method: Stop}}\n");
            count++;
        }
        File.WriteAllText(Path.Combine(content, "scenes", "Big.scene.yaml"), sb.ToString());
        return count;
    }
}
