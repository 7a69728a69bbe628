using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Scenes;

/// <summary>
/// Decides when each component gets its entry points and keeps the per-frame update list.
/// Removals leave holes that are closed after the update pass, so a handler may enable, disable or
/// destroy anything while the list is being walked.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine engine;
    private readonly List<Component?> updatables = [];
    private readonly List<Component> startQueue = [];
    private readonly List<SceneObject> objectDestroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly List<Transform> parentsToSweep = [];
    private int holes;

    internal Lifecycle(Engine engine)
    {
        this.engine = engine;
    }

    public int UpdatableCount => updatables.Count - holes;

    /// <summary>Brings a component's live state in line with its enabled flag and its object's activity.</summary>
    internal void Refresh(Component c)
    {
        var owner = c.Owner;
        if (!owner.Live || c.IsDestroyed)
        {
            return;
        }
        bool activeInHierarchy = owner.ActiveInHierarchy;
        if (activeInHierarchy && !c.awoken)
        {
            c.awoken = true;
            Call(c, EntryPoint.Awake);
            if (c.IsDestroyed)
            {
                return;
            }
        }
        bool shouldBeLive = activeInHierarchy && c.Enabled && !c.IsDestroyed;
        if (shouldBeLive == c.live)
        {
            return;
        }
        if (shouldBeLive)
        {
            c.live = true;
            Call(c, EntryPoint.OnEnable);
            if (!c.live)
            {
                return;
            }
            if (HasUpdate(c.GetType()) && c.updateSlot < 0)
            {
                c.updateSlot = updatables.Count;
                updatables.Add(c);
            }
            if (!c.started && !c.startQueued)
            {
                c.startQueued = true;
                startQueue.Add(c);
            }
        }
        else
        {
            GoQuiet(c);
            // Routines and delayed calls belong to the component and end only with it: a step that hides
            // its own object on the way out must still reach its scene load.
            Call(c, EntryPoint.OnDisable);
        }
    }

    internal void ComponentAdded(Component c) => Refresh(c);

    internal void HierarchyActivationChanged(SceneObject obj)
    {
        if (!obj.Live)
        {
            return;
        }
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Refresh(comps[i]);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (child.ActiveSelf)
            {
                HierarchyActivationChanged(child);
            }
        }
    }

    /// <summary>Makes a staged tree live: creation and enable calls run, object by object, depth first.</summary>
    internal void Commit(SceneObject root)
    {
        SetLive(root);
        HierarchyActivationChanged(root);
    }

    private static void SetLive(SceneObject obj)
    {
        obj.Live = true;
        foreach (var child in obj.Transform.Children)
        {
            SetLive(child.Owner);
        }
    }

    internal void RunStarts()
    {
        // Starts may enable further components; those are appended and started in this same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.live && !c.started && !c.IsDestroyed)
            {
                c.started = true;
                Call(c, EntryPoint.Start);
            }
        }
        startQueue.Clear();
    }

    internal void RunUpdates()
    {
        int count = updatables.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updatables[i];
            if (c is null || !c.started || !c.live || c.IsDestroyed)
            {
                continue;
            }
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                engine.Faults.Report(e, c, "Update");
            }
        }
        Compact();
    }

    internal void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        MarkDestroyed(obj);
        objectDestroyQueue.Add(obj);
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        c.IsDestroyed = true;
        componentDestroyQueue.Add(c);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Components)
        {
            c.IsDestroyed = true;
        }
        foreach (var child in obj.Transform.Children)
        {
            MarkDestroyed(child.Owner);
        }
    }

    /// <summary>The fixed point of the frame where destroys take effect.</summary>
    internal void ApplyDestroys()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            FinishComponent(c);
            c.Owner.RemoveComponentEntry(c);
        }
        componentDestroyQueue.Clear();
        if (objectDestroyQueue.Count == 0)
        {
            Compact();
            return;
        }
        // Lists are swept once each after the loop, not searched once per object: a frame that clears
        // a whole table of crumbs stays linear in their number.
        bool rootsFinished = false;
        for (int i = 0; i < objectDestroyQueue.Count; i++)
        {
            var obj = objectDestroyQueue[i];
            FinishObject(obj);
            var parent = obj.Transform.Parent;
            if (parent is null)
            {
                rootsFinished = true;
            }
            else if (!parent.SweepPending)
            {
                parent.SweepPending = true;
                parentsToSweep.Add(parent);
            }
        }
        objectDestroyQueue.Clear();
        for (int i = 0; i < parentsToSweep.Count; i++)
        {
            parentsToSweep[i].SweepPending = false;
            parentsToSweep[i].RemoveFinishedChildren();
        }
        parentsToSweep.Clear();
        if (rootsFinished)
        {
            engine.Scenes.RemoveFinishedRoots();
        }
        Compact();
    }

    /// <summary>
    /// Destroys a whole tree at once (scene unload): disable calls run, then the objects are gone. The holes
    /// it leaves in the update list are closed after the next update pass, not once per unloaded root.
    /// </summary>
    internal void DestroyNow(SceneObject obj)
    {
        MarkDestroyed(obj);
        FinishObject(obj);
    }

    private void FinishObject(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].IsDestroyed = true;
            FinishComponent(comps[i]);
        }
        foreach (var child in obj.Transform.Children)
        {
            FinishObject(child.Owner);
        }
        obj.Live = false;
    }

    private void FinishComponent(Component c)
    {
        c.IsDestroyed = true;
        if (c.live)
        {
            GoQuiet(c);
            Call(c, EntryPoint.OnDisable);
        }
        engine.Sequences.StopAll(c);
        engine.ComponentDestroyed(c);
    }

    private void GoQuiet(Component c)
    {
        c.live = false;
        if (c.updateSlot >= 0)
        {
            updatables[c.updateSlot] = null;
            c.updateSlot = -1;
            holes++;
        }
    }

    private void Compact()
    {
        if (holes == 0)
        {
            return;
        }
        int w = 0;
        for (int r = 0; r < updatables.Count; r++)
        {
            var c = updatables[r];
            if (c is null)
            {
                continue;
            }
            c.updateSlot = w;
            updatables[w++] = c;
        }
        updatables.RemoveRange(w, updatables.Count - w);
        holes = 0;
    }

    private enum EntryPoint
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
    }

    private void Call(Component c, EntryPoint entry)
    {
        try
        {
            switch (entry)
            {
                case EntryPoint.Awake: c.Awake(); break;
                case EntryPoint.OnEnable: c.OnEnable(); break;
                case EntryPoint.Start: c.Start(); break;
                case EntryPoint.OnDisable: c.OnDisable(); break;
            }
        }
        catch (Exception e)
        {
            engine.Faults.Report(e, c, entry.ToString());
        }
    }

    private static bool HasUpdate(Type type) => MethodBinder.Overrides(type, nameof(Component.Update));
}
