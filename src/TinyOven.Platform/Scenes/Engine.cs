using System.Numerics;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Settings;
using TinyOven.Platform.Time;

namespace TinyOven.Platform.Scenes;

/// <summary>
/// The context every component reaches through its object: clock, logs, scenes, sequences, settings
/// and the frame systems. One frame, in order:
///   1. the clock advances;
///   2. BeforeUpdate systems (pointer routing, ad events);
///   3. pending Start calls, then Update of every live component;
///   4. delayed calls and timed sequences that are due;
///   5. AfterUpdate systems (tweens, animators, particles, audio, contacts);
///   6. destroys, then a pending scene load;
///   7. FrameEnd systems (the draw list).
/// </summary>
public sealed class Engine
{
    private readonly List<IFrameSystem> systems = [];
    private readonly Dictionary<Type, IFrameSystem> systemsByType = [];
    private readonly Dictionary<Type, object> shared = [];

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Clock = options.Clock ?? new GameClock();
        GameLog = options.GameLog ?? Log.Standard();
        EngineLog = options.EngineLog ?? Log.StandardError();
        Faults = new FaultBarrier(EngineLog);
        Settings = options.Settings ?? SettingsStore.InMemory();
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceScheduler(Clock, Faults, EngineLog);
        Scenes = new SceneManager(this);
        Project = options.Project ?? ProjectSettings.Default;
    }

    public GameClock Clock { get; }

    /// <summary>The game's own lines, exactly as given (standard output).</summary>
    public Log GameLog { get; }

    /// <summary>The engine's messages and faults (standard error).</summary>
    public Log EngineLog { get; }

    public FaultBarrier Faults { get; }

    public SettingsStore Settings { get; }

    public SceneManager Scenes { get; }

    public SequenceScheduler Sequences { get; }

    public ProjectSettings Project { get; }

    /// <summary>
    /// One instance per engine of something a system above the scene graph keeps for all its users (the
    /// colliders, say), made on first use, so this class needs to know none of them.
    /// </summary>
    public T Shared<T>() where T : class, new()
    {
        if (shared.TryGetValue(typeof(T), out var found))
        {
            return (T)found;
        }
        var made = new T();
        shared[typeof(T)] = made;
        return made;
    }

    internal Lifecycle Lifecycle { get; }

    public bool QuitRequested { get; private set; }

    public IReadOnlyList<IFrameSystem> Systems => systems;

    public T AddSystem<T>(T system) where T : IFrameSystem
    {
        systems.Add(system);
        systemsByType[typeof(T)] = system;
        return system;
    }

    /// <summary>Adds a system at a place in the frame order (a script player must run before the pointer).</summary>
    public T InsertSystem<T>(int index, T system) where T : IFrameSystem
    {
        systems.Insert(Math.Clamp(index, 0, systems.Count), system);
        systemsByType[typeof(T)] = system;
        return system;
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        if (systemsByType.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }
        foreach (var sys in systems)
        {
            if (sys is T t)
            {
                return t;
            }
        }
        return null;
    }

    public T System<T>() where T : class, IFrameSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException($"the engine has no {typeof(T).Name}");

    /// <summary>One frame of <paramref name="delta"/> seconds (clamped by the clock).</summary>
    public void Step(float delta)
    {
        Clock.Advance(delta);
        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], 0);
        }
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Sequences.Tick();
        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], 1);
        }
        Lifecycle.ApplyDestroys();
        Scenes.ApplyPendingLoad();
        for (int i = 0; i < systems.Count; i++)
        {
            RunSystem(systems[i], 2);
        }
    }

    private void RunSystem(IFrameSystem system, int stage)
    {
        try
        {
            switch (stage)
            {
                case 0: system.BeforeUpdate(this); break;
                case 1: system.AfterUpdate(this); break;
                default: system.FrameEnd(this); break;
            }
        }
        catch (Exception e)
        {
            // A system belongs to no component; the stage and the scene say where the frame was.
            string stageName = stage switch { 0 => "BeforeUpdate", 1 => "AfterUpdate", _ => "FrameEnd" };
            Faults.Report(e, null, $"{system.GetType().Name}.{stageName} in scene '{Scenes.Active.Name}'");
        }
    }

    /// <summary>Creates a live object in the current scene; its components get their entry points as they are added.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name) { Live = true };
        if (parent is null)
        {
            Scenes.AddRoot(obj);
        }
        else
        {
            obj.Transform.SetParent(parent, keepWorld: false);
        }
        return obj;
    }

    /// <summary>Creates an object that no entry point reaches until it is committed (loaders and clones).</summary>
    public SceneObject CreateStaged(string name) => new(this, name);

    /// <summary>Makes a staged tree live in the current scene (or under a live parent).</summary>
    public void Commit(SceneObject root)
    {
        if (root.Transform.Parent is null)
        {
            root.Live = true;
            Scenes.AddRoot(root);
        }
        // Children were parented while staged, in no scene; they belong where their root now is.
        SceneManager.AssignScene(root, root.Transform.Parent is null ? root.Scene : root.Transform.Parent.Owner.Scene);
        Lifecycle.Commit(root);
    }

    /// <summary>Destroys the object and its children at the end of the frame; no entry point reaches them after this call.</summary>
    public void Destroy(SceneObject obj) => Lifecycle.Destroy(obj);

    /// <summary>Destroys one component at the end of the frame; no entry point reaches it after this call.</summary>
    public void Destroy(Component component) => Lifecycle.Destroy(component);

    public SceneObject? Find(string name) => Scenes.FindByName(name);

    /// <summary>A copy of the object and its children at a world position and rotation, in the current scene.</summary>
    public SceneObject Clone(SceneObject original, Vector3 position, Vector3 eulerAngles, Transform? parent = null) =>
        Cloner.Clone(this, original, position, Euler.ToQuaternion(eulerAngles), parent);

    public void Quit() => QuitRequested = true;

    internal void ComponentDestroyed(Component c)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].ComponentDestroyed(c);
        }
    }
}

public sealed class EngineOptions
{
    public GameClock? Clock { get; init; }

    public Log? GameLog { get; init; }

    public Log? EngineLog { get; init; }

    public SettingsStore? Settings { get; init; }

    public ProjectSettings? Project { get; init; }
}
