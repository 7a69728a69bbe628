using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using TinyOven.Platform.Content;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven;

/// <summary>
/// --watch: a save under content/ reloads the running game. The content is read again as the start
/// reads it and the current scene is built into a scratch engine; only when both are free of faults
/// does the new content go in and the scene load again. A save that breaks something keeps the last
/// good scene running and lists its faults over the scene and on standard error until a good save.
/// </summary>
public sealed class LiveReload : IFrameSystem, IDisposable
{
    /// <summary>Quiet time after the last change before reading: editors write a file in several steps.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(150);

    private const int ShownLines = 14;

    private const string SceneManagerEmpty = "(empty)";

    private readonly GameHost host;
    private readonly FileSystemWatcher? watcher;
    private readonly Timer? poll;
    private long changedAt; // Stopwatch ticks of the last change seen, 0 when none is pending
    private string[] shown = [];

    // The game's class-wide counters and choices as they stood when the running scene was entered: a
    // reload enters it again as it was entered, not with the counts of the play before the save.
    private static readonly FieldInfo[] ClassWide = ClassWideFields();

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TinyOven.Platform.Trimming.ComponentMembers)]
    private static FieldInfo[] ClassWideFields() => [.. ComponentTableAttribute.Of(typeof(Drag).Assembly)!.Entries
        .Select(e => e.Type)
        .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && !f.IsInitOnly && (f.FieldType.IsValueType || f.FieldType == typeof(string)) && !f.Name.Contains('<', StringComparison.Ordinal))];

    private readonly object?[] entered = new object?[ClassWide.Length];

    private readonly string startScene;

    // Faults found after a reload went in, shown with the refused one's: drawings the window could not
    // draw (the art reports them on the engine log as it rasterises), and walkthroughs that do not parse.
    private readonly BrokenDrawings drawings;
    private string[] refused = [];
    private string[] scripts = [];

    /// <param name="startScene">The scene to load when none is running yet (the start's had faults).</param>
    /// <param name="polling">Look at the files twice a second rather than being told (what happens when the system cannot watch).</param>
    public LiveReload(GameHost host, string startScene, bool polling = false)
    {
        this.host = host;
        this.startScene = startScene;
        drawings = new BrokenDrawings(host.ContentRoot, ShowAll);
        host.Engine.EngineLog.LineWritten += drawings.OnLine;
        try
        {
            if (polling)
            {
                throw new PlatformNotSupportedException("polling was asked for");
            }
            watcher = new FileSystemWatcher(host.ContentRoot)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            watcher.Changed += OnChange;
            watcher.Created += OnChange;
            watcher.Deleted += OnChange;
            watcher.Renamed += OnChange;
            // A lost event (the watcher's buffer overflowed) may hide a save: read everything again.
            watcher.Error += (_, _) => MarkChanged();
            watcher.EnableRaisingEvents = true;
            host.Engine.EngineLog.Write($"live reload: watching {host.ContentRoot}: each file saved there builds the scene on screen again");
        }
        catch (Exception e) when (e is IOException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            // Out of inotify watches, say: look at the files' times and sizes twice a second instead.
            watcher?.Dispose();
            watcher = null;
            host.Engine.EngineLog.Write($"live reload: {host.ContentRoot} cannot be watched ({e.Message}); looking at its files twice a second instead, each save building the scene on screen again");
            long last = Fingerprint();
            poll = new Timer(_ =>
            {
                long now = Fingerprint();
                if (now != Interlocked.Exchange(ref last, now))
                {
                    MarkChanged();
                }
            }, null, 500, 500);
        }
        Remember();
    }

    /// <summary>A scene is about to be entered (the switch comes at the end of the frame): remember how things stand.</summary>
    public void AfterUpdate(Engine engine)
    {
        if (engine.Scenes.PendingLoad != null)
        {
            Remember();
        }
    }

    private void Remember()
    {
        for (int i = 0; i < ClassWide.Length; i++)
        {
            entered[i] = ClassWide[i].GetValue(null);
        }
    }

    /// <summary>The faults of the last reload that was refused; empty once a good save has gone in.</summary>
    public IReadOnlyList<string> Faults { get; private set; } = [];

    /// <summary>Reloads that went in.</summary>
    public int Reloads { get; private set; }

    public void Dispose()
    {
        host.Engine.EngineLog.LineWritten -= drawings.OnLine;
        watcher?.Dispose();
        poll?.Dispose();
    }

    /// <summary>Every file's path, time and size under the content folder, folded into one number.</summary>
    private long Fingerprint()
    {
        long h = 17;
        try
        {
            foreach (var f in new DirectoryInfo(host.ContentRoot).EnumerateFiles("*", SearchOption.AllDirectories))
            {
                h = h * 31 + f.FullName.GetHashCode(StringComparison.Ordinal);
                h = h * 31 + f.LastWriteTimeUtc.Ticks;
                h = h * 31 + f.Length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return h - 1; // a folder that went away mid-walk counts as a change
        }
        return h;
    }

    private void OnChange(object sender, FileSystemEventArgs e) => MarkChanged();

    private void MarkChanged() => Interlocked.Exchange(ref changedAt, Math.Max(1, Stopwatch.GetTimestamp()));

    public void BeforeUpdate(Engine engine)
    {
        long at = Interlocked.Read(ref changedAt);
        if (at == 0 || Stopwatch.GetElapsedTime(at) < Settle)
        {
            return;
        }
        // A change that lands while reading is kept for the next round.
        Interlocked.CompareExchange(ref changedAt, 0, at);
        try
        {
            Reload();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.EngineLog.Write($"live reload: content could not be read ({e.Message}); trying again at the next save");
        }
    }

    /// <summary>Reads the content again and reloads the current scene if all of it is sound.</summary>
    public void Reload()
    {
        var engine = host.Engine;
        var data = host.ReadContent();
        var loader = ContentSceneSource.LoaderFor(data, GameHost.Registry());
        // Until a scene has loaded (the start's had faults), the save is meant to fix the start's.
        string scene = engine.Scenes.Active.Name == SceneManagerEmpty ? startScene : engine.Scenes.Active.Name;
        var faults = new List<string>(data.Faults);
        string path = Path.Combine(host.ContentRoot, "scenes", scene + ".scene.yaml");
        if (File.Exists(path))
        {
            var scratch = new Engine(new EngineOptions { GameLog = Log.Silent(), EngineLog = Log.Silent(), Project = data.Project });
            faults.AddRange(loader.LoadFile(path, scratch).Faults);
        }
        if (faults.Count > 0)
        {
            Faults = faults;
            foreach (var f in faults)
            {
                engine.EngineLog.Write(f);
            }
            engine.EngineLog.Write($"live reload: {faults.Count} fault{(faults.Count == 1 ? "" : "s")}; scene '{scene}' keeps running as it was");
            refused = [.. faults];
            ShowAll();
            return;
        }
        bool wasShowing = Faults.Count > 0;
        Faults = [];
        refused = [];
        // A walkthrough is no part of the scene: one that does not parse is shown, and the scene goes in.
        scripts = [.. WalkthroughFaults()];
        foreach (var f in scripts)
        {
            engine.EngineLog.Write(f);
        }
        drawings.ForgetChanged();
        ShowAll();
        host.Apply(data, loader);
        for (int i = 0; i < ClassWide.Length; i++)
        {
            ClassWide[i].SetValue(null, entered[i]);
        }
        engine.Scenes.Load(scene);
        Reloads++;
        engine.EngineLog.Write(wasShowing ? $"live reload: faults cleared; scene '{scene}' loaded again" : $"live reload: scene '{scene}' loaded again");
    }

    /// <summary>What is shown over the scene: a refused save's faults, walkthroughs that do not parse, drawings that could not be drawn.</summary>
    private void ShowAll()
    {
        string[] all = [.. refused, .. scripts, .. drawings.Lines];
        shown = [.. all.Take(ShownLines), .. all.Length > ShownLines ? [$"... and {all.Length - ShownLines} more (see standard error)"] : Array.Empty<string>()];
    }

    /// <summary>Every walkthrough script of the content that does not parse, as "file:line: message".</summary>
    private IEnumerable<string> WalkthroughFaults()
    {
        string dir = Path.Combine(host.ContentRoot, "scripts");
        if (!Directory.Exists(dir))
        {
            yield break;
        }
        var files = Directory.GetFiles(dir, "*.txt");
        Array.Sort(files, StringComparer.Ordinal);
        string repo = Path.GetDirectoryName(Path.GetFullPath(host.ContentRoot).TrimEnd('/', '\\')) ?? ".";
        foreach (var file in files)
        {
            string shownAs = Path.GetRelativePath(repo, file).Replace('\\', '/');
            if (Platform.Data.DataFile.ReadText(file, out _) is not { } text)
            {
                continue;
            }
            Platform.Scripting.ScriptParser.Parse(text, shownAs, out var errors);
            foreach (var e in errors)
            {
                yield return e;
            }
        }
    }

    /// <summary>The faults over the scene (and over the ads): a dark band, one line each, at the top of the frame.</summary>
    public void FrameEnd(Engine engine)
    {
        if (shown.Length == 0 || engine.GetSystem<RenderSystem>() is not { } render)
        {
            return;
        }
        var list = render.DrawList;
        var size = engine.Project;
        float line = 44f;
        ref var band = ref list.AddUi();
        band.Kind = DrawKind.UiRect;
        band.Rect = new Vector4(0, 0, size.ReferenceWidth, line * (shown.Length + 1));
        band.Colour = new Colour(0.12f, 0.05f, 0.05f, 0.86f);
        for (int i = 0; i < shown.Length; i++)
        {
            ref var text = ref list.AddUi();
            text.Kind = DrawKind.UiText;
            text.Rect = new Vector4(24, line * (i + 0.5f), size.ReferenceWidth - 48, line);
            text.Text = shown[i];
            text.FontSize = 30f;
            text.Alignment = TextAlignment.Left;
            text.Colour = new Colour(1f, 0.86f, 0.5f, 1f);
        }
    }
}
