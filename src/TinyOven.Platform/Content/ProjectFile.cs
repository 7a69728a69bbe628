/*
 * Turns the project's YAML file into one ProjectSettings value, reporting problems to the caller's
 * ContentFaults instead of stopping at the first. Load finds and parses the file, then hands the
 * root node to Read with two callbacks that look scenes up on disk. Read walks the keys, passing
 * list values to Names, Scenes and Unfinished, and puts defaults in place of what came back null
 * or zero. Settings are returned even when faults were added, so a caller must look at the faults
 * to know whether the file was good.
 */
using TinyOven.Platform.Data;
using TinyOven.Platform.Scenes;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Content;

/// <summary>
/// content/project.yaml, the build's project-wide data:
/// <code>
/// sortingLayers: [Background, Default, layer1, UI]   # draw order; "Default" and "layer1" are required
/// tags: [Untagged, MainCamera, Player]               # "Untagged" is required
/// firstScene: Splash                                 # a file content/scenes/Splash.scene.yaml
/// referenceSize: [1920, 1080]                        # the UI canvas in pixels
/// ends: [Eat]                                        # optional: scenes that end a path and lead nowhere
/// unfinished: [Scene2, {Scene5: [Scene6]}]           # optional: scenes named before they are built (and where they will lead)
/// samples: [Demo]                                    # optional: scenes outside the game's paths
/// </code>
/// </summary>
public static class ProjectFile
{
    /// <summary>The settings from the file; what is missing or broken keeps its default, and the faults say why.</summary>
    public static ProjectSettings Load(string contentRoot, ContentFaults faults)
    {
        var paths = new ContentPaths(contentRoot);
        string shown = paths.Display(paths.Project);
        if (!File.Exists(paths.Project))
        {
            faults.Add(shown, 1, "the project file is missing");
            return ProjectSettings.Default;
        }
        var root = YamlText.Load(paths.Project, shown, faults);
        // The plain-name test comes first, so a name written as a path is refused before a file
        // path is built from it. The scene names are passed as a function because they are needed
        // only for the hint on an unknown firstScene.
        return root is null ? ProjectSettings.Default : Read(root, shown, faults, name => SceneFiles.IsPlainName(name) && File.Exists(paths.Scene(name)),
            () => SceneFiles.Names(paths.Scenes));
    }

    private static ProjectSettings Read(YamlNode root, string file, ContentFaults faults, Func<string, bool> sceneExists, Func<IEnumerable<string>> sceneNames)
    {
        if (root is not YamlMappingNode map)
        {
            faults.Add(file, root, "expected a mapping with sortingLayers, tags, firstScene and referenceSize");
            return ProjectSettings.Default;
        }
        // Null means the key was absent or its value was no list, and only then does the default
        // apply. An empty list is not null: "tags: []" yields no tags, plus a fault for the
        // required "Untagged".
        List<string>? layers = null, tags = null;
        List<string> ends = [], unfinished = [], samples = [];
        var leadsTo = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        string? first = null;
        int width = 0, height = 0;
        foreach (var (key, value) in map.Children)
        {
            switch (YamlText.KeyText(key))
            {
                case "sortingLayers":
                    layers = Names(value, file, faults, "sortingLayers", ["Default", "layer1"]);
                    break;
                case "tags":
                    tags = Names(value, file, faults, "tags", ["Untagged"]);
                    break;
                case "firstScene":
                    first = YamlText.Scalar(value);
                    // Only this case clears the name, which leaves FirstScene as "". A path or a
                    // name without a file is a fault too, but the name stays in the settings as
                    // written.
                    if (string.IsNullOrEmpty(first) || value is not YamlScalarNode)
                    {
                        faults.Add(file, value, "firstScene needs a scene name");
                        first = null;
                    }
                    else if (!SceneFiles.IsPlainName(first))
                    {
                        // Tested before the file lookup, which is false for a path as well: the
                        // designer is told to shorten the name, not that a file is missing.
                        faults.Add(file, value, $"firstScene '{first}' is a path; write the scene's name only, as in '{SceneFiles.NameOf(first)}'");
                    }
                    else if (!sceneExists(first))
                    {
                        faults.Add(file, value, $"firstScene '{first}' has no file content/scenes/{first}.scene.yaml{NearestName.Hint(first, sceneNames())}");
                    }
                    break;
                case "referenceSize":
                    if (value is YamlSequenceNode { Children.Count: 2 } seq
                        && Scalars.TryInt(seq[0], out width)
                        && Scalars.TryInt(seq[1], out height)
                        && width > 0 && height > 0 && width <= 16384 && height <= 16384)
                    {
                        break;
                    }
                    faults.Add(file, value, "referenceSize needs [width, height] in whole pixels from 1 to 16384");
                    break;
                case "ends":
                    ends = Scenes(value, file, faults, "ends", sceneExists, mustExist: true);
                    break;
                case "samples":
                    samples = Scenes(value, file, faults, "samples", sceneExists, mustExist: true);
                    break;
                case "unfinished":
                    unfinished = Unfinished(value, file, faults, leadsTo);
                    break;
                default:
                    faults.Add(file, key, $"unknown key {YamlText.Describe(key)} in the project file (sortingLayers, tags, firstScene, referenceSize, ends, unfinished, samples)");
                    break;
            }
        }
        foreach (var (name, seen) in new[] { ("sortingLayers", layers != null), ("tags", tags != null), ("firstScene", first != null), ("referenceSize", width > 0) })
        {
            // A key that is present but unusable got its own fault in the loop above, so only a
            // key that is absent altogether is reported here. The lookup by a new node works
            // because YAML scalar nodes compare by value.
            if (!seen && !map.Children.ContainsKey(new YamlScalarNode(name)))
            {
                faults.Add(file, map, $"the project file needs {name}");
            }
        }
        // UnfinishedLeadsTo is the dictionary that Unfinished filled while the keys were read; it
        // stays empty when no entry names its next scenes.
        return new ProjectSettings
        {
            SortingLayers = layers ?? ["Default", "layer1"],
            Tags = tags ?? ["Untagged"],
            FirstScene = first ?? "",
            ReferenceWidth = width > 0 ? width : 1920,
            ReferenceHeight = height > 0 ? height : 1080,
            Ends = ends,
            Unfinished = unfinished,
            UnfinishedLeadsTo = leadsTo,
            Samples = samples,
        };
    }

