using System.Numerics;
using TinyOven.Desktop.Window;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Input;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Desktop.Tests;

/// <summary>
/// A small fixed frame drawn in a real window: sprites, masks, a button, a fill and a text, at known places,
/// so a screenshot's pixels can be checked. Run as `TinyOven.Desktop.Tests probe CONTENT OUT.png W H`.
/// </summary>
public static class WindowProbe
{
    public static readonly Colour Background = new(0.2f, 0.6f, 0.3f);

    /// <summary>Writes the fixture art into <paramref name="contentRoot"/>/art.</summary>
    public static void WriteArt(string contentRoot)
    {
        var art = Path.Combine(contentRoot, "art", "probe");
        Directory.CreateDirectory(art);
        File.WriteAllText(Path.Combine(art, "red.svg"), Rect(100, 100, "#FF0000"));
        File.WriteAllText(Path.Combine(art, "blue.svg"), Rect(100, 100, "#0000FF"));
        File.WriteAllText(Path.Combine(art, "yellow.svg"), Rect(100, 100, "#FFFF00"));
        File.WriteAllText(Path.Combine(art, "shape.svg"), Rect(100, 100, "#FFFFFF"));
        File.WriteAllText(Path.Combine(art, "button.svg"), Rect(240, 120, "#FFCF4D"));
        File.WriteAllText(Path.Combine(art, "half.svg"),
            "<svg xmlns='http://www.w3.org/2000/svg' width='200' height='100'><rect width='100' height='100' fill='#00FFFF'/><rect x='100' width='100' height='100' fill='#FF8000'/></svg>");
        File.WriteAllText(Path.Combine(art, "broken.svg"), "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect");
        File.WriteAllText(Path.Combine(contentRoot, "art", "variants.yaml"), "pink: {base: yellow, colours: {\"#FFFF00\": \"#FF9EC4\"}}\n");
    }

    private static string Rect(int w, int h, string fill) =>
        $"<svg xmlns='http://www.w3.org/2000/svg' width='{w}' height='{h}' viewBox='0 0 {w} {h}'><rect width='{w}' height='{h}' fill='{fill}'/></svg>";

