
namespace TinyOven.Platform.Scenes;

/// <summary>
/// The one loaded scene plus the objects that survive loads. A load asked for during a frame happens
/// at that frame's end; an unknown name is logged and the current scene stays.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly List<ISceneSource> sources = [];
    private readonly List<SceneObject> survivors = [];
    private string? pending;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Active = new Scene("(empty)");
    }

    public Scene Active { get; private set; }

    public IReadOnlyList<SceneObject> Survivors => survivors;

    /// <summary>Raised after a scene has been switched to and its objects made live.</summary>
    public event Action<Scene>? Loaded;

    public void AddSource(ISceneSource source) => sources.Add(source);

    public bool Exists(string name) => sources.Exists(s => s.Has(name));

    public void Load(string name) => pending = name;

    public string? PendingLoad => pending;

    /// <summary>
    /// Consulted when a load that was asked for happens: the name of the scene to load instead (the break
    /// reminder's calm scene), or the same name. Loads made at once by the host are never redirected.
    /// </summary>
    public Func<string, string>? Redirect { get; set; }

    /// <summary>Loads at once (start-up and tests); during a frame use <see cref="Load"/>.</summary>
    public bool LoadNow(string name)
    {
        var source = sources.Find(s => s.Has(name));
        if (source is null)
        {
            engine.EngineLog.Write($"scene '{name}' not found; staying in '{Active.Name}'");
            return false;
        }
        SceneBuildResult built;
        try
        {
            built = source.Build(name, engine);
        }
        catch (Exception e)
        {
            engine.EngineLog.Write($"scene '{name}' could not be built: {e.Message}; staying in '{Active.Name}'");
            return false;
        }
        if (!built.Ok)
        {
            foreach (var fault in built.Faults)
            {
                engine.EngineLog.Write(fault);
            }
            engine.EngineLog.Write($"scene '{name}' refused ({built.Faults.Count} faults); staying in '{Active.Name}'");
            return false;
        }
        var old = Active;
        // An OnDisable may create objects in the scene being unloaded; they go with it rather than
        // living on, updated, in no scene at all.
        while (old.roots.Count > 0)
        {
            var leaving = old.roots.ToArray();
            old.roots.Clear();
            foreach (var root in leaving)
            {
                root.ListedAsRoot = false;
                engine.Lifecycle.DestroyNow(root);
            }
        }
        var scene = new Scene(name);
        Active = scene;
        foreach (var root in built.Roots)
        {
            AssignScene(root, scene);
            scene.roots.Add(root);
            root.ListedAsRoot = true;
        }
        foreach (var root in built.Roots)
        {
            engine.Lifecycle.Commit(root);
        }
        try
        {
            Loaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            // A listener's fault must not escape the end of the frame, where loads happen.
            engine.Faults.Report(e, null, $"SceneManager.Loaded in scene '{name}'");
        }
        return true;
    }

    internal void ApplyPendingLoad()
    {
        if (pending is null)
        {
            return;
        }
        var name = pending;
        pending = null;
        LoadNow(Redirect?.Invoke(name) ?? name);
    }

    /// <summary>The first active object with exactly that name, in the scene and then among the survivors.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var root in Active.roots)
        {
            var found = FindActive(root, name);
            if (found != null)
            {
                return found;
            }
        }
        foreach (var root in survivors)
        {
            var found = FindActive(root, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>An object by path from a root ("Bowl/Batter"), active or not.</summary>
    public SceneObject? FindByPath(string path) => FindByPath(Active.roots, path) ?? FindByPath(survivors, path);

    // Indexed and in place: a script's "expect active PATH within S" asks every frame.
    private static SceneObject? FindByPath(List<SceneObject> roots, string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!rootName.SequenceEqual(root.Name) || root.IsDestroyed)
            {
                continue;
            }
            if (slash < 0)
            {
                return root;
            }
            var t = root.Transform.Find(path.AsSpan(slash + 1));
            if (t != null)
            {
                return t.Owner;
            }
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return null;
        }
        if (obj.Name == name)
        {
            return obj;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindActive(children[i].Owner, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public IEnumerable<SceneObject> AllRoots() => Active.roots.Concat(survivors);

    internal void AddRoot(SceneObject obj)
    {
        if (!obj.Live)
        {
            return;
        }
        if (!obj.ListedAsRoot)
        {
            (obj.SurvivesSceneLoads ? survivors : Active.roots).Add(obj);
            obj.ListedAsRoot = true;
        }
        obj.Scene = obj.SurvivesSceneLoads ? null : Active;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (!obj.ListedAsRoot)
        {
            return;
        }
        if (!Active.roots.Remove(obj))
        {
            survivors.Remove(obj);
        }
        obj.ListedAsRoot = false;
    }

    /// <summary>Drops the roots destroyed at this frame's end in one pass each, keeping the others' order.</summary>
    internal void RemoveFinishedRoots()
    {
        RemoveFinished(Active.roots);
        RemoveFinished(survivors);
    }

    private static void RemoveFinished(List<SceneObject> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var obj = list[r];
            if (obj.IsDestroyed && !obj.Live)
            {
                obj.ListedAsRoot = false;
                continue;
            }
            list[w++] = obj;
        }
        list.RemoveRange(w, list.Count - w);
    }

    internal void MoveToSurvivors(SceneObject obj)
    {
        if (!obj.ListedAsRoot || Active.roots.Remove(obj))
        {
            survivors.Add(obj);
            obj.ListedAsRoot = true;
        }
        AssignScene(obj, null);
    }

    internal static void AssignScene(SceneObject obj, Scene? scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.Children)
        {
            AssignScene(child.Owner, scene);
        }
    }
}
