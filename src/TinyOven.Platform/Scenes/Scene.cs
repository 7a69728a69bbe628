namespace TinyOven.Platform.Scenes;

/// <summary>A loaded scene: its name and its root objects.</summary>
public sealed class Scene(string name)
{
    internal readonly List<SceneObject> roots = [];

    public string Name { get; } = name;

    public IReadOnlyList<SceneObject> Roots => roots;

    public override string ToString() => Name;
}
