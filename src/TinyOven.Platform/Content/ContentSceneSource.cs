using TinyOven.Platform.Animation;
using TinyOven.Platform.Data;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Content;

/// <summary>The scenes of content/scenes/NAME.scene.yaml, by NAME (exact case), built by a <see cref="SceneLoader"/>.</summary>
public sealed class ContentSceneSource : ISceneSource
{
    private readonly HashSet<string> names = new(StringComparer.Ordinal);

    /// <summary>
    /// Without a catalogue or project, they are read from the content folder, so ids, tags and sorting
    /// layers are checked; a broken project file leaves the defaults (the validator reports it).
    /// </summary>
    public ContentSceneSource(string contentRoot, ComponentRegistry? registry = null, AssetCatalog? catalog = null, ProjectSettings? project = null)
    {
        var paths = new ContentPaths(contentRoot);
        project ??= File.Exists(paths.Project) ? ProjectFile.Load(contentRoot, new ContentFaults()) : null;
        Loader = new SceneLoader(contentRoot, registry ?? ComponentRegistry.FromLoadedAssemblies(), catalog ?? AssetCatalog.Load(contentRoot), project)
        {
            Animations = AnimationLibrary.Load(contentRoot).Library,
        };
        Rescan();
    }

    /// <summary>The scenes as the loader reads them: the game passes one built from <see cref="ContentData"/>.</summary>
    public ContentSceneSource(SceneLoader loader)
    {
        Loader = loader;
        Rescan();
    }

    /// <summary>
    /// The loader the game and the validator share: a broken project file leaves tags and sorting layers
    /// unchecked (its own fault says why), rather than one fault per object.
    /// </summary>
    public static SceneLoader LoaderFor(ContentData data, ComponentRegistry registry) =>
        new(data.Paths.ContentRoot, registry, data.Catalog, data.ProjectOk ? data.Project : null) { Animations = data.Animations };

    /// <summary>Replaced by a live reload once the new content has been read without faults.</summary>
    public SceneLoader Loader { get; set; }

    public IReadOnlyCollection<string> SceneNames => names;

    public bool Has(string name)
    {
        if (names.Contains(name))
        {
            return true;
        }
        // A scene written while the game runs (a designer's edit) is found on the next ask.
        Rescan();
        return names.Contains(name);
    }

    public SceneBuildResult Build(string name, Engine engine) => Loader.LoadFile(Loader.Paths.Scene(name), engine);

    private void Rescan()
    {
        names.Clear();
        if (!Directory.Exists(Loader.Paths.Scenes))
        {
            return;
        }
        foreach (var file in Directory.EnumerateFiles(Loader.Paths.Scenes, "*" + ContentPaths.SceneExtension))
        {
            var n = Path.GetFileName(file);
            names.Add(n[..^ContentPaths.SceneExtension.Length]);
        }
    }
}