    /// <summary>Names, or <c>Name: [Next, ...]</c> for an unfinished scene whose way on is already known.</summary>
    private static List<string> Unfinished(YamlNode value, string file, ContentFaults faults, Dictionary<string, IReadOnlyList<string>> leadsTo)
    {
        if (YamlText.IsNull(value))
        {
            return [];
        }
        if (value is not YamlSequenceNode seq)
        {
            faults.Add(file, value, "unfinished needs a list of scene names (or Name: [next scenes])");
            return [];
        }
        var names = new List<string>();
        foreach (var item in seq)
        {
            // For {Scene5: [Scene6]}, "Scene5" joins the names and leadsTo["Scene5"] becomes
            // ["Scene6"]. Neither is looked up on disk, since these scenes may be named before
            // they are built. If the value is no list, Names reports it and the scene leads to an
            // empty list.
            if (item is YamlMappingNode { Children.Count: 1 } one && YamlText.KeyText(one.Children.Keys.First()) is { Length: > 0 } name)
            {
                names.Add(name);
                leadsTo[name] = Names(one.Children.Values.First(), file, faults, $"unfinished: {name}", []) ?? [];
            }
            else if (YamlText.Scalar(item) is { Length: > 0 } plain && item is YamlScalarNode)
            {
                names.Add(plain);
            }
            else
            {
                faults.Add(file, item, $"unfinished: expected a scene name or Name: [next scenes], got {YamlText.Describe(item)}");
            }
        }
        return names;
    }

    private static List<string> Scenes(YamlNode value, string file, ContentFaults faults, string what, Func<string, bool> sceneExists, bool mustExist)
    {
        // An empty list may be written as nothing at all ("ends:"), ready for names one a line.
        var names = YamlText.IsNull(value) ? [] : Names(value, file, faults, what, []) ?? [];
        // Goes over the nodes again rather than the names, so that each fault lands on its own
        // entry's line. A name without a file is reported but stays in the result.
        if (mustExist && value is YamlSequenceNode seq)
        {
            foreach (var item in seq)
            {
                // Entries that give no text are passed over here, as Names has already reported
                // them.
                if (YamlText.Scalar(item) is { Length: > 0 } name && !sceneExists(name))
                {
                    faults.Add(file, item, $"{what}: '{name}' has no file content/scenes/{name}.scene.yaml");
                }
            }
        }
        return names;
    }

    /// <summary>
    /// Returns null only when the value is no list; otherwise the usable names in file order, which
    /// matters for sortingLayers because it is the draw order. Broken and repeated entries are
    /// reported and left out. For tags [Player, Player] the result is [Player], with one fault for
    /// the repeat and one for the missing "Untagged".
    /// </summary>
    private static List<string>? Names(YamlNode value, string file, ContentFaults faults, string what, string[] required)
    {
        if (value is not YamlSequenceNode seq)
        {
            faults.Add(file, value, $"{what} needs a list of names");
            return null;
        }
        var names = new List<string>();
        foreach (var item in seq)
        {
            var s = YamlText.Scalar(item);
            if (string.IsNullOrEmpty(s) || item is not YamlScalarNode)
            {
                faults.Add(file, item, $"{what}: expected a name, got {YamlText.Describe(item)}");
                continue;
            }
            if (names.Contains(s))
            {
                faults.Add(file, item, $"{what}: '{s}' is listed twice");
                continue;
            }
            names.Add(s);
        }
        // A missing required name is reported at the whole value but not added, so callers cannot
        // count on it being in the result.
        foreach (var r in required)
        {
            if (!names.Contains(r))
            {
                faults.Add(file, value, $"{what} must include \"{r}\"");
            }
        }
        return names;
    }
}