    /// <summary>
    /// The frame, camera at the origin with half height 5 (108 reference pixels per unit):
    /// red 4x2 at (-4, 0) visible inside a 2x2 mask there; blue 4x2 at (4, 0) visible outside a 2x2 mask there;
    /// yellow 1x1 at (-4, 1), not masked, across the top edge of the left mask; pink 1x1 at (0, -3);
    /// a sprite id with no art at (0, 3); the broken SVG at (2, 3); a two-colour sprite flipped at (-6, -2.5)
    /// and turned 90 degrees at (6, -2.5).
    /// UI: button 240x120 centred at (1700, 960); a half-filled bar 400x40 at (100, 100); text at top centre.
    /// </summary>
    public static DrawList Frame(float pinkY = -3)
    {
        var list = new DrawList { Background = Background, CameraPosition = Vector2.Zero, CameraHalfHeight = 5 };
        Sprite S(string id) => new(id, 100, 100, new Vector2(0.5f, 0.5f));
        ref DrawItem World(DrawKind kind, string id, float x, float y, float w, float h, SpriteMaskInteraction mi = SpriteMaskInteraction.None)
        {
            ref var it = ref list.AddWorld();
            it.Kind = kind;
            it.Sprite = S(id);
            it.Colour = Colour.White;
            it.MaskInteraction = mi;
            // The sprites are 1 x 1 unit around their centre pivot: scale to the size, move to (x, y).
            it.World = Matrix4x4.CreateScale(w, h, 1) * Matrix4x4.CreateTranslation(x, y, 0);
            return ref it;
        }
        World(DrawKind.Mask, "shape", -4, 0, 2, 2);
        World(DrawKind.Sprite, "red", -4, 0, 4, 2, SpriteMaskInteraction.VisibleInsideMask);
        World(DrawKind.Mask, "shape", 4, 0, 2, 2);
        World(DrawKind.Sprite, "blue", 4, 0, 4, 2, SpriteMaskInteraction.VisibleOutsideMask);
        World(DrawKind.Sprite, "yellow", -4, 1, 1, 1);
        // More quads than one Raylib batch holds, as specks in a corner: what follows must still be right.
        for (int i = 0; i < 9000; i++)
        {
            World(DrawKind.Sprite, i % 2 == 0 ? "shape" : "blue", -8.8f + i % 30 * 0.01f, -4.9f + i / 30 * 0.001f, 0.01f, 0.01f);
        }
        World(DrawKind.Sprite, "pink", 0, pinkY, 1, 1);
        World(DrawKind.Sprite, "no_such_sprite", 0, 3, 1, 1);
        World(DrawKind.Sprite, "broken", 2, 3, 1, 1);
        // The two-colour sprite (cyan left, orange right; 2 x 1 units) mirrored, and turned a quarter left.
        var half = new Sprite("half", 200, 100, new Vector2(0.5f, 0.5f));
        ref var flipped = ref World(DrawKind.Sprite, "half", -6, -2.5f, 1, 1);
        flipped.Sprite = half;
        flipped.FlipX = true;
        ref var turned = ref World(DrawKind.Sprite, "half", 6, -2.5f, 1, 1);
        turned.Sprite = half;
        turned.World = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(6, -2.5f, 0);
        // The same picture blown up 2.4 times (4.8 x 2.4 units): far larger than its raster.
        ref var big = ref World(DrawKind.Sprite, "half", -5.8f, 2.6f, 2.4f, 2.4f);
        big.Sprite = half;

        ref var button = ref list.AddUi();
        button.Kind = DrawKind.UiImage;
        button.Sprite = new Sprite("button", 240, 120, new Vector2(0.5f, 0.5f));
        button.Colour = Colour.White;
        button.Fill = 1;
        button.Rect = new Vector4(1700 - 120, 960 - 60, 240, 120);

        ref var bar = ref list.AddUi();
        bar.Kind = DrawKind.UiImage;
        bar.Colour = new Colour(1, 1, 1);
        bar.Fill = 0.5f;
        bar.FillMethod = FillMethod.Horizontal;
        bar.Rect = new Vector4(100, 100, 400, 40);

        ref var text = ref list.AddUi();
        text.Kind = DrawKind.UiText;
        text.Text = "Tiny Oven ★ 123";
        text.FontSize = 64;
        text.Colour = new Colour(0.36f, 0.23f, 0.16f);
        text.Alignment = TextAlignment.Center;
        text.Rect = new Vector4(560, 20, 800, 100);
        return list;
    }

    /// <summary>
    /// The frame from which <see cref="BakeFrame"/> shows its change: soon after the squares are baked, or
    /// for "between" once the bake has held for more than a second.
    /// </summary>
    public static int BakeChangeFrame(string change) => change == "between" ? 80 : 8;

    private static readonly Sprite BakeSquare = new("shape", 100, 100, new Vector2(0.5f, 0.5f));
    private static readonly Sprite BakeMask = new("shape", 100, 100, new Vector2(0.5f, 0.5f));
    private static readonly Sprite BakeYellow = new("yellow", 100, 100, new Vector2(0.5f, 0.5f));

