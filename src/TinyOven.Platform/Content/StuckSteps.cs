using System.Collections;
using System.Reflection;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Content;

/// <summary>
/// Steps that can never end: a thing to drag whose collider starts off and that nothing ever switches
/// on (no list, no animation), and a next-scene field on an object or component that starts off and that
/// nothing ever switches on. Both pass every other check and leave the child in front of a step that
/// does not answer.
/// </summary>
internal sealed class StuckSteps
{
    private readonly HashSet<Component> componentRefs = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> objectRefs = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> collidersSwitched = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> activated = new(ReferenceEqualityComparer.Instance);

    /// <summary>Reports (component, field or null, message) for each stuck step of a built scene.</summary>
    public static void Check(IReadOnlyList<Component> components, ComponentRegistry registry, AnimationLibrary? animations, Action<Component, string?, string> report)
    {
        var s = new StuckSteps();
        foreach (var c in components)
        {
            s.Gather(c, registry, animations);
        }
        foreach (var c in components)
        {
            if (c is BoxCollider box && !box.Enabled && Drags(box.Owner) is { } drag && !s.CanSwitchOn(box))
            {
                report(box, null, $"'{box.Owner.Path}' has a {ComponentRegistry.SceneName(drag.GetType())} but its collider starts off and nothing switches it on "
                    + "(no list, button or animation names it), so it can never be picked up");
            }
            foreach (var (name, slot) in registry.Binding(c.GetType()).Members)
            {
                if (slot.SceneName && slot.Get(c) is string { Length: > 0 } scene && !s.CanRun(c))
                {
                    report(c, name, $"'{name}' on {ComponentRegistry.SceneName(c.GetType())} leads to '{scene}', but '{c.Owner.Path}' starts "
                        + $"{(c.Enabled ? "inactive" : "with the component off")} and nothing switches it on, so no path reaches that scene from here");
                }
            }
        }
    }

    private void Gather(Component c, ComponentRegistry registry, AnimationLibrary? animations)
    {
        foreach (var slot in registry.Binding(c.GetType()).Members.Values)
        {
            object? value;
            try
            {
                value = slot.Get(c);
            }
            catch (TargetInvocationException)
            {
                continue;
            }
            bool switches = slot.Info.IsDefined(typeof(SwitchesCollidersOnAttribute));
            // A position the code reads a collider from is one it may switch on.
            var colliderAt = slot.ListRules.OfType<HoldsAtAttribute>().Where(h => h.Component == typeof(BoxCollider)).SelectMany(h => h.Positions).ToHashSet();
            if (value is IList list)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    Note(c, list[i], switches || colliderAt.Contains(i));
                }
            }
            else
            {
                Note(c, value, switches);
            }
        }
        if (c is Animator { controller.Length: > 0 } animator && animations?.Controller(animator.controller) is { } controller)
        {
            foreach (var clip in controller.States.Values)
            {
                foreach (var track in clip.Tracks)
                {
                    var target = track.Path.Length == 0 ? c.Owner : c.Owner.Transform.Find(track.Path)?.Owner;
                    if (target is null || !track.Values.Any(v => v.X != 0f))
                    {
                        continue;
                    }
                    if (track.Property == AnimatedProperty.Active)
                    {
                        activated.Add(target);
                    }
                    else if (track.Property == AnimatedProperty.Enabled)
                    {
                        if (track.ComponentType is "BoxCollider")
                        {
                            collidersSwitched.Add(target);
                        }
                        activated.Add(target);
                    }
                }
            }
        }
    }

    private void Note(Component from, object? value, bool switchesColliders)
    {
        switch (value)
        {
            case Component other when !ReferenceEquals(other, from):
                componentRefs.Add(other);
                break;
            // An object's own button naming it does not switch it on: it cannot be pressed while it is off.
            case SceneObject obj when ReferenceEquals(obj, from.Owner):
                break;
            case SceneObject obj:
                objectRefs.Add(obj);
                if (switchesColliders)
                {
                    collidersSwitched.Add(obj);
                }
                break;
            case Transform t:
                objectRefs.Add(t.Owner);
                break;
            case ButtonHandler { target: { } target } when !ReferenceEquals(target, from.Owner):
                objectRefs.Add(target);
                break;
        }
    }

    private bool CanSwitchOn(BoxCollider box) => componentRefs.Contains(box) || collidersSwitched.Contains(box.Owner);

    /// <summary>The component runs at some time: it is on in an active object, or what is off can be switched on.</summary>
    private bool CanRun(Component c)
    {
        if (!c.Enabled && !componentRefs.Contains(c) && !activated.Contains(c.Owner))
        {
            return false;
        }
        for (var o = c.Owner; o != null; o = o.Transform.Parent?.Owner)
        {
            if (!o.ActiveSelf && !objectRefs.Contains(o) && !activated.Contains(o) && !o.Components.Any(componentRefs.Contains))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A component on the object that follows a held pointer: what a child drags.</summary>
    private static Component? Drags(SceneObject obj) =>
        obj.Components.FirstOrDefault(x => x.GetType().GetMethod("OnPointerDrag", BindingFlags.Instance | BindingFlags.NonPublic)?.DeclaringType != typeof(Component));
}
