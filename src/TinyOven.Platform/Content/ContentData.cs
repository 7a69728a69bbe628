using TinyOven.Platform.Ads;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Feel;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Web;

namespace TinyOven.Platform.Content;

/// <summary>
/// Everything the start reads before the first scene: the project file, the asset catalogue, the
/// animation controllers, particle presets, sounds, the ads file, the play feel and the outside links. The game and the validator both
/// read content through this one class, so they report the same faults, with the same file names.
/// </summary>
public sealed class ContentData
{
    private readonly ContentFaults faults = new();

    private ContentData(string contentRoot)
    {
        Paths = new ContentPaths(contentRoot);
    }

    public ProjectSettings Project { get; private set; } = ProjectSettings.Default;

    /// <summary>False when the project file had faults; tags and sorting layers then go unchecked (one fault, not one per scene).</summary>
    public bool ProjectOk { get; private set; }

    public AssetCatalog Catalog { get; private set; } = AssetCatalog.Empty;

    public AnimationLibrary Animations { get; } = new();

    public Dictionary<string, ParticlePreset> Particles { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, SoundDefinition> Sounds { get; } = new(StringComparer.Ordinal);

    /// <summary>The ad settings, or null when the file is missing or has faults (the game then runs without ads).</summary>
    public AdSettings? Ads { get; private set; }

    /// <summary>Why there are no ads, when there is no ads file (a note, not a fault).</summary>
    public string? AdsNote { get; private set; }

    /// <summary>How the engine answers touches (content/feel.yaml; the defaults when there is none).</summary>
    public PlayFeelSettings Feel { get; private set; } = null!;

    /// <summary>The outside links of the build (content/links.yaml), http and https only.</summary>
    public OutsideLinks Links { get; private set; } = null!;

    /// <summary>Every fault, as "file:line: message", in the order the start reads the files.</summary>
    public IReadOnlyList<string> Faults => faults;

    internal ContentPaths Paths { get; }

    /// <summary>How a content file is named in a fault, the same at start as in the validator.</summary>
    public string Display(string path) => Paths.Display(path);

    /// <param name="keepArt">Keep the drawings' texts in <see cref="AssetCatalog.Art"/>, for a window to draw without reading them again.</param>
    public static ContentData Load(string contentRoot, Func<string, string?>? environment = null, bool keepArt = false)
    {
        var data = new ContentData(contentRoot);
        data.Read(environment, keepArt);
        return data;
    }

    /// <summary>The folders and files read here, relative to the content folder: what a change on disk may touch.</summary>
    public static readonly string[] DataFolders = ["art", "animations", "particles", "sounds"];

    private void Read(Func<string, string?>? environment, bool keepArt)
    {
        using var once = YamlText.ShareParses();
        var projectFaults = new ContentFaults();
        Project = ProjectFile.Load(Paths.ContentRoot, projectFaults);
        ProjectOk = projectFaults.Count == 0;
        faults.AddRange(projectFaults);

        // Each file of ids is read once: the catalogue takes its ids, the readers below its bodies.
        var definitions = new Dictionary<string, IReadOnlyList<FileText>>(StringComparer.Ordinal);
        IReadOnlyList<FileText> Files(string folder) =>
            definitions.TryGetValue(folder, out var read) ? read : definitions[folder] = DefinitionFiles.ReadAll(Path.Combine(Paths.ContentRoot, folder), Paths.Display);
        Catalog = AssetCatalog.Load(Paths, Files, keepArt);
        faults.AddRange(Catalog.Faults);

        foreach (var (file, text) in Texts(Files("animations")))
        {
            Animations.Add(file, text, faults);
        }
        // An id declared in two files is the catalogue's fault (it names both files); the first one counts.
        foreach (var (file, text) in Texts(Files("particles")))
        {
            var one = new Dictionary<string, ParticlePreset>(StringComparer.Ordinal);
            ParticleLoader.LoadText(file, text, one, faults);
            Merge(one, Particles);
        }
        foreach (var (file, text) in Texts(Files("sounds")))
        {
            var one = new Dictionary<string, SoundDefinition>(StringComparer.Ordinal);
            SoundLoader.LoadText(file, text, one, faults);
            Merge(one, Sounds);
        }

        AssetReferences.Check(Catalog, Animations, Particles, faults);
        ReadFeel();
        string links = Path.Combine(Paths.ContentRoot, OutsideLinks.FileName);
        Links = OutsideLinks.Load(links, Paths.Display(links), faults);

        string ads = Path.Combine(Paths.ContentRoot, "ads.yaml");
        if (!DataFile.Kind(ads, out _, out _))
        {
            AdsNote = $"{Paths.Display(ads)}: not found; the game runs without ads";
            return;
        }
        try
        {
            Ads = AdSettings.Load(ads, Paths.Display(ads), environment);
        }
        catch (AdSettingsException e)
        {
            faults.AddRange(e.Faults);
        }
    }

    /// <summary>The play feel names a clip and a sprite that every scene relies on.</summary>
    private void ReadFeel()
    {
        string path = Path.Combine(Paths.ContentRoot, "feel.yaml");
        string shown = Paths.Display(path);
        Feel = PlayFeelSettings.Load(path, shown, faults);
        if (!File.Exists(path))
        {
            return;
        }
        foreach (var (clip, field) in new[] { (Feel.NopeSound, "nope_sound"), (Feel.CloseSound, "close_sound") })
        {
            if (!Catalog.Has(AssetKind.Sound, clip))
            {
                faults.Add(shown, 1, $"unknown sound clip '{clip}' for {field}");
            }
        }
        if (Catalog.Sprite(Feel.HintSprite) is null)
        {
            faults.Add(shown, 1, $"unknown sprite '{Feel.HintSprite}' for hint_sprite");
        }
    }

    private static void Merge<T>(Dictionary<string, T> from, Dictionary<string, T> into)
    {
        foreach (var (id, value) in from)
        {
            into.TryAdd(id, value);
        }
    }

    /// <summary>The text of each file that could be read; an unreadable one is a fault (the catalogue's already, so listed once).</summary>
    private IEnumerable<(string file, string text)> Texts(IReadOnlyList<FileText> files)
    {
        foreach (var file in files)
        {
            if (file.TextOrFault(faults) is { } text)
            {
                yield return (file.Shown, text);
            }
        }
    }
}