    /// <summary>
    /// The bake's fixture, camera at the origin with half height 5: after a mask far off at (6, 3.5), 100
    /// white squares tinted red in a 10 x 10 grid (0.4 units each, 0.5 apart, centres from (-5, -2.5)), all
    /// of one parent and drawn outside masks, like the toppings on a pizza; then a small square that moves
    /// every frame, so every frame is drawn. From <see cref="BakeChangeFrame"/> on <paramref name="change"/>
    /// shows: "added" (a yellow square of the same parent over the square at (-2.5, 0), as a topping lands),
    /// "moved" (that square at (1.5, 0)), "hidden" (that square gone), "recoloured" (it blue), "bitten" (a
    /// new 1.2 x 1.2 mask at (-3, 0)), "between" (a yellow 0.9 x 0.9 square of no parent at (-2.5, -1.25)
    /// drawn between the first 30 squares and the rest, as the plate's crumbs come between the toppings);
    /// "none" changes nothing.
    /// </summary>
    public static DrawList BakeFrame(Transform parent, string change, int frame)
    {
        var list = new DrawList { Background = Background, CameraPosition = Vector2.Zero, CameraHalfHeight = 5 };
        bool changed = frame >= BakeChangeFrame(change);
        void Add(DrawKind kind, Sprite sprite, float x, float y, float size, Colour colour, Transform? from)
        {
            ref var it = ref list.AddWorld();
            it.Kind = kind;
            it.Sprite = sprite;
            it.Colour = colour;
            it.Parent = from;
            it.MaskInteraction = kind == DrawKind.Sprite && from != null ? SpriteMaskInteraction.VisibleOutsideMask : SpriteMaskInteraction.None;
            it.World = Matrix4x4.CreateScale(size, size, 1) * Matrix4x4.CreateTranslation(x, y, 0);
        }
        Add(DrawKind.Mask, BakeMask, 6, 3.5f, 1, Colour.White, null);
        if (changed && change == "bitten")
        {
            Add(DrawKind.Mask, BakeMask, -3, 0, 1.2f, Colour.White, null);
        }
        var red = new Colour(1, 0, 0);
        for (int i = 0; i < 100; i++)
        {
            float x = -5 + 0.5f * (i % 10), y = -2.5f + 0.5f * (i / 10);
            bool theOne = i == 55;
            if (changed && theOne && change == "hidden")
            {
                continue;
            }
            if (changed && theOne && change == "moved")
            {
                x = 1.5f;
            }
            Add(DrawKind.Sprite, BakeSquare, x, y, 0.4f, changed && theOne && change == "recoloured" ? new Colour(0, 0, 1) : red, parent);
            if (changed && i == 29 && change == "between")
            {
                Add(DrawKind.Sprite, BakeYellow, -2.5f, -1.25f, 0.9f, Colour.White, null);
            }
        }
        if (changed && change == "added")
        {
            Add(DrawKind.Sprite, BakeYellow, -2.5f, 0, 0.4f, Colour.White, parent);
        }
        Add(DrawKind.Sprite, BakeSquare, 8, -4.5f + 0.01f * frame, 0.2f, Colour.White, null);
        return list;
    }

    public const int CellLeft = 80, CellTop = 300, CellWidth = 160, CellHeight = 240, CellFontSize = 120;

    public static readonly Colour Ink = new(0.36f, 0.23f, 0.16f);

    /// <summary>Each character its own text, centred in a cell of a row across the reference canvas, so each can be read back alone.</summary>
    public static DrawList TextCells(string letters)
    {
        var list = new DrawList { Background = Background, CameraPosition = Vector2.Zero, CameraHalfHeight = 5 };
        for (int i = 0; i < letters.Length; i++)
        {
            ref var cell = ref list.AddUi();
            cell.Kind = DrawKind.UiText;
            cell.Text = letters[i].ToString();
            cell.FontSize = CellFontSize;
            cell.Colour = Ink;
            cell.Alignment = TextAlignment.Center;
            cell.Rect = new Vector4(CellLeft + i * CellWidth, CellTop, CellWidth, CellHeight);
        }
        return list;
    }

