
namespace TinyOven.Platform.Scenes;

/// <summary>Builds a scene's objects (staged, not yet live) by its name.</summary>
public interface ISceneSource
{
    bool Has(string name);

    /// <summary>Creates the scene's root objects with <see cref="Engine.CreateStaged"/>; faults are returned, not thrown.</summary>
    SceneBuildResult Build(string name, Engine engine);
}

public sealed class SceneBuildResult
{
    public List<SceneObject> Roots { get; } = [];

    public List<string> Faults { get; } = [];

    public bool Ok => Faults.Count == 0;
}

/// <summary>Scenes built by code: tests and benchmarks register small fixtures here.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Engine, SceneBuildResult>> builders = [];

    public CodeSceneSource Add(string name, Action<Engine, SceneBuildResult> build)
    {
        builders[name] = build;
        return this;
    }

    public bool Has(string name) => builders.ContainsKey(name);

    public SceneBuildResult Build(string name, Engine engine)
    {
        var result = new SceneBuildResult();
        builders[name](engine, result);
        return result;
    }
}
