using TinyOven.Platform.Scenes;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Content;

/// <summary>Where a value starts in a content file (the reader marks no ends: <see cref="PlaceEdits.End"/> finds them in the text).</summary>
/// <param name="File">The file as faults name it (from the folder above content/).</param>
/// <param name="Line">1-based line of the value's start.</param>
/// <param name="Start">Offset of the value's first character in the file's text.</param>
public sealed record TextSpan(string File, long Line, long Column, long Start)
{
    internal static TextSpan Of(string file, YamlNode node) => new(file, node.Start.Line, node.Start.Column, node.Start.Index);
}

/// <summary>
/// Which text of which file gives each object of a built scene its place, so a tool can write a new place
/// back where it came from: the scene's own mapping, or the set: overrides of the template instance it
/// belongs to, never the template that every instance shares.
/// </summary>
public sealed class SceneSources
{
    private readonly Dictionary<SceneObject, TextSpan> positions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, TextSpan> scales = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, TextSpan> mappings = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, (SceneObject root, TextSpan mapping, TextSpan? set)> instances = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Component, string), TextSpan> fields = [];
    private readonly Dictionary<Component, TextSpan> components = new(ReferenceEqualityComparer.Instance);

    internal SceneSources(string sceneFile) => SceneFile = sceneFile;

    /// <summary>The scene's own file, as faults name it.</summary>
    public string SceneFile { get; }

    /// <summary>The value that gave the object its position last (a set: override wins over the template's own).</summary>
    public TextSpan? Position(SceneObject obj) => positions.GetValueOrDefault(obj);

    /// <summary>The value that gave the object its scale last.</summary>
    public TextSpan? Scale(SceneObject obj) => scales.GetValueOrDefault(obj);

    /// <summary>The object's own mapping (in the scene, or in the template it came from).</summary>
    public TextSpan? Mapping(SceneObject obj) => mappings.GetValueOrDefault(obj);

    /// <summary>For an object made by a template instance of the scene: that instance's root, its mapping in the scene, and its set: mapping if it has one.</summary>
    public (SceneObject Root, TextSpan Mapping, TextSpan? Set)? Instance(SceneObject obj) =>
        instances.TryGetValue(obj, out var i) ? i : null;

    /// <summary>The value of a component's field, where the data sets it.</summary>
    public TextSpan? Field(Component c, string field) => fields.GetValueOrDefault((c, field));

    internal void SetPosition(SceneObject obj, string file, YamlNode value) => positions[obj] = TextSpan.Of(file, value);

    internal void SetScale(SceneObject obj, string file, YamlNode value) => scales[obj] = TextSpan.Of(file, value);

    internal void SetMapping(SceneObject obj, string file, YamlNode map) => mappings[obj] = TextSpan.Of(file, map);

    internal void SetInstance(SceneObject obj, SceneObject root, string file, YamlNode map, YamlNode? set) =>
        instances[obj] = (root, TextSpan.Of(file, map), set is null ? null : TextSpan.Of(file, set));

    /// <summary>The mapping that adds the component to its object (in the scene, or in the template it came from).</summary>
    public TextSpan? ComponentMapping(Component c) => components.GetValueOrDefault(c);

    internal void SetComponent(Component c, string file, YamlNode map) => components[c] = TextSpan.Of(file, map);

    internal void SetField(Component c, string field, string file, YamlNode value) => fields[(c, field)] = TextSpan.Of(file, value);
}