    /// <summary>The yardstick for the idle loop: a bare Raylib window cleared at 60 fps by Raylib's own limiter.</summary>
    private static int BareIdle(int w, int h, double seconds)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(w, h, "bare");
        Raylib_cs.Raylib.SetTargetFPS(60);
        var cpu = ProcessorTime.Start();
        while (cpu.Wall < seconds)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(51, 153, 77, 255));
            Raylib_cs.Raylib.EndDrawing();
        }
        Console.WriteLine($"bare: {cpu.Report()}");
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    public static int Run(string[] args)
    {
        string content = args[1], output = args[2];
        int w = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
        int h = int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture);
        string cache = args.Length > 5 ? args[5] : Path.Combine(content, "cache");
        if (Environment.GetEnvironmentVariable("TINYOVEN_PROBE_BARE") is { } bare)
        {
            return BareIdle(w, h, double.Parse(bare, System.Globalization.CultureInfo.InvariantCulture));
        }
        var engine = new Engine(new EngineOptions { EngineLog = Log.StandardError(), GameLog = Log.Standard() });
        engine.AddSystem(new ScreenSystem(new Screen()));
        engine.AddSystem(new PointerSystem());
        engine.AddSystem(new TinyOven.Platform.Audio.AudioSystem());
        var window = DesktopWindow.Open(engine, new DesktopOptions
        {
            Width = w,
            Height = h,
            ContentRoot = content,
            ArtCacheFolder = cache,
            Audio = Environment.GetEnvironmentVariable("TINYOVEN_PROBE_AUDIO") == "1",
            FontFile = Environment.GetEnvironmentVariable("TINYOVEN_PROBE_FONT"),
            ScriptedInput = true,
        }, out int exit);
        if (window is null)
        {
            return exit;
        }
        using (window)
        {
            var frame = Frame();
            if (Environment.GetEnvironmentVariable("TINYOVEN_PROBE_SHARP") == "1")
            {
                // Run until the sprites drawn larger than their rasters have been redone.
                int frames = 0;
                var started = System.Diagnostics.Stopwatch.StartNew();
                return window.RunLoop(engine, screenshotPath: output, drawList: () => frame, scriptDone: () =>
                    (++frames > 3 && window.Atlas.Upgrades > 0 && !window.Atlas.UpgradesPending && frames > 6) || started.Elapsed.TotalSeconds > 20);
            }
            if (Environment.GetEnvironmentVariable("TINYOVEN_PROBE_PHOTO") is { } photoFolder)
            {
                // A photo of a still frame, asked for on the third frame; the run ends with a screenshot of the same frame.
                var photos = new TinyOven.Platform.Photos.PhotoService(photoFolder);
                engine.AddSystem(photos);
                var by = engine.CreateObject("Camera").AddComponent<Camera>();
                int frames = 0;
                bool taken = false;
                return window.RunLoop(engine, screenshotPath: output, drawList: () => frame, scriptDone: () =>
                {
                    if (++frames == 3)
                    {
                        photos.Request(by, "probe", _ => taken = true);
                    }
                    return taken && frames > 6;
                });
            }
            if (Environment.GetEnvironmentVariable("TINYOVEN_PROBE_IDLE") is { } idle)
            {
                // The game's own loop on a frame that never changes: what it costs is what its pacing costs.
                var cpu = ProcessorTime.Start();
                int code = window.RunLoop(engine, seconds: double.Parse(idle, System.Globalization.CultureInfo.InvariantCulture), drawList: () => frame);
                Console.WriteLine($"idle: {cpu.Report()}");
                return code;
            }
            if (Environment.GetEnvironmentVariable("TINYOVEN_PROBE_TEXT") is { } letters)
            {
                var cells = TextCells(letters);
                return window.RunLoop(engine, seconds: 0.1, screenshotPath: output, drawList: () => cells);
            }
            if (Environment.GetEnvironmentVariable("TINYOVEN_PROBE_BAKE") is { } change)
            {
                // Long enough after the change for a dropped bake to be baked again.
                var parent = engine.CreateObject("toppings").Transform;
                int frames = 0;
                int code = window.RunLoop(engine, screenshotPath: output, drawList: () => BakeFrame(parent, change, frames), scriptDone: () => ++frames > BakeChangeFrame(change) + 24);
                var r = window.Renderer;
                Console.WriteLine($"bake: {r.Bakes} bakes, {r.SpritesBaked} sprites baked, {r.BakedFrames} frames drawn from the bake");
                return code;
            }
            if (Environment.GetEnvironmentVariable("TINYOVEN_PROBE_MOVE") == "1")
            {
                // Still long enough for the window to keep the frame's start as one picture; then the pink
                // sprite, deep in that start, moves a unit down.
                var moved = Frame(pinkY: -4);
                int frames = 0;
                return window.RunLoop(engine, screenshotPath: output, drawList: () => frames < 8 ? frame : moved, scriptDone: () => ++frames > 12);
            }
            if (Environment.GetEnvironmentVariable("TINYOVEN_PROBE_RESIZE") is { } size)
            {
                // Grow the window after a few frames and keep running until the art has followed.
                var parts = size.Split('x');
                int frames = 0;
                var started = System.Diagnostics.Stopwatch.StartNew();
                return window.RunLoop(engine, screenshotPath: output, drawList: () => frame, scriptDone: () =>
                {
                    if (++frames == 5)
                    {
                        window.RequestSize(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
                    }
                    return (frames > 5 && window.Atlas.Scale >= DesktopWindow.ArtScale(window.Screen.Scale) && window.Screen.Width != w) || started.Elapsed.TotalSeconds > 20;
                });
            }
            if (Environment.GetEnvironmentVariable("TINYOVEN_PROBE_TOGGLE") is { } other)
            {
                // Back and forth between two sizes, as F11 does, waiting each time until the art has followed.
                var parts = other.Split('x');
                (int W, int H)[] sizes = [(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)), (w, h)];
                int step = 0, settled = 0;
                var started = System.Diagnostics.Stopwatch.StartNew();
                return window.RunLoop(engine, screenshotPath: output, drawList: () => frame, scriptDone: () =>
                {
                    bool followed = window.Screen.Width == (step == 0 ? w : sizes[(step - 1) % 2].W)
                        && MathF.Abs(window.Atlas.Scale - DesktopWindow.ArtScale(window.Screen.Scale)) < 1e-3f;
                    settled = followed ? settled + 1 : 0;
                    if (settled > 3 && step < 4)
                    {
                        var (tw, th) = sizes[step % 2];
                        window.RequestSize(tw, th);
                        step++;
                        settled = 0;
                    }
                    return (step == 4 && settled > 3) || started.Elapsed.TotalSeconds > 30;
                });
            }
            return window.RunLoop(engine, seconds: 0.1, screenshotPath: output, drawList: () => frame);
        }
    }
}

