using System.Reflection;
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;
using TinyOven.Platform.Web;

namespace TinyOven.Platform.Content;

/// <summary>
/// Checks content without running it: everything the start reads (through <see cref="ContentData"/>, as
/// the start does), every scene with the templates it uses, every template on its own, the walkthrough
/// scripts, and the links between scenes. Scenes are built into a scratch engine that never commits
/// them, so no component entry point runs.
/// </summary>
public sealed class ContentValidator
{
    private readonly ContentPaths paths;
    private readonly ComponentRegistry registry;

    public ContentValidator(string contentRoot, ComponentRegistry? registry = null)
    {
        paths = new ContentPaths(contentRoot);
        this.registry = registry ?? ComponentRegistry.FromLoadedAssemblies();
    }

    /// <summary>Every fault of all content, as "file:line: message".</summary>
    public IReadOnlyList<string> ValidateAll() => Validate([]);

    /// <summary>After a whole-folder check: what is worth a word and breaks nothing (files the game does not read).</summary>
    public IReadOnlyList<string> Warnings { get; private set; } = [];

    /// <summary>
    /// Every fault of the named files (paths as given on a command line: absolute, from the working folder,
    /// the repository root or the content folder), or of all content when none is named. A named file
    /// that is no content the game reads is a fault too.
    /// </summary>
    public IReadOnlyList<string> Validate(IReadOnlyList<string> files)
    {
        var all = Everything();
        if (files.Count == 0)
        {
            Warnings = [.. UnreadFiles.Warnings(paths, full => Kind(full) != null)];
            return all.Lines;
        }
        var named = new ContentFaults();
        var namedNotes = new List<string>();
        foreach (var given in files)
        {
            string? path = Locate(given);
            if (path is null)
            {
                named.Add(Printable.Escape(given), 1, "no such file");
                continue;
            }
            string full = Path.GetFullPath(path);
            string shown = paths.Display(full);
            if (Kind(full) is null)
            {
                named.Add(shown, 1, "not a file the game reads: " + KnownKinds);
                continue;
            }
            named.AddRange(all.Lines.Where(f => f.StartsWith(shown + ":", StringComparison.Ordinal)));
            namedNotes.AddRange(notes.Where(n => n.StartsWith(shown + ":", StringComparison.Ordinal)));
        }
        notes.Clear();
        notes.AddRange(namedNotes);
        return named.Lines;
    }

    private const string KnownKinds = "project.yaml, ads.yaml, links.yaml, feel.yaml, scenes/NAME.scene.yaml, templates/**/*.yaml, art/**/*.svg, "
        + "art/sprites.yaml, art/variants.yaml, sounds/*.yaml, animations/*.yaml, particles/*.yaml, scripts/*.txt, scripts/*.chain (under content/)";

    /// <summary>What the game reads the file as, or null for a file it does not read.</summary>
    private string? Kind(string full)
    {
        string rel = Path.GetRelativePath(paths.ContentRoot, full).Replace('\\', '/');
        if (rel.StartsWith("../", StringComparison.Ordinal) || Path.IsPathRooted(rel))
        {
            return null;
        }
        string dir = Path.GetDirectoryName(rel)?.Replace('\\', '/') ?? "";
        string name = Path.GetFileName(rel);
        return (dir, name) switch
        {
            ("", "project.yaml" or "ads.yaml" or "feel.yaml" or OutsideLinks.FileName) => "data",
            ("scenes", _) when name.EndsWith(ContentPaths.SceneExtension, StringComparison.Ordinal) => "scene",
            ("art", "sprites.yaml" or "variants.yaml") => "data",
            ("sounds" or "animations" or "particles", _) when name.EndsWith(".yaml", StringComparison.Ordinal) => "data",
            ("scripts", _) when name.EndsWith(".txt", StringComparison.Ordinal) => "script",
            ("scripts", _) when name.EndsWith(".chain", StringComparison.Ordinal) => "chain",
            _ when (dir == "templates" || dir.StartsWith("templates/", StringComparison.Ordinal)) && name.EndsWith(".yaml", StringComparison.Ordinal) => "template",
            _ when (dir == "art" || dir.StartsWith("art/", StringComparison.Ordinal)) && name.EndsWith(".svg", StringComparison.Ordinal) => "art",
            _ => null,
        };
    }

