/*
 * Ties a named entity to its transform, its components and the engine that runs it. Parent links
 * live in Transform; whether the object is active is worked out here from its own flag and its
 * ancestors'. SetActive and OnParentChanged compare that state before and after a change and call
 * Lifecycle only when it flipped, while Attach announces a new component. Attach and
 * OnParentChanged call it only while Live is set, so an object still being filled in stays silent.
 */
using System.Diagnostics.CodeAnalysis;

namespace TinyOven.Platform.Scenes;

/// <summary>An entity of the scene graph: name, tag, active flag, transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>The scene that owns the object; survivors belong to no scene.</summary>
    public Scene? Scene { get; internal set; }

    public bool SurvivesSceneLoads { get; private set; }

    public bool IsDestroyed { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Climbs the parents on each read: one inactive ancestor makes it false, and a root depends on
    /// its own flag alone.
    /// </summary>
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.Owner.ActiveInHierarchy ?? true);

    /// <summary>False while a loader or a clone is still filling the object in; no entry point runs then.</summary>
    internal bool Live { get; set; }

    /// <summary>In the scene's root list or the survivors' (so adding a root needs no search of the list).</summary>
    internal bool ListedAsRoot { get; set; }

    internal Lifecycle Lifecycle => Engine.Lifecycle;

    /// <summary>Path from the root, "Parent/Child".</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.Owner.Path + "/" + Name;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        // Read before the flag changes. Under an inactive parent both readings are false, so the
        // flag is stored but the lifecycle hears nothing.
        bool before = ActiveInHierarchy;
        activeSelf = value;
        if (before != ActiveInHierarchy)
        {
            Lifecycle.HierarchyActivationChanged(this);
        }
    }

    /// <summary>
    /// Returns the first match in the order of adding; a component marked destroyed is skipped even
    /// while it is still in the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing, so a caller that reuses its list must empty it first.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested again at each level of the recursion, so an inactive child hides its whole
        // subtree unless inactive objects are asked for.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        // The owner is set before the lifecycle hears of the component, so code run from there can
        // already reach its object.
        c.Owner = this;
        components.Add(c);
        if (Live)
        {
            Lifecycle.ComponentAdded(c);
        }
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    /// <summary>Keeps the object (and its children) through scene loads; only root objects can survive.</summary>
    public void SurviveSceneLoads()
    {
        // Detaching goes first: SetParent calls OnParentChanged, which adds this object as a root
        // before it is moved to the survivors.
        if (Transform.Parent != null)
        {
            Transform.SetParent(null);
        }
        SurvivesSceneLoads = true;
        Engine.Scenes.MoveToSurvivors(this);
    }

    /// <summary>
    /// Called by Transform.SetParent once the new parent link is in place; the argument is the
    /// state read before that, which can no longer be worked out here.
    /// </summary>
    internal void OnParentChanged(bool wasActiveInHierarchy)
    {
        if (Transform.Parent is null)
        {
            Engine.Scenes.AddRoot(this);
        }
        else
        {
            Engine.Scenes.RemoveRoot(this);
            Scene = Transform.Parent.Owner.Scene;
        }
        if (Live && wasActiveInHierarchy != ActiveInHierarchy)
        {
            Lifecycle.HierarchyActivationChanged(this);
        }
    }

    public override string ToString() => $"'{Path}'";
}