/// <summary>
/// Plays two sources through the real sound device for half a second of game time and prints what the
/// sources and the device report: `TinyOven.Desktop.Tests audio CONTENT`.
/// </summary>
public static class AudioProbe
{
    public static void WriteSounds(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, "sounds");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "probe.yaml"),
            "blip: {wave: square, attack: 0.002, sustain: 0.05, decay: 0.05, frequency: 880}\n" +
            "hum: {kind: tune, wave: sine, tempo: 600, notes: \"C5 E5 G5\"}\n");
    }

    public static int Run(string[] args)
    {
        var engine = new Engine(new EngineOptions { EngineLog = Log.StandardError(), GameLog = Log.Standard() });
        engine.AddSystem(new ScreenSystem(new Screen()));
        var audio = engine.AddSystem(new TinyOven.Platform.Audio.AudioSystem());
        var window = DesktopWindow.Open(engine, new DesktopOptions { Width = 320, Height = 180, ContentRoot = args[1], ArtCacheFolder = Path.Combine(args[1], "cache") }, out int exit);
        if (window is null)
        {
            return exit;
        }
        using (window)
        {
            var blip = engine.CreateObject("blip").AddComponent<TinyOven.Platform.Audio.AudioSource>();
            blip.clip = "blip";
            var hum = engine.CreateObject("hum").AddComponent<TinyOven.Platform.Audio.AudioSource>();
            hum.clip = "hum";
            hum.loop = true;
            blip.Play();
            hum.Play();
            Console.WriteLine($"backend {audio.Backend != null}; at start blip {blip.IsPlaying}, hum {hum.IsPlaying}");
            int code = window.RunLoop(engine, seconds: 0.5, drawList: () => null);
            Console.WriteLine($"after 0.5 s blip {blip.IsPlaying}, hum {hum.IsPlaying}");
            hum.Stop();
            return code;
        }
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "audio")
        {
            return AudioProbe.Run(args);
        }
        if (args.Length >= 5 && args[0] == "probe")
        {
            return WindowProbe.Run(args);
        }
        Console.Error.WriteLine("usage: TinyOven.Desktop.Tests probe CONTENT OUT.png WIDTH HEIGHT [CACHE]");
        return 64;
    }
}

/// <summary>The process's processor time (all threads) and the wall time since it started, printed as "cpu S s in W s".</summary>
internal sealed class ProcessorTime
{
    private readonly TimeSpan cpu0 = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    private readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();

    public static ProcessorTime Start() => new();

    public double Wall => wall.Elapsed.TotalSeconds;

    public string Report()
    {
        double cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"cpu {cpu:F3} s in {Wall:F3} s");
    }
}

/// <summary>The component that asks for the probe's photo.</summary>
internal sealed class Camera : Component
{
}
