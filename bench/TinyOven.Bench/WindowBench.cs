using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TinyOven.Desktop.Art;
using TinyOven.Desktop.Rendering;
using TinyOven.Desktop.Window;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Input;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;
using TinyOven.Platform.UI;

namespace TinyOven.Bench;

/// <summary>
/// Window benchmarks (run under a display, e.g. xvfb-run -a): sprite throughput against a plain Raylib
/// loop, start-up to the first frame with a cold and a warm art cache, and bytes allocated per drawn frame.
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Tries the working directory and up to three levels above it, and takes the first content
    /// folder that has an art folder inside. The path is made absolute because Startup hands it to
    /// another process.
    /// </summary>
    private static string ContentRoot()
    {
        foreach (var candidate in new[] { "content", "../content", "../../content", "../../../content" })
        {
            if (Directory.Exists(Path.Combine(candidate, "art")))
            {
                return Path.GetFullPath(candidate);
            }
        }
        throw new DirectoryNotFoundException("run from the repository: no content/art found");
    }

    /// <summary>
    /// A bare engine without the game host. There is no render system in it: Sprites fills a draw
    /// list by hand, and FrameAlloc adds the system itself.
    /// </summary>
    private static Engine NewEngine(Log engineLog)
    {
        var engine = new Engine(new EngineOptions { Clock = new GameClock(), GameLog = Log.Silent(), EngineLog = engineLog });
        engine.AddSystem(new ScreenSystem(new Screen()));
        engine.AddSystem(new PointerSystem());
        return engine;
    }

    private static DesktopWindow OpenUncapped(Engine engine, string cache, int width = 1280, int height = 720)
    {
        var window = DesktopWindow.Open(engine, new DesktopOptions
        {
            Width = width,
            Height = height,
            TargetFps = 0,
            VSync = false,
            ContentRoot = ContentRoot(),
            ArtCacheFolder = cache,
            Audio = false,
            ScriptedInput = true,
        }, out int exit);
        return window ?? throw new BenchFailure($"no window (exit {exit}); run under xvfb-run -a");
    }

    /// <summary>
    /// A fixed name, unlike the folder in Startup: it is not removed here, so a later run can find
    /// the art already made.
    /// </summary>
    private static string BenchCache() => Path.Combine(Path.GetTempPath(), "tinyoven-bench-art");

    /// <summary>The game's own sprite ids, for drawing real textures.</summary>
    private static List<string> ArtIds(DesktopWindow window)
    {
        var ids = new List<string>();
        // Ordinal order gives the same sequence of ids on each machine, so the sprites are dealt
        // out the same way.
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot(), "art"), "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string id = Path.GetFileNameWithoutExtension(file);
            // Keeps ids the atlas really holds and leaves out names starting with bg_. Callers
            // pick with i % ids.Count, so at least one id must remain.
            if (window.Atlas.Has(id) && !id.StartsWith("bg_", StringComparison.Ordinal))
            {
                ids.Add(id);
            }
        }
        return ids;
    }

    /// <param name="onePage">Only sprites of one atlas page, as a scene's set mostly is: no texture changes between sprites.</param>
    public static void Sprites(int count, float pixelSize, bool onePage = false)
    {
        var engine = NewEngine(Log.Silent());
        using var window = OpenUncapped(engine, BenchCache());
        var ids = ArtIds(window);
        if (onePage)
        {
            uint first = window.Atlas.Region(new Sprite(ids[0], 100, 100, new Vector2(0.5f, 0.5f))).Texture;
            ids = ids.Where(id => window.Atlas.Region(new Sprite(id, 100, 100, new Vector2(0.5f, 0.5f))).Texture == first).ToList();
        }
        var rng = new Random(7);
        var list = new DrawList { Background = new Colour(1f, 0.914f, 0.839f), CameraHalfHeight = 5 };
        // Same places for both loops: window rectangles with a rotation about the centre.
        var dest = new Rectangle[count];
        var rot = new float[count];
        var src = new Rectangle[count];
        var tex = new Texture2D[count];
        var screen = window.Screen;
        float unitsPerPixel = 10f / 1080f; // half height 5
        var pageById = new Dictionary<uint, Texture2D>();
        foreach (var page in window.Atlas.Pages)
        {
            pageById[page.Id] = page;
        }
        // Every frame of the moving run turns each sprite a degree one way or back: no two frames in a row are
        // alike, so the renderer draws every sprite (its still picture serves only frames that repeat).
        var worldA = new Matrix4x4[count];
        var worldB = new Matrix4x4[count];
        for (int i = 0; i < count; i++)
        {
            var sprite = new Sprite(ids[i % ids.Count], 100, 100, new Vector2(0.5f, 0.5f), 100f);
            float x = (float)(rng.NextDouble() * 16 - 8), y = (float)(rng.NextDouble() * 8 - 4);
            float angle = (float)(rng.NextDouble() * 360);
            float size = pixelSize * unitsPerPixel; // world units, for a 100 px sprite at 100 px per unit
            ref var it = ref list.AddWorld();
            it.Kind = DrawKind.Sprite;
            it.Sprite = sprite;
            it.Colour = Colour.White;
            worldA[i] = Matrix4x4.CreateScale(size, size, 1) * Matrix4x4.CreateRotationZ(angle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, y, 0);
            worldB[i] = Matrix4x4.CreateScale(size, size, 1) * Matrix4x4.CreateRotationZ((angle + 1f) * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, y, 0);
            it.World = worldA[i];

            var region = window.Atlas.Region(sprite);
            var t = pageById[region.Texture];
            tex[i] = t;
            src[i] = new Rectangle(region.U0 * t.Width, region.V0 * t.Height, (region.U1 - region.U0) * t.Width, (region.V1 - region.V0) * t.Height);
            var centre = screen.ReferenceToWindow(new Vector2(960 + x * 108, 540 - y * 108));
            float side = size * 108 * screen.Scale;
            dest[i] = new Rectangle(centre.X, centre.Y, side, side);
            rot[i] = -angle; // y up in the world, y down on screen
        }

        var white = new Color(255, 255, 255, 255);
        int frame = 0, plainFrame = 0;
        void Turn(bool moving)
        {
            bool b = moving && frame++ % 2 == 1;
            var items = list.WorldMutable;
            for (int i = 0; i < count; i++)
            {
                items[i].World = b ? worldB[i] : worldA[i];
            }
        }
        void PlainFrame(bool moving)
        {
            float turn = moving && plainFrame++ % 2 == 1 ? -1f : 0f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(255, 233, 214, 255));
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            for (int s = 0; s < count; s++)
            {
                Raylib.DrawTexturePro(tex[s], src[s], dest[s], new Vector2(dest[s].Width / 2, dest[s].Height / 2), rot[s] + turn, white);
            }
            Raylib.EndBlendMode();
            Raylib.EndDrawing();
        }
        // Each frame of ours in two parts: the game's share (the renderer turning the list into quads in
        // Raylib's batch) and the GL driver's (flushing the batch and presenting, where the software
        // renderer does its work).
        const int rounds = 9, frames = 60;
        var ourFrames = new double[rounds * frames];
        var submitFrames = new double[rounds * frames];
        var plainFrames = new double[rounds * frames];
        int at = 0;
        void OurFrame(bool moving, bool record)
        {
            Turn(moving);
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            window.Renderer.Draw(list, screen);
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (record)
            {
                submitFrames[at] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                ourFrames[at] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
        static string Figures(double[] ms)
        {
            var sorted = (double[])ms.Clone();
            Array.Sort(sorted);
            return $"median {Stats.Quantile(sorted, 0.5):F3} ms, p99 {Stats.Quantile(sorted, 0.99):F3}, max {sorted[^1]:F3}";
        }
        double Median(double[] ms)
        {
            var sorted = (double[])ms.Clone();
            Array.Sort(sorted);
            return Stats.Quantile(sorted, 0.5);
        }
        void Run(bool moving)
        {
            // Alternating short rounds: the machine's other load hits both loops alike.
            for (int i = 0; i < 30; i++)
            {
                OurFrame(moving, false);
                PlainFrame(moving);
            }
            long copies = window.Renderer.StillCopies;
            at = 0;
            for (int round = 0; round < rounds; round++)
            {
                int first = at;
                for (int i = 0; i < frames; i++, at++)
                {
                    OurFrame(moving, true);
                }
                at = first;
                for (int i = 0; i < frames; i++, at++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    PlainFrame(moving);
                    plainFrames[at] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
            }
            long copied = window.Renderer.StillCopies - copies;
            // The figures say what was drawn: every sprite each frame, or one copy of the still picture.
            BenchFailure.Unless(moving ? copied == 0 : copied == rounds * frames,
                $"{copied} of {rounds * frames} {(moving ? "moving" : "still")} frames came from the still picture");
        }

        Console.WriteLine($"sprites: {count} sprites of {pixelSize:0} reference px from {ids.Count} textures on {(onePage ? "one" : window.Atlas.PageCount)} atlas page(s), window 1280x720, drawn and presented; {rounds * frames} frames each");
        Run(moving: true);
        var driver = ourFrames.Zip(submitFrames, (all, game) => all - game).ToArray();
        Console.WriteLine($"  moving (each frame turns every sprite, so every sprite is drawn):");
        Console.WriteLine($"    ours (draw list renderer), whole frame: {Figures(ourFrames)} (budget 16.667 ms)");
        Console.WriteLine($"      game's share (quads into Raylib's batch): {Figures(submitFrames)}");
        Console.WriteLine($"      GL driver's share (flush and present): {Figures(driver)}");
        Console.WriteLine($"    plain Raylib DrawTexturePro loop: {Figures(plainFrames)}");
        Console.WriteLine($"    throughput ratio ours/plain (medians): {Median(plainFrames) / Median(ourFrames):F2} (goal >= 0.9)");
        if (count >= FrameRenderer.MinStillRun)
        {
            Run(moving: false);
            Console.WriteLine($"  still (nothing changes; ours copies its picture of the still sprites, the plain loop draws them all):");
            Console.WriteLine($"    ours, whole frame: {Figures(ourFrames)}; plain loop: {Figures(plainFrames)}");
        }
        else
        {
            Console.WriteLine($"  still: not measured apart (below {FrameRenderer.MinStillRun} sprites the renderer draws a still frame as a moving one)");
        }
    }

    /// <summary>
    /// Start-up of the real app on a real scene, as a whole process: from starting it to its exit after its
    /// first drawn frame (--seconds 0 draws and presents one frame), so the figure is the first frame plus a
    /// few milliseconds of closing. Once with an empty art cache (cold), then warm runs taken in turn with a
    /// bare Raylib-cs window that opens, presents one frame and exits, for the ratio in the same run.
    /// <paramref name="app"/> is TinyOven.dll (run with dotnet) or a published TinyOven executable.
    /// </summary>
    public static void Startup(string? app, string scene, int runs, string? contentFolder = null, string? bareWindow = null)
    {
        // The bare window built as the app is (a native TinyOven.BareWindow beside a native app), else this program's own.
        string self = bareWindow ?? Environment.GetCommandLineArgs()[0];
        app ??= Path.Combine(AppContext.BaseDirectory, "TinyOven.dll");
        string cache = Path.Combine(Path.GetTempPath(), "tinyoven-bench-startup-" + Environment.ProcessId);
        string settings = Path.Combine(cache, "settings.json");
        string content = contentFolder is null ? ContentRoot() : Path.GetFullPath(contentFolder);
        Directory.CreateDirectory(cache);
        try
        {
            double Time(string file, params string[] args)
            {
                var psi = new ProcessStartInfo(file.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? "dotnet" : file)
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                if (file.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
                {
                    psi.ArgumentList.Add(file);
                }
                foreach (var a in args)
                {
                    psi.ArgumentList.Add(a);
                }
                psi.Environment["TINYOVEN_ART_CACHE"] = cache;
                var watch = Stopwatch.StartNew();
                using var p = Process.Start(psi)!;
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                p.WaitForExit();
                double ms = watch.Elapsed.TotalMilliseconds;
                // A run that failed (no content, no display) timed its failure, not a start-up.
                BenchFailure.Unless(p.ExitCode == 0, $"{Path.GetFileName(file)} {string.Join(' ', args)} exited {p.ExitCode}: {stderr.Result.Trim()}");
                return ms;
            }
            string[] appArgs = ["--content", content, "--scene", scene, "--seconds", "0", "--settings", settings];
            double cold = Time(app, appArgs);
            var warm = new double[runs];
            var bare = new double[runs];
            Time(app, appArgs);
            Time(self, "bare-frame");
            for (int i = 0; i < runs; i++)
            {
                warm[i] = Time(app, appArgs);
                bare[i] = Time(self, "bare-frame");
            }
            var ratios = warm.Zip(bare, (w, b) => w / b).ToArray();
            Array.Sort(warm);
            Array.Sort(bare);
            Array.Sort(ratios);
            Console.WriteLine($"startup of {Path.GetFileName(app)} on '{scene}', whole process from start to exit after the first drawn frame (1280x720):");
            Console.WriteLine($"  cold art cache: {cold:F0} ms (one run)");
            Console.WriteLine($"  warm art cache: median {Stats.Quantile(warm, 0.5):F0} ms (min {warm[0]:F0}, max {warm[^1]:F0}, {runs} runs)");
            Console.WriteLine($"  bare Raylib-cs window ({Path.GetFileName(self)}), one frame: median {Stats.Quantile(bare, 0.5):F0} ms (min {bare[0]:F0}, max {bare[^1]:F0})");
            Console.WriteLine($"  warm / bare, run by run: median {Stats.Quantile(ratios, 0.5):F2} (goal <= 3.5; warm goal <= 400 ms, cold <= 1500 ms)");
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }
    }

    /// <summary>A scene of sprites, masks, particles-like sprites, texts and buttons through the engine and the render system, drawn each frame.</summary>
    public static void FrameAlloc()
    {
        var engine = NewEngine(Log.Silent());
        // Here the draw list comes from components, so the render system is needed to build it.
        engine.AddSystem(new RenderSystem());
        using var window = OpenUncapped(engine, BenchCache());
        var ids = ArtIds(window);
        for (int i = 0; i < 400; i++)
        {
            var o = engine.CreateObject("s" + i);
            // A grid of 20 by 20: sprite 45 stands at (-5, -4).
            o.Transform.LocalPosition = new Vector3(i % 20 - 10, i / 20 * 0.5f - 5, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = new Sprite(ids[i % ids.Count], 100, 100, new Vector2(0.5f, 0.5f));
            // Every seventh sprite, 58 of the 400, depends on the mask made below, so the masked
            // path is part of the measured frame.
            r.maskInteraction = i % 7 == 0 ? SpriteMaskInteraction.VisibleInsideMask : SpriteMaskInteraction.None;
        }
        var mask = engine.CreateObject("mask").AddComponent<SpriteMask>();
        mask.sprite = new Sprite(ids[0], 300, 300, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < 10; i++)
        {
            var t = engine.CreateObject("t" + i).AddComponent<Text>();
            t.text = "Tiny Oven " + i;
            t.position = new Vector2(-800 + i * 160, -450);
            t.size = new Vector2(150, 60);
            var b = engine.CreateObject("b" + i);
            var img = b.AddComponent<TinyOven.Platform.UI.Image>();
            img.sprite = new Sprite(ids[i % ids.Count], 120, 120, new Vector2(0.5f, 0.5f));
            img.position = new Vector2(-800 + i * 160, 400);
            img.size = new Vector2(120, 120);
            // Half the images are filled radially and half horizontally, all to 0.7, so both kinds
            // of partly filled image are drawn.
            img.fillMethod = i % 2 == 0 ? FillMethod.Radial : FillMethod.Horizontal;
            img.FillAmount = 0.7f;
            b.AddComponent<Button>();
        }
        var list = engine.System<RenderSystem>().DrawList;
        var draw = Measure.Frames(() =>
        {
            engine.Step(GameClock.FixedStep);
            window.DrawFrame(list);
        }, warmup: 120, frames: 3000);
        // No step runs in between, so this redraws the list left by the last step. The difference
        // from the figure before is roughly the engine's share.
        var drawOnly = Measure.Frames(() => window.DrawFrame(list), warmup: 60, frames: 600);
        // The counts are read after the measurements, when the steps have filled the list.
        Console.WriteLine($"frame-alloc: {list.WorldCount} world items ({ids.Count} textures), {list.UiCount} UI items");
        Measure.Print("  engine step + draw", draw);
        Measure.Print("  draw only", drawOnly);
    }
}
