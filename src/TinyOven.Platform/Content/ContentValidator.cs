using System.Reflection;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Runtime;

namespace TinyOven.Platform.Content;

/// <summary>
/// Checks content without running it: the project file, every scene (with the templates it uses), every
/// template on its own, and the asset catalogue's files. Scenes are built into a scratch engine that
/// never commits them, so no component entry point runs.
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

    /// <summary>
    /// Every fault of the named files (paths as given on a command line: absolute, from the working folder,
    /// the repository root or the content folder), or of all content when none is named.
    /// </summary>
    public IReadOnlyList<string> Validate(IReadOnlyList<string> files)
    {
        var faults = new ContentFaults();
        var project = ProjectFile.Load(paths.ContentRoot, faults);
        // A broken project file is one fault, not one per tag in every scene: tags and layers go unchecked then.
        bool projectOk = faults.Count == 0;
        var catalog = AssetCatalog.Load(paths.ContentRoot);
        var loader = new SceneLoader(paths.ContentRoot, registry, catalog, projectOk ? project : null) { Animations = AnimationLibrary.Load(paths.ContentRoot).Library };
        var engine = new Engine(new EngineOptions { GameLog = Log.Silent(), EngineLog = Log.Silent(), Project = project });
        var feelFaults = new List<string>();
        string feelPath = Path.Combine(paths.ContentRoot, "feel.yaml");
        string feelShown = paths.Display(feelPath);
        var feel = Feel.PlayFeelSettings.Load(feelPath, feelShown, feelFaults);
        if (File.Exists(feelPath))
        {
            // The play feel names a clip and a sprite that every scene relies on.
            if (!catalog.Has(AssetKind.Sound, feel.NopeSound))
            {
                feelFaults.Add($"{feelShown}:1: unknown sound clip '{feel.NopeSound}' for nope_sound");
            }
            if (catalog.Sprite(feel.HintSprite) is null)
            {
                feelFaults.Add($"{feelShown}:1: unknown sprite '{feel.HintSprite}' for hint_sprite");
            }
        }
        if (files.Count == 0)
        {
            faults.AddRange(catalog.Faults);
            faults.AddRange(feelFaults);
            foreach (var scene in Sorted(paths.Scenes, "*" + ContentPaths.SceneExtension, SearchOption.TopDirectoryOnly))
            {
                faults.AddRange(loader.LoadFile(scene, engine).Faults);
            }
            foreach (var template in Sorted(paths.Templates, "*.yaml", SearchOption.AllDirectories))
            {
                loader.CheckTemplate(template, engine, faults);
            }
            return faults.Lines;
        }
        // Only the named files' faults count; the project file is read above for tags and layers.
        var named = new ContentFaults();
        foreach (var given in files)
        {
            string? path = Locate(given);
            if (path is null)
            {
                named.Add(given, 1, "no such file");
                continue;
            }
            string shown = paths.Display(path);
            string full = Path.GetFullPath(path);
            if (full == paths.Project)
            {
                named.AddRange(faults.Lines.Where(f => f.StartsWith(shown + ":", StringComparison.Ordinal)));
            }
            else if (full.EndsWith(ContentPaths.SceneExtension, StringComparison.Ordinal))
            {
                named.AddRange(loader.LoadFile(full, engine).Faults);
            }
            else if (full.StartsWith(paths.Templates + Path.DirectorySeparatorChar, StringComparison.Ordinal) && full.EndsWith(".yaml", StringComparison.Ordinal))
            {
                loader.CheckTemplate(full, engine, named);
            }
            else
            {
                // Catalogue files (art, sounds, animations, particles) are read as a whole; keep this file's faults.
                named.AddRange(catalog.Faults.Where(f => f.StartsWith(shown + ":", StringComparison.Ordinal)));
                named.AddRange(feelFaults.Where(f => f.StartsWith(shown + ":", StringComparison.Ordinal)));
            }
        }
        return named.Lines;
    }

    /// <summary>The app's --validate: prints each fault and a summary; 0 when clean, 1 on faults.</summary>
    public static int ValidateCommand(string contentRoot, IReadOnlyList<string> files, TextWriter output) =>
        ValidateCommand(contentRoot, files, output, null);

    public static int ValidateCommand(string contentRoot, IReadOnlyList<string> files, TextWriter output, IEnumerable<Assembly>? gameAssemblies)
    {
        if (!Directory.Exists(contentRoot))
        {
            output.WriteLine($"{contentRoot}: no such content folder");
            return 1;
        }
        IReadOnlyList<string> faults;
        try
        {
            faults = new ContentValidator(contentRoot, ComponentRegistry.FromLoadedAssemblies(gameAssemblies)).Validate(files);
        }
        catch (Exception e)
        {
            // A checker bug must still end in a clear line and a failing exit code.
            output.WriteLine($"validation stopped: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        foreach (var f in faults)
        {
            output.WriteLine(f);
        }
        output.WriteLine(faults.Count == 0 ? "content OK" : $"{faults.Count} fault{(faults.Count == 1 ? "" : "s")}");
        return faults.Count == 0 ? 0 : 1;
    }

    private string? Locate(string given)
    {
        foreach (var candidate in new[] { given, Path.Combine(Path.GetDirectoryName(paths.ContentRoot) ?? "", given), Path.Combine(paths.ContentRoot, given) })
        {
            if (File.Exists(candidate))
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