    /// <summary>
    /// What the last validation found worth knowing that is no fault, as "file: note: message": the buttons
    /// without an Image, which are invisible hit areas.
    /// </summary>
    public IReadOnlyList<string> Notes => notes;

    private readonly List<string> notes = [];

    private ContentFaults Everything()
    {
        notes.Clear();
        var faults = new ContentFaults();
        var data = ContentData.Load(paths.ContentRoot);
        faults.AddRange(data.Faults);
        DrawingChecks.Check(data.Catalog, paths, faults);
        LinkNameCheck.Check(paths, registry, faults);
        var loader = ContentSceneSource.LoaderFor(data, registry);
        var engine = new Engine(new EngineOptions { GameLog = Log.Silent(), EngineLog = Log.Silent(), Project = data.Project });
        var scripts = new ScriptNameCheck(SceneFiles.Names(paths.Scenes).ToHashSet(StringComparer.Ordinal));
        var scenes = BuildScenes(loader, engine, faults, scripts);
        foreach (var template in Sorted(paths.Templates, "*.yaml", SearchOption.AllDirectories))
        {
            loader.CheckTemplate(template, engine, faults);
        }
        foreach (var script in Sorted(Path.Combine(paths.ContentRoot, "scripts"), "*.txt", SearchOption.TopDirectoryOnly))
        {
            CheckScript(script, faults, scripts);
        }
        foreach (var chain in Sorted(Path.Combine(paths.ContentRoot, "scripts"), "*.chain", SearchOption.TopDirectoryOnly))
        {
            string shown = paths.Display(chain);
            if (YamlText.ReadFile(chain, shown, faults) is { } text)
            {
                ScriptNameCheck.CheckChain(chain, shown, text, faults);
            }
        }
        SceneGraph.Check(data.Project, data.ProjectOk, scenes, faults);
        return faults;
    }

    /// <summary>Every scene file built into the scratch engine: its faults, and what it names.</summary>
    private SortedDictionary<string, SceneLinks> BuildScenes(SceneLoader loader, Engine engine, ContentFaults faults, ScriptNameCheck? scripts = null)
    {
        var scenes = new SortedDictionary<string, SceneLinks>(StringComparer.Ordinal);
        foreach (var file in Sorted(paths.Scenes, "*" + ContentPaths.SceneExtension, SearchOption.TopDirectoryOnly))
        {
            var result = loader.LoadFile(file, engine);
            faults.AddRange(result.Faults);
            scripts?.AddScene(result.Roots, result.Ok);
            NoteInvisibleButtons(paths.Display(file), result.Roots);
            string name = Path.GetFileName(file)[..^ContentPaths.SceneExtension.Length];
            scenes[name] = new SceneLinks(paths.Display(file), loader.LastSceneNames, [.. ComponentTypes(result.Roots)], result.Ok);
        }
        return scenes;
    }

    /// <summary>The scenes in the order a player meets them (from the first scene, nearest first), then the others by name.</summary>
    public IReadOnlyList<string> PlayOrder()
    {
        var data = ContentData.Load(paths.ContentRoot);
        var engine = new Engine(new EngineOptions { GameLog = Log.Silent(), EngineLog = Log.Silent(), Project = data.Project });
        var scenes = BuildScenes(ContentSceneSource.LoaderFor(data, registry), engine, new ContentFaults());
        var order = scenes.ContainsKey(data.Project.FirstScene)
            ? SceneGraph.Reached(data.Project, scenes, SceneGraph.Edges(data.Project, scenes, _ => { })).Where(scenes.ContainsKey).ToList()
            : [];
        order.AddRange(scenes.Keys.Where(n => !order.Contains(n)));
        return order;
    }

