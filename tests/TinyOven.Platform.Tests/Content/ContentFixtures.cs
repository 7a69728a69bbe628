/*
 * Gives the content tests a throwaway content folder and a set of components whose fields, methods
 * and list rules exercise the scene loader. A test creates TempContent, overwrites or adds files
 * with Write, then calls Build or Loader, which read the folder as it stands at that moment;
 * disposing deletes it. The components are found by type name through Registry, and the fault
 * tests quote their names, so renaming one here breaks expected messages there.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using TinyOven.Platform.Content;
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Tests.Content;

/// <summary>A content folder in a temp directory with a project, two sprites, two sounds and whatever a test writes.</summary>
internal sealed class TempContent : IDisposable
{
    public const string Project = """
        sortingLayers: [Background, Default, layer1, UI]
        tags: [Untagged, MainCamera, Player]
        firstScene: T
        referenceSize: [1920, 1080]
        ends: [T]
        """;

    public static readonly ComponentRegistry Registry = ComponentRegistry.Of(typeof(TempContent).Assembly);

    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "tinyoven-content-" + Guid.NewGuid().ToString("N")[..10]);
        // Faults are quoted with paths that begin with content/, the name this folder has under
        // Root.
        ContentRoot = Path.Combine(Root, "content");
        Write("project.yaml", Project);
        Write("art/shapes/wide.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="200px" height="100"><rect width="200" height="100"/></svg>""");
        Write("art/boxed.svg", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 64 32" width="100%"><rect width="64" height="32"/></svg>""");
        Write("sounds/fx.yaml", "pop: {}\nding: {}\n");
        Write("scenes/T.scene.yaml", "objects: []\n");
    }

    public string Root { get; }

    public string ContentRoot { get; }

    public string Write(string relative, string text)
    {
        var path = Path.Combine(ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Catalogue and project are read anew on each call, so write art, sounds and project changes
    /// first. Project faults go to a list that is dropped; a test that wants them calls
    /// ProjectFile.Load itself.
    /// </summary>
    public SceneLoader Loader() =>
        new(ContentRoot, Registry, AssetCatalog.Load(ContentRoot), ProjectFile.Load(ContentRoot, new ContentFaults()));

    /// <summary>Writes the scene as content/scenes/T.scene.yaml and builds it, staged.</summary>
    public SceneBuildResult Build(string scene, Engine? engine = null)
    {
        var path = Write("scenes/T.scene.yaml", scene);
        return Loader().LoadFile(path, engine ?? NewEngine());
    }

    public static Engine NewEngine() => new(new EngineOptions { GameLog = Log.Silent(), EngineLog = Log.Silent() });

    public void Dispose()
    {
        try
        {
            // An IOException, for example from a file still held open, leaves the folder behind
            // instead of failing the test. A folder that is already gone raises one as well.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The compiler fills in the caller's source path, so leave the argument out. The search climbs
    /// from that file's folder to the first ancestor holding content/project.yaml, which makes it
    /// independent of the working directory but needs the sources to be where they were compiled.
    /// </summary>
    public static string RepoContent([CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "project.yaml")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("no content/project.yaml above " + here);
    }
}

public enum Flavour
{
    /// <summary>
    /// A bad value is answered with these names in this order, so a change here alters an expected
    /// fault.
    /// </summary>
    Vanilla,
    Strawberry,
}

public sealed class Cake
{
    public string ID = "";
    public SceneObject? cakeLocked;
    public int price;
}

/// <summary>One field of every kind that scene files can set.</summary>
public sealed class Probe : Component
{
    public string text = "";
    public int count;
    public float speed;
    public double ratio;
    public bool flag;
    public Flavour flavour;
    public Vector2 v2;
    public Vector3 v3;
    public Colour tint;
    public List<int> ints = [];
    public List<string> names = [];
    public List<Vector2> points = [];
    public Sprite? picture;
    public List<Sprite> pictures = [];
    public SceneObject? target;
    public Transform? anchor;
    public SpriteRenderer? renderer;
    public UIElement? element;
    public List<SceneObject> objects = [];
    public Cake[] cakes = [];
    public readonly List<int> fixedList = [];

    [AssetId(AssetKind.Sound)]
    public string sound = "";

    [SortingLayer]
    public string? layername;

    public void Pour()
    {
    }

    public void Add(int n) => count += n;

    public void Say(string s) => text = s;

    public void Toggle(bool b) => flag = b;

    /// <summary>
    /// Two parameters make this unfit as a button handler, while Pour, Add, Say and Toggle take
    /// none or one.
    /// </summary>
    public void Two(int a, int b) => count = a + b;
}

/// <summary>States list lengths the way a game component does: by attribute, and by its own check.</summary>
public sealed class Bowl : Component, IContentCheck
{
    /// <summary>
    /// When can name a method: the rule applies once a button or an animation event binds jug_fun.
    /// Binding bake leaves it asleep.
    /// </summary>
    [MinCount(3, When = "jug_fun")]
    public List<SceneObject> listofthings = [];

    /// <summary>
    /// Starts with two elements, so a Bowl that does not write this field meets its own rule.
    /// </summary>
    [MinCount(2)]
    public List<int> always = [0, 0];

    public bool strict;

    /// <summary>
    /// Here When names a bool field, and the rule applies while it is true.
    /// </summary>
    [MinCount(1, When = "strict")]
    public List<int> strictList = [];

    public int max = 10;

    public void jug_fun()
    {
    }

    public void bake()
    {
    }

    public void CheckContent(ContentCheck check)
    {
        if (max < 0)
        {
            check.Fault("max", "max must not be negative");
        }
    }
}

/// <summary>States what it reads side by side and by position, the other kinds of list rule.</summary>
public sealed class Tray : Component
{
    public List<SceneObject> cups = [];

    /// <summary>
    /// A lower bound only: two labels for one cup pass, one label for two cups does not.
    /// SameCountAs below wants equal counts.
    /// </summary>
    [OnePer(nameof(cups))]
    public List<string> labels = [];

    public List<int> choices = [];

    [SameCountAs(nameof(choices))]
    public List<int> prices = [];

    [MinCount(2, OrEmpty = true)]
    public List<int> pair = [];

    /// <summary>
    /// Rules by position: element 0 must be set, elements 1 and 2 must have a SpriteRenderer.
    /// Positions beyond the list's end are not reported.
    /// </summary>
    [SetAt(0)]
    [HoldsAt(typeof(SpriteRenderer), 1, 2)]
    public List<SceneObject?> slots = [];

    [EachHolds(typeof(SpriteRenderer))]
    public List<SceneObject?> shown = [];

    public SceneObject? lid;

    [MinCount(1, When = nameof(lid))]
    public List<int> lidMarks = [];
}

/// <summary>A rule that names a list the component does not have.</summary>
public sealed class Misnamed : Component
{
    /// <summary>
    /// The name must not match a field, since the Misnamed case expects a fault that quotes 'cup'.
    /// </summary>
    [OnePer("cup")]
    public List<int> labels = [];
}

/// <summary>Records what its references held when the engine first reached it.</summary>
public sealed class Witness : Component
{
    public SceneObject? other;
    public string seenAtAwake = "";
    public int starts;

    /// <summary>
    /// Keeps the name as it was at Awake, so a reference filled in later still shows as "(null)".
    /// </summary>
    protected internal override void Awake() => seenAtAwake = other?.Name ?? "(null)";

    protected internal override void Start() => starts++;
}

public static class TwinA
{
    /// <summary>
    /// Shares its short name with the class nested in TwinB, so only the enclosing class tells the
    /// two apart.
    /// </summary>
    public sealed class Twin : Component
    {
    }
}

public static class TwinB
{
    public sealed class Twin : Component
    {
    }
}
