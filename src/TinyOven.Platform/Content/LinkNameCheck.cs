using TinyOven.Platform.Data;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Web;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Content;

/// <summary>
/// Each name in content/links.yaml must be one the game's code opens: the code opens links by name, so a
/// misspelt name in the file leaves its button opening nothing, without a word until it is pressed.
/// </summary>
internal static class LinkNameCheck
{
    public static void Check(string linksPath, string shown, ComponentRegistry registry, ContentFaults faults)
    {
        if (!File.Exists(linksPath))
        {
            return;
        }
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in registry.Types)
        {
            if (type.Assembly != typeof(Component).Assembly)
            {
                known.UnionWith(SceneGraph.CodeLiterals(type));
            }
        }
        // A build whose code cannot be read (compiled ahead, without its method bodies) has no names to check against.
        if (known.Count == 0)
        {
            return;
        }
        // The file's own faults are the links reader's; this only looks at the names.
        if (YamlText.Load(linksPath, shown, new ContentFaults()) is not YamlMappingNode map)
        {
            return;
        }
        foreach (var key in map.Children.Keys)
        {
            if (YamlText.KeyText(key) is { Length: > 0 } name && !known.Contains(name))
            {
                string near = NearestName.Find(name, known) is { } n ? $"did you mean '{n}'? " : "";
                faults.Add(shown, key, $"link '{name}' is opened by nothing in the game ({near}its buttons open links by their names in the code)");
            }
        }
    }

    public static void Check(ContentPaths paths, ComponentRegistry registry, ContentFaults faults)
    {
        string path = Path.Combine(paths.ContentRoot, OutsideLinks.FileName);
        Check(path, paths.Display(path), registry, faults);
    }
}
