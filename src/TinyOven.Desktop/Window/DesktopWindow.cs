using System.Diagnostics;
using Raylib_cs;
using TinyOven.Desktop.Art;
using TinyOven.Desktop.Rendering;
using TinyOven.Desktop.Text;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Focus;
using TinyOven.Platform.Input;
using TinyOven.Platform.Photos;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Desktop.Window;

/// <summary>
/// The game's native window: opens it, loads the art (with a progress bar on a cold start), then runs the
/// frame loop — input in, one engine step, the draw list out — until the window closes, the game quits,
/// a time limit passes or a script is done. All Raylib calls of the game live under this namespace's
/// project; the engine stays headless.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const int ExitNoDisplay = 2;

    /// <summary>The run went well but its last frame could not be saved; 3 and 5 are a script's (failed, unfinished).</summary>
    public const int ExitScreenshotFailed = 4;

    public const string NoDisplayMessage =
        "no display: set DISPLAY or run under a virtual screen, e.g. xvfb-run -a dotnet run --project src/TinyOven -c Release -- ...";

    private readonly Log log;
    private readonly DesktopOptions options;
    private readonly Screen screen;
    private readonly SpriteAtlas atlas;
    private readonly GameFont font;
    private readonly FrameRenderer renderer;
    private readonly Audio.RaylibAudioBackend? audio;
    private readonly X11Pointer? xPointer;
    private bool polledDown;
    private System.Numerics.Vector2 polledAt = new(float.NaN, float.NaN);
    private bool cursorShown = true;
    private bool fullScreen;
    private bool disposed;
    private float pendingScale;
    private double pendingSince;
    private readonly FramePacer pacer;
    private readonly DrawList shown = new();
    private bool shownValid;
    private int shownWidth, shownHeight, shownArt;
    private double shownAt;

    private DesktopWindow(Engine engine, DesktopOptions options, Log log, WindowStart start)
    {
        ownEngine = engine;
        this.log = log;
        this.options = options;
        pacer = new FramePacer(options.TargetFps);
        screen = engine.GetSystem<ScreenSystem>()?.Screen ?? new Screen();
        screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        atlas = start.Atlas;
        var started = Stopwatch.StartNew();
        artScene = engine.Scenes.Active;
        if (!atlas.Build(ArtScale(screen.Scale * PixelRatio()), DrawLoading, start.SceneArt))
        {
            Closed = true;
        }
        ArtLoadSeconds = started.Elapsed.TotalSeconds;
        font = GameFont.Load(log, start.Font);
        renderer = new FrameRenderer(atlas, font);
        if (!renderer.MasksAvailable)
        {
            log.Write("render: the mask shader did not compile; sprite masks are ignored");
        }
        audio = start.Audio;
        xPointer = options.ScriptedInput ? null : X11Pointer.TryOpen(log.Write);
    }

    /// <summary>True when the window was closed during loading: the caller should exit.</summary>
    public bool Closed { get; private set; }

    public double ArtLoadSeconds { get; }

    public SpriteAtlas Atlas => atlas;

    public Screen Screen => screen;

    public FrameRenderer Renderer => renderer;

    /// <summary>Frames drawn by <see cref="RunLoop"/> so far.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Opens the window and loads the art. Returns null with <paramref name="exitCode"/> set (and the reason in
    /// the engine log) when no window can be opened: <see cref="ExitNoDisplay"/> without a display.
    /// </summary>
    public static DesktopWindow? Open(Engine engine, DesktopOptions? options, out int exitCode) => Open(() => engine, options, out exitCode);

    /// <summary>
    /// Opens the window while <paramref name="engine"/> makes the engine (reads the content, builds the
    /// first scene) on another thread, with what the first frame needs from disk after it (<see cref="WindowStart"/>):
    /// opening the window is the longest wait of a start, and none of that needs the window. Nothing of the
    /// window is touched off this thread, and the engine is this thread's once the window is open. A null
    /// engine (the start failed; it has said why) closes the window again and returns null with
    /// <paramref name="exitCode"/> 0.
    /// </summary>
    public static DesktopWindow? Open(Func<Engine?> engine, DesktopOptions? options, out int exitCode)
    {
        options ??= new DesktopOptions();
        exitCode = 0;
        if (!HasDisplay())
        {
            if (engine() is { } e)
            {
                e.EngineLog.Write(NoDisplayMessage);
                exitCode = ExitNoDisplay;
            }
            return null;
        }
        RaylibLog.Defer();
        var preparing = Task.Run(() => engine() is { } e ? (Engine: e, Start: WindowStart.Prepare(e, options)) : default);
        bool ready = OpenWindow(options);
        (Engine? Engine, WindowStart? Start) made;
        try
        {
            made = preparing.GetAwaiter().GetResult();
        }
        catch
        {
            CloseIf(ready);
            throw;
        }
        if (made.Engine is null || made.Start is null)
        {
            CloseIf(ready);
            return null;
        }
        var log = made.Engine.EngineLog;
        RaylibLog.Install(log);
        if (!ready)
        {
            made.Start.Dispose();
            log.Write(NoDisplayMessage);
            exitCode = ExitNoDisplay;
            return null;
        }
        return new DesktopWindow(made.Engine, options, log, made.Start);
    }

    private static void CloseIf(bool open)
    {
        if (open)
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Opens the window itself; false when it could not be opened.</summary>
    private static bool OpenWindow(DesktopOptions options)
    {
        NativeHeap.KeepBigBlocksReturnable();
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (OperatingSystem.IsMacOS())
        {
            // A Retina window otherwise draws at half its pixels and is blown up; elsewhere the window is
            // already in the screen's own pixels.
            flags |= ConfigFlags.HighDpiWindow;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        FitToScreenDensity(options);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(0); // the frame loop paces itself, sleeping rather than spinning (FramePacer)
        return true;
    }

    /// <summary>
    /// Everything the app needs for a windowed run: open, load art, loop, close. Returns the exit code
    /// (0; <see cref="ExitNoDisplay"/> without a display; <see cref="ExitScreenshotFailed"/>).
    /// </summary>
    public static int Run(Engine engine, DesktopOptions? options = null, double? seconds = null, string? screenshotPath = null, Func<bool>? scriptDone = null)
    {
        var window = Open(() => engine, options, out int exitCode);
        if (window is null)
        {
            return exitCode;
        }
        using (window)
        {
            return window.RunLoop(engine, seconds, screenshotPath, scriptDone);
        }
    }

    /// <summary>False on Linux and BSD when neither X nor Wayland is reachable (checked before Raylib tries).</summary>
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Runs frames until the window closes, the game quits, <paramref name="seconds"/> of game time pass or
    /// <paramref name="scriptDone"/> says so; then saves the last frame to <paramref name="screenshotPath"/>
    /// as PNG. <paramref name="drawList"/> gives the frame to draw; by default the engine's
    /// <see cref="RenderSystem"/> list. Returns the process exit code.
    /// </summary>
    public int RunLoop(Engine engine, double? seconds = null, string? screenshotPath = null, Func<bool>? scriptDone = null, Func<DrawList?>? drawList = null)
    {
        if (drawList is null)
        {
            var render = engine.GetSystem<RenderSystem>();
            drawList = () => render?.DrawList;
        }
        if (Closed)
        {
            return 0;
        }
        var pointer = engine.GetSystem<PointerSystem>();
        var photos = engine.GetSystem<PhotoService>();
        if (photos != null)
        {
            photos.Grabber ??= new ScreenGrabber();
        }
        double startTime = engine.Clock.Time;
        var empty = new DrawList();
        int exit = 0;
        while (true)
        {
            bool closing = Raylib.WindowShouldClose();
            float delta = pacer.BeginFrame();
            if (!closing)
            {
                FeedInput(pointer);
                engine.Step(delta);
            }
            bool last = closing || engine.QuitRequested
                || (seconds is { } s && engine.Clock.Time - startTime >= s - 1e-9)
                || (scriptDone?.Invoke() ?? false);
            MaybeRescaleArt(drawList() ?? empty);
            FollowContent();
            FollowSceneArt(engine);

            var list = drawList() ?? empty;
            bool photoWaiting = photos is { Waiting: true };
            if (last || photoWaiting || !ShowsTheSame(list))
            {
                Raylib.BeginDrawing();
                renderer.Draw(list, screen);
                if (photoWaiting)
                {
                    photos!.Develop(engine);
                }
                if (last && screenshotPath != null && !SaveScreenshot(screenshotPath))
                {
                    exit = ExitScreenshotFailed;
                }
                Raylib.EndDrawing();
                Remember(list);
                Frames++;
            }
            else
            {
                // The window already shows this frame: read input and wait, but draw nothing.
                Raylib.PollInputEvents();
                Resting++;
            }
            if (last)
            {
                break;
            }
            pacer.WaitForNextFrame();
        }
        return exit;
    }

    /// <summary>A new scene brings the sprites it shows into the atlas, and lets those of the last one go.</summary>
    private void FollowSceneArt(Engine engine)
    {
        if (ReferenceEquals(engine.Scenes.Active, artScene) || Closed)
        {
            return;
        }
        artScene = engine.Scenes.Active;
        renderer.ReleaseScratch();
        GiveBackReading();
        var ids = SceneArt.Collect(engine);
        if (ids.Count > 0 && !atlas.HasAll(ids) && !atlas.Build(atlas.Scale, DrawLoading, ids, releaseFirst: true))
        {
            Closed = true;
        }
    }

    /// <summary>
    /// The scene just built left its reading behind (the content's trees, the objects of the last scene;
    /// at the start, everything read to get going): give that memory back before the new art comes, so
    /// the two never add up, and so it does not sit in the heap until the allocation budget is spent, which
    /// a game that allocates nothing while it plays may never do. The loading bar covers the pause.
    /// </summary>
    internal static void GiveBackReading() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    private object? artScene;
    private int contentReloads;

    /// <summary>
    /// The content was read again (a save under --watch): drawings whose text changed leave the atlas and
    /// the scene's set is built again, the unchanged ones from the disk cache. Sounds follow on their own,
    /// as the audio backend sees the engine's new set.
    /// </summary>
    private void FollowContent()
    {
        if (options.ContentReloads is not { } reloads || reloads() is var now && now == contentReloads)
        {
            return;
        }
        contentReloads = now;
        if (atlas.Rescan().Count > 0)
        {
            artScene = null;
        }
    }
    private readonly Engine ownEngine;

    /// <summary>Loop turns in which the window already showed the frame, so nothing was drawn.</summary>
    public long Resting { get; private set; }

    /// <summary>
    /// True when presenting <paramref name="list"/> would show what the window shows already: same items,
    /// same window size, same art. A still scene then costs an engine step a frame, not a redraw; the frame
    /// is drawn again every <see cref="RepaintSeconds"/> all the same, for window systems that lose it.
    /// </summary>
    private bool ShowsTheSame(DrawList list)
    {
        atlas.Pump();
        return shownValid && shown.SameAs(list) && shownWidth == screen.Width && shownHeight == screen.Height
            && shownArt == atlas.Version && pacer.Now - shownAt < RepaintSeconds;
    }

    private const double RepaintSeconds = 1.0;

    private void Remember(DrawList list)
    {
        shown.CopyFrom(list);
        shownValid = true;
        shownWidth = screen.Width;
        shownHeight = screen.Height;
        shownArt = atlas.Version;
        shownAt = pacer.Now;
    }

    /// <summary>Asks for a new window size (tools and tests; players resize with the mouse or F11).</summary>
    public void RequestSize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>
    /// Draws and presents one frame of <paramref name="list"/> (benchmarks and tools; the loop does this
    /// itself), saving it to <paramref name="screenshotPath"/> when one is given.
    /// </summary>
    public void DrawFrame(DrawList list, string? screenshotPath = null)
    {
        // As in the loop: a scene that came in since the last frame brings its art first.
        FollowSceneArt(ownEngine);
        Raylib.BeginDrawing();
        renderer.Draw(list, screen);
        if (screenshotPath != null)
        {
            SaveScreenshot(screenshotPath);
        }
        Raylib.EndDrawing();
    }

    private readonly FocusKeysReader focusKeys = new();

    private void FeedInput(PointerSystem? pointer)
    {
        editorKeys = pointer?.EditorKeys;
        ReadKeys();
        if (editorKeys != null)
        {
            editorKeys.CtrlDown = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
            editorKeys.ShiftDown = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        }
        bool back = backPending;
        backPending = false;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w != screen.Width || h != screen.Height)
        {
            screen.Resize(w, h);
        }
        if (pointer is null)
        {
            return;
        }
        if (ownEngine.GetSystem<FocusSystem>() is { } focus && !options.ScriptedInput)
        {
            focusKeys.Deliver(focus, pointer.PressBack, back);
        }
        else if (back)
        {
            pointer.PressBack();
        }
        if (xPointer != null)
        {
            xPointer.Drain(pointer.Events);
        }
        else if (!options.ScriptedInput)
        {
            PollPointer(pointer.Events);
        }
        if (pointer.CursorVisible != cursorShown)
        {
            cursorShown = pointer.CursorVisible;
            if (cursorShown)
            {
                Raylib.ShowCursor();
            }
            else
            {
                Raylib.HideCursor();
            }
        }
    }

    /// <summary>
    /// Where the system gives no events of its own: the pointer as the window library shows it this frame,
    /// turned into events. A press and release both between two polls are not seen here.
    /// </summary>
    private void PollPointer(PointerQueue events)
    {
        bool touch = Raylib.GetTouchPointCount() > 0;
        var at = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool down = touch || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (at != polledAt)
        {
            polledAt = at;
            events.Move(at);
        }
        if (down != polledDown)
        {
            polledDown = down;
            if (down)
            {
                events.Press(at);
            }
            else
            {
                events.Release(at);
            }
        }
    }

    /// <summary>Rasterising at the size drawn: the art is redone when the window's scale settles on a new step.</summary>
    private void MaybeRescaleArt(DrawList showing)
    {
        float wanted = ArtScale(screen.Scale * PixelRatio());
        if (MathF.Abs(wanted - atlas.Scale) < 1e-3f)
        {
            pendingScale = 0;
            return;
        }
        double now = Raylib.GetTime();
        if (wanted != pendingScale)
        {
            pendingScale = wanted;
            pendingSince = now;
            return;
        }
        if (now - pendingSince >= 0.4)
        {
            pendingScale = 0;
            // The old pages stay until the new ones are up, so the scene goes on showing with them instead
            // of the loading bar; the sharper art simply replaces it when it is ready.
            rescaling = showing;
            bool open = atlas.Build(wanted, KeepShowing);
            rescaling = null;
            if (!open)
            {
                Closed = true;
            }
        }
    }

    private DrawList? rescaling;
    private bool backPending;

    /// <summary>
    /// Keys come from the window library's queue of presses, not from its held state: a key pressed and
    /// let go between two frames is in the queue all the same, so no quick tap of F11 or Escape is lost.
    /// The queue lasts until the next event poll, so frames drawn outside the loop read it too.
    /// </summary>
    private void ReadKeys()
    {
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.F11:
                    Raylib.ToggleBorderlessWindowed();
                    fullScreen = !fullScreen;
                    log.Write(fullScreen ? "window: full screen (F11 again for a window)" : "window: back in a window");
                    break;
                case KeyboardKey.Escape:
                    backPending = true;
                    break;
                default:
                    // While the scene is being edited, its keys are the editor's; in play, the focus's.
                    if (!QueueEditorKey((KeyboardKey)key))
                    {
                        focusKeys.Key((KeyboardKey)key);
                    }
                    break;
            }
        }
    }

    private EditorKeys? editorKeys;

    // Shift and Ctrl pressed just before: a quick chord (xdotool's, a fast hand) can be over before the key
    // state is read, or split across two frames, yet its keys come in order. Used by the next key only.
    private int modifiersSeen;
    private double modifiersSeenAt;

    /// <summary>The keys of the scene editor (--edit), when one is laid over the game.</summary>
    private bool QueueEditorKey(KeyboardKey key)
    {
        if (editorKeys is null)
        {
            return false;
        }
        double now = Raylib.GetTime();
        switch (key)
        {
            case KeyboardKey.LeftShift or KeyboardKey.RightShift:
                modifiersSeen |= 1;
                modifiersSeenAt = now;
                return false;
            case KeyboardKey.LeftControl or KeyboardKey.RightControl:
                modifiersSeen |= 2;
                modifiersSeenAt = now;
                return false;
        }
        int seen = now - modifiersSeenAt < 0.5 ? modifiersSeen : 0;
        modifiersSeen = 0;
        bool shift = (seen & 1) != 0 || Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool ctrl = (seen & 2) != 0 || Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        Platform.Input.EditorKey? which = key switch
        {
            KeyboardKey.F2 => Platform.Input.EditorKey.Toggle,
            _ when !editorKeys.Editing => null,
            KeyboardKey.Left => Platform.Input.EditorKey.Left,
            KeyboardKey.Right => Platform.Input.EditorKey.Right,
            KeyboardKey.Up => Platform.Input.EditorKey.Up,
            KeyboardKey.Down => Platform.Input.EditorKey.Down,
            KeyboardKey.Z when ctrl => Platform.Input.EditorKey.Undo,
            KeyboardKey.C => Platform.Input.EditorKey.Camera,
            KeyboardKey.Equal or KeyboardKey.KpAdd => Platform.Input.EditorKey.ZoomIn,
            KeyboardKey.Minus or KeyboardKey.KpSubtract => Platform.Input.EditorKey.ZoomOut,
            _ => null,
        };
        if (which is { } k)
        {
            editorKeys.Press(k, shift, ctrl);
            return true;
        }
        return editorKeys.Editing;
    }

    /// <summary>While art is redone for a new window size: the current frame, with the art as it was.</summary>
    private bool KeepShowing(float fraction)
    {
        double now = Raylib.GetTime();
        if (rescaling is null || now - lastLoadingFrame < 1 / 30.0)
        {
            return !Raylib.WindowShouldClose();
        }
        lastLoadingFrame = now;
        ReadKeys();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w != screen.Width || h != screen.Height)
        {
            screen.Resize(w, h);
        }
        Raylib.BeginDrawing();
        renderer.Draw(rescaling, screen);
        Raylib.EndDrawing();
        return !Raylib.WindowShouldClose();
    }

    /// <summary>
    /// On a screen that the desktop scales up (a 4K monitor at 200 %) a window in the screen's own pixels
    /// would open at a quarter of its intended area: it opens as large as the desktop's scale says, within
    /// the monitor. Art then follows the window's size as for any resize.
    /// </summary>
    private static void FitToScreenDensity(DesktopOptions options)
    {
        if (OperatingSystem.IsMacOS())
        {
            return;
        }
        var dpi = Raylib.GetWindowScaleDPI();
        if (!(dpi.X > 1.05f) || !float.IsFinite(dpi.X))
        {
            return;
        }
        int monitor = Raylib.GetCurrentMonitor();
        int maxW = Math.Max(320, (int)(Raylib.GetMonitorWidth(monitor) * 0.9f));
        int maxH = Math.Max(180, (int)(Raylib.GetMonitorHeight(monitor) * 0.9f));
        float fit = MathF.Min(dpi.X, MathF.Min((float)maxW / options.Width, (float)maxH / options.Height));
        if (fit > 1.05f)
        {
            Raylib.SetWindowSize((int)(options.Width * fit), (int)(options.Height * fit));
        }
    }

    /// <summary>Framebuffer pixels per window unit: above 1 where the window system draws a window denser than it measures it (Retina).</summary>
    private static float PixelRatio()
    {
        int w = Raylib.GetScreenWidth();
        return w > 0 ? MathF.Max(1f, (float)Raylib.GetRenderWidth() / w) : 1f;
    }

    /// <summary>Raster scale steps: the smallest step at or above the window's scale, so art is never blown up.</summary>
    public static float ArtScale(float windowScale)
    {
        ReadOnlySpan<float> steps = [0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f, 1.25f, 1.5f, 1.75f, 2f];
        foreach (float s in steps)
        {
            if (s >= windowScale - 1e-3f)
            {
                return s;
            }
        }
        return steps[^1];
    }

    private double lastLoadingFrame = double.NegativeInfinity;
    private double loadingSince = double.NaN;

    /// <summary>How long art may load before the progress bar shows.</summary>
    private const double LoadingBarDelay = 0.1;

    /// <summary>A progress bar between sprites while art loads; false when the window was closed meanwhile.</summary>
    private bool DrawLoading(float fraction)
    {
        double now = Raylib.GetTime();
        if (double.IsNaN(loadingSince))
        {
            loadingSince = now;
        }
        if (now - loadingSince < LoadingBarDelay)
        {
            // A load from the cache is over before a bar would be seen: no flash of the loading screen.
            lastLoadingFrame = double.NegativeInfinity;
            if (fraction >= 1f)
            {
                loadingSince = double.NaN;
            }
            return !Raylib.WindowShouldClose();
        }
        if (fraction >= 1f)
        {
            loadingSince = double.NaN;
        }
        if (fraction < 1f && now - lastLoadingFrame < 1 / 30.0)
        {
            return true;
        }
        lastLoadingFrame = now;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float bw = w * 0.5f, bh = MathF.Max(12, h * 0.04f);
        var bar = new Rectangle((w - bw) / 2, (h - bh) / 2, bw, bh);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(255, 233, 214, 255));
        Raylib.DrawRectangleRounded(bar, 1f, 12, new Color(246, 185, 138, 255));
        if (fraction > 0)
        {
            Raylib.DrawRectangleRounded(bar with { Width = MathF.Max(bh, bw * fraction) }, 1f, 12, new Color(255, 207, 77, 255));
        }
        Raylib.DrawRectangleRoundedLinesEx(bar, 1f, 12, MathF.Max(2, bh * 0.12f), new Color(194, 124, 14, 255));
        Raylib.EndDrawing();
        return !Raylib.WindowShouldClose();
    }

    private bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            if (Raylib.ExportImage(image, path))
            {
                log.Write($"screenshot: {path} ({image.Width}x{image.Height})");
                return true;
            }
            log.Write($"screenshot: could not write {path}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"screenshot: could not write {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        audio?.Dispose();
        xPointer?.Dispose();
        renderer.Dispose();
        font.Dispose();
        atlas.Dispose();
        Raylib.CloseWindow();
    }
}