    private void CheckScript(string path, ContentFaults faults, ScriptNameCheck names)
    {
        string shown = paths.Display(path);
        var text = YamlText.ReadFile(path, shown, faults);
        if (text != null)
        {
            var commands = ScriptParser.Parse(text, shown, out var errors);
            faults.AddRange(errors);
            names.CheckScript(commands, shown, faults);
        }
    }

    private void NoteInvisibleButtons(string shown, IEnumerable<Scenes.SceneObject> roots)
    {
        foreach (var o in Walk(roots))
        {
            if (o.GetComponent<UI.Button>() != null && o.GetComponent<UI.Image>() is null)
            {
                notes.Add($"{shown}: note: '{o.Path}' is a Button without an Image: an invisible hit area (nothing is drawn for it)");
            }
        }
    }

    private static IEnumerable<Scenes.SceneObject> Walk(IEnumerable<Scenes.SceneObject> roots)
    {
        var stack = new Stack<Scenes.SceneObject>(roots.Reverse());
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.Transform.Children.Count - 1; i >= 0; i--)
            {
                stack.Push(o.Transform.Children[i].Owner);
            }
        }
    }

    private static IEnumerable<Type> ComponentTypes(IEnumerable<Scenes.SceneObject> roots) =>
        Walk(roots).SelectMany(o => o.Components).Select(c => c.GetType()).Distinct();

    /// <summary>The app's --validate: prints each fault and a summary; 0 when clean, 1 on faults.</summary>
    public static int ValidateCommand(string contentRoot, IReadOnlyList<string> files, TextWriter output) =>
        ValidateCommand(contentRoot, files, output, null);

    public static int ValidateCommand(string contentRoot, IReadOnlyList<string> files, TextWriter output, IEnumerable<Assembly>? gameAssemblies)
    {
        if (!Directory.Exists(contentRoot))
        {
            output.WriteLine($"{Printable.Escape(contentRoot)}: no such content folder");
            return 1;
        }
        IReadOnlyList<string> faults;
        IReadOnlyList<string> warnings;
        IReadOnlyList<string> notes;
        try
        {
            var validator = new ContentValidator(contentRoot, ComponentRegistry.FromLoadedAssemblies(gameAssemblies));
            faults = validator.Validate(files);
            warnings = validator.Warnings;
            notes = validator.Notes;
        }
        catch (Exception e)
        {
            // A checker bug must still end in a clear line and a failing exit code.
            output.WriteLine($"validation stopped: {e.GetType().Name}: {Printable.Escape(e.Message)}");
            return 1;
        }
        foreach (var f in faults)
        {
            output.WriteLine(f);
        }
        foreach (var w in warnings)
        {
            output.WriteLine(w);
        }
        foreach (var n in notes)
        {
            output.WriteLine(n);
        }
        string noted = warnings.Count == 0 ? "" : $" ({warnings.Count} warning{(warnings.Count == 1 ? "" : "s")})";
        output.WriteLine((faults.Count == 0 ? "content OK" : $"{faults.Count} fault{(faults.Count == 1 ? "" : "s")}") + noted);
        return faults.Count == 0 ? 0 : 1;
    }

    private string? Locate(string given)
    {
        foreach (var candidate in new[] { given, Path.Combine(Path.GetDirectoryName(paths.ContentRoot) ?? "", given), Path.Combine(paths.ContentRoot, given) })
        {
            if (File.Exists(candidate) || DataFile.Kind(candidate, out _, out var kind) && kind != "a folder")
            {
                return candidate;
            }
        }
        return null;
    }

    private static IEnumerable<string> Sorted(string dir, string pattern, SearchOption option)
    {
        if (!Directory.Exists(dir))
        {
            return [];
        }
        var files = Directory.GetFiles(dir, pattern, option);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
