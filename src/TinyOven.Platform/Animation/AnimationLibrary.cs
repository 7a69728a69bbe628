using TinyOven.Platform.Data;

namespace TinyOven.Platform.Animation;

/// <summary>
/// The animator controllers of the build, by id, read from content/animations/*.yaml (the format is
/// <see cref="AnimationFileReader"/>'s). Faults come back as "file:line: message" lines; the rest of a
/// file still loads.
/// </summary>
public sealed class AnimationLibrary
{
    private readonly Dictionary<string, AnimationController> controllers = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, AnimationController> Controllers => controllers;

    public AnimationController? Controller(string id) => controllers.GetValueOrDefault(id);

    /// <summary>Every *.yaml file of &lt;contentRoot&gt;/animations, in name order; no folder means no controllers.</summary>
    public static (AnimationLibrary Library, IReadOnlyList<string> Faults) Load(string contentRoot)
    {
        var library = new AnimationLibrary();
        var faults = new ContentFaults();
        var shown = (string path) => Path.GetRelativePath(contentRoot, path).Replace('\\', '/');
        foreach (var (file, text) in DefinitionFiles.Folder(Path.Combine(contentRoot, "animations"), shown, faults))
        {
            library.Add(file, text, faults);
        }
        return (library, faults);
    }

    /// <summary>Adds the controllers of one file's text; <paramref name="file"/> names it in faults.</summary>
    public void Add(string file, string text, ContentFaults faults) =>
        new AnimationFileReader(new YamlFields(file, faults)).Read(text, controllers);

    /// <summary>What <see cref="AnimationTargets.Check"/> finds wrong with an animator of <paramref name="controller"/>.</summary>
    public IEnumerable<string> CheckEvents(string controller, Func<string, Type[]?> componentTypesOfPath) =>
        controllers.TryGetValue(controller, out var c)
            ? AnimationTargets.Check(c, componentTypesOfPath)
            : [$"unknown animation controller '{controller}'"];
}
