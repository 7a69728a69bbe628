using TinyOven.Platform.Animation;
using TinyOven.Platform.Data;
using TinyOven.Platform.Scenes;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Content;

/// <summary>
/// Reads scene files (content/scenes/NAME.scene.yaml) and templates (content/templates/ID.yaml).
///
/// A scene file is a mapping with one key, <c>objects:</c>, a list of root objects. An object:
/// <code>
/// - name: Bowl                  # required; siblings need distinct names, so every object has one path
///   tag: Player                 # one of the project's tags; default Untagged
///   active: false               # default true
///   position: [0, -1.5]         # [x, y] or [x, y, z], local to the parent
///   rotation: 15                # degrees about z, or [x, y, z]
///   scale: [1.2, 1.2]           # a number, [x, y] (z = 1) or [x, y, z]
///   components:
///     - type: SpriteRenderer    # engine classes by class name, game classes by full name ("Drag", "pizza.Drag")
///       enabled: false          # reserved key: the component starts disabled
///       sprite: bowl            # public fields by their exact names
///   children: [ ...objects... ]
/// </code>
/// Field values: string, int, float, bool, enum member name, Vector2 [x, y], Vector3 [x, y(, z)], colour
/// ("#RRGGBB", "#RRGGBBAA" — quoted, since # starts a YAML comment — or [r, g, b(, a)] from 0 to 1), lists of
/// any of these, a sprite by its id, a plain data class as a mapping of its fields, ~ for nothing.
/// References: an object by path from the scene's root ("Bowl/Batter"), or relative to the nearest template
/// instance ("./Hand"; "." is the instance itself); a component by the path of its object, the type coming
/// from the field ("Bowl/Batter"), or "path:TypeName" when the field's type is a base class. Sound clips,
/// animation controllers and particle presets are string ids checked against the asset catalogue.
/// Button handlers (Button.onClick) are mappings:
/// <c>{target: Panel, component: MainMenu, method: nxt_fun, argument: 2}</c>, the method bound as
/// <see cref="Scenes.MethodBinder"/> binds every call by name; <c>{target: Panel, method: SetActive, argument: false}</c>
/// needs no component.
///
/// A template instance replaces name and components with <c>template: ID</c>, the object tree of
/// content/templates/ID.yaml (one object, written as above, which may itself use templates):
/// <code>
/// - template: ingredient        # required
///   name: Butter                # default: the template root's name; tag, active and the transform as above
///   position: [2, 0]
///   set:                        # overrides, keyed "[ChildPath:]Type.field" or "[ChildPath:]property"
///     SpriteRenderer.sprite: butter          # a field of a component on the instance root
///     Hand:SpriteRenderer.sortingOrder: 5    # on the child "Hand" (a path below the instance root)
///     Hand/Tip:BoxCollider.enabled: false    # enabled is settable like a field
///     Hint:active: false                     # an object property: active, tag, position, rotation, scale
///   components: [ ... ]          # added to the instance root
///   children: [ ... ]            # added under the instance root
/// </code>
/// An override replaces the template's value of that field; its references and line numbers are the
/// scene file's, with "./" meaning the instance. Loading builds every object and component first (staged,
/// not live) and binds fields second, so references may point anywhere in the scene. Every fault is
/// collected; a scene with faults is refused whole.
/// </summary>
public sealed class SceneLoader
{
    private readonly Dictionary<string, TemplateFile> templates = new(StringComparer.Ordinal);

    public SceneLoader(string contentRoot, ComponentRegistry registry, AssetCatalog? catalog = null, ProjectSettings? project = null)
    {
        Paths = new ContentPaths(contentRoot);
        Registry = registry;
        Catalog = catalog;
        Project = project;
    }

    public ComponentRegistry Registry { get; }

    /// <summary>Sprite, sound, controller and preset ids are checked against it; without one, any id goes and sprites are placeholders.</summary>
    public AssetCatalog? Catalog { get; }

    /// <summary>Tags and sorting layers are checked against it when given.</summary>
    public ProjectSettings? Project { get; }

    /// <summary>
    /// When given, each animator's controller is checked against the objects it drives (event methods,
    /// track targets), and its event methods count as bound for the components' list-length rules.
    /// </summary>
    public AnimationLibrary? Animations { get; set; }

    internal ContentPaths Paths { get; }

    /// <summary>The scene names held by the scene built last (the validator's cross-file checks read them).</summary>
    public IReadOnlyList<SceneNameUse> LastSceneNames { get; private set; } = [];

    public string ContentRoot => Paths.ContentRoot;

    /// <summary>Where the objects of the scene built last without faults take their places from (tools that write them back).</summary>
    public SceneSources? LastSources { get; private set; }

    /// <summary>Builds a scene file's objects, staged; on any fault, no roots and every fault.</summary>
    public SceneBuildResult LoadFile(string path, Engine engine)
    {
        var faults = new ContentFaults();
        var root = YamlText.Load(path, Paths.Display(path), faults);
        return Finish(root, Paths.Display(path), engine, faults);
    }

    /// <summary>Builds scene text as if it were the file named <paramref name="file"/> (tests, tools).</summary>
    public SceneBuildResult LoadText(string text, string file, Engine engine)
    {
        var faults = new ContentFaults();
        var root = YamlText.Parse(text, file, faults);
        return Finish(root, file, engine, faults);
    }

    private SceneBuildResult Finish(YamlNode? root, string file, Engine engine, ContentFaults faults)
    {
        var result = new SceneBuildResult();
        LastSceneNames = [];
        if (root != null)
        {
            var build = new SceneBuild(this, engine, faults, checkSceneWide: true);
            build.BuildScene(root, file);
            if (faults.Count == 0)
            {
                result.Roots.AddRange(build.Roots);
            }
            LastSceneNames = build.SceneNamesUsed;
            LastSources = faults.Count == 0 ? build.Sources : null;
        }
        result.Faults.AddRange(faults.Lines);
        return result;
    }

    /// <summary>Checks a template on its own: its types, fields and values, and its references inside the template.</summary>
    internal void CheckTemplate(string path, Engine engine, ContentFaults faults)
    {
        string id = TemplateId(path);
        var build = new SceneBuild(this, engine, faults, checkSceneWide: false);
        build.BuildStandaloneTemplate(id);
    }

    internal string TemplateId(string path) =>
        Path.GetRelativePath(Paths.Templates, Path.GetFullPath(path)).Replace('\\', '/')[..^".yaml".Length];

    /// <summary>A template's parsed tree, cached until the file changes; null when there is no such file.</summary>
    internal TemplateFile? Template(string id)
    {
        if (id.Length == 0 || id.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(id))
        {
            return null;
        }
        string path = Paths.Template(id);
        if (!File.Exists(path))
        {
            return null;
        }
        var stamp = File.GetLastWriteTimeUtc(path);
        if (templates.TryGetValue(id, out var cached) && cached.Stamp == stamp)
        {
            return cached;
        }
        var faults = new ContentFaults();
        string shown = Paths.Display(path);
        var root = YamlText.Load(path, shown, faults);
        var t = new TemplateFile(id, shown, root, faults.Lines, stamp);
        templates[id] = t;
        return t;
    }
}

internal sealed record TemplateFile(string Id, string File, YamlNode? Root, IReadOnlyList<string> Faults, DateTime Stamp);
