/*
 * Checks a built scene and adds a fault for each thing found that does not fit together.
 * CountAnimationEvents records in 'bound' the component methods that animation events call, and
 * RunChecks reads that set, so the counting has to come first for those methods to count. The
 * methods walk a shared list of components, each kept with the file and node it is reported at.
 * FieldFile and FieldNode narrow that place to the value that set a field, where one is on record.
 */
using System.Collections;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Scenes;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Content;

/// <summary>
/// The checks after a scene is built: distinct sibling names, animation events and controllers against
/// the objects they drive, list lengths the components state, and each component's own content check.
/// </summary>
internal sealed partial class SceneBuild
{
    /// <summary>Every object needs a path of its own, so siblings may not share a name.</summary>
    private void CheckSiblings(IReadOnlyList<SceneObject> siblings)
    {
        // Names compare by exact character, so "cup" and "Cup" may stand side by side.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var obj in siblings)
        {
            // Add comes first in the test, so a name is recorded even for an object with no known
            // origin. The first holder of a name is not reported: three siblings called "Cup" give
            // two faults, at the second and the third.
            if (!names.Add(obj.Name) && objectOrigins.TryGetValue(obj, out var at))
            {
                faults.Add(at.file, at.node, $"duplicate object path '{obj.Path}' (siblings need distinct names)");
            }
        }
        foreach (var obj in siblings)
        {
            // Names need to differ only within one parent, so each set of children starts again
            // with an empty set.
            if (obj.Transform.ChildCount > 0)
            {
                CheckSiblings(obj.Transform.Children.Select(t => t.Owner).ToList());
            }
        }
    }

    /// <summary>An animator's events call methods on the components of its object: they count as bound, and the controller must fit the objects it drives.</summary>
    private void CountAnimationEvents()
    {
        if (loader.Animations is not { } library)
        {
            return;
        }
        string contentPrefix = loader.Paths.Display(loader.ContentRoot) + "/";
        foreach (var (c, file, node) in components)
        {
            // An animator with no controller id, or with an id the library does not hold, has no
            // clips to walk and is passed over.
            if (c is not Animator { controller.Length: > 0 } animator || library.Controller(animator.controller) is not { } controller)
            {
                continue;
            }
            var owner = animator.Owner;
            foreach (var clip in controller.States.Values)
            {
                foreach (var ev in clip.Events)
                {
                    foreach (var other in owner.Components)
                    {
                        // The search does not stop at the first match: an event counts as bound on
                        // every component of the object that has a fitting method.
                        if (EventMethods.Find(other.GetType(), ev) != null)
                        {
                            bound.Add(new(other, ev.Method));
                            if (GatedLinksCheck.EventFault(other, ev.Method, animator.controller) is { } ungated)
                            {
                                faults.Add(FieldFile(animator, "controller", file), FieldNode(animator, "controller", node), ungated);
                            }
                        }
                    }
                }
            }
            foreach (var message in library.CheckEvents(animator.controller, path => TypesAt(owner, path)))
            {
                // An unknown id is the catalogue's fault, reported with the field's value.
                if (message.StartsWith("unknown animation controller", StringComparison.Ordinal))
                {
                    continue;
                }
                // Messages that start with "animations/" name a file relative to the content root,
                // so the displayed root is put in front to give a path like the other faults have.
                string where = message.StartsWith("animations/", StringComparison.Ordinal) ? contentPrefix + message : message;
                faults.Add(FieldFile(animator, "controller", file), FieldNode(animator, "controller", node),
                    $"'controller' on Animator of '{owner.Path}': {where}");
            }
        }
    }

    private static Type[]? TypesAt(SceneObject owner, string path)
    {
        // An empty path means the animator's own object. The result is null when no object is
        // found, but an empty array when the object exists and has no live component, so the
        // caller can tell the two apart.
        var obj = path.Length == 0 ? owner : owner.Transform.Find(path)?.Owner;
        return obj?.Components.Where(x => !x.IsDestroyed).Select(x => x.GetType()).ToArray();
    }

    private void RunChecks()
    {
        foreach (var (c, file, node) in components)
        {
            var binding = loader.Registry.Binding(c.GetType());
            string typeName = ComponentRegistry.SceneName(c.GetType());
            ListRuleCheck.Run(c, binding, method => bound.Contains(new(c, method)),
                (field, message) =>
                {
                    // A field that already has a fault is not reported again, nor is a missing
                    // component whose unknown type was the fault.
                    if (!faulted.Contains(new(c, field)) && !NamesUnresolved(message))
                    {
                        faults.Add(FieldFile(c, field, file), FieldNode(c, field, node), message);
                    }
                },
                unresolvedOn.Contains);
            GatedLinksCheck.Run(c, binding, loader.Registry,
                (field, message) => faults.Add(FieldFile(c, field, file), FieldNode(c, field, node), message));
            if (c is IContentCheck self)
            {
                // A message without a field goes to the component's own place; one with a field
                // goes to that field's value.
                var check = new ContentCheck(
                    (field, message) => faults.Add(field is null ? file : FieldFile(c, field, file), field is null ? node : FieldNode(c, field, node), $"{typeName}: {message}"));
                try
                {
                    // An exception from a component's own check becomes a fault on that component,
                    // so the checks of the remaining components still run.
                    self.CheckContent(check);
                }
                catch (Exception e)
                {
                    faults.Add(file, node, $"{typeName}: its content check failed: {e.Message}");
                }
            }
        }
    }

    /// <summary>"'Butter' has no Scale_script" where Butter's component of an unknown type is that fault already.</summary>
    private bool NamesUnresolved(string message)
    {
        if (unresolvedOn.Count == 0 || !message.Contains("' has no ", StringComparison.Ordinal))
        {
            return false;
        }
        foreach (var obj in unresolvedOn)
        {
            // The quotes on both sides make the whole path match: 'Butter' is not found in a
            // message about 'Butterfly' or 'Bowl/Butter'.
            if (message.Contains($"'{obj.Path}' has no ", StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Steps that can never end, each at the line that set it up.</summary>
    private void CheckStuckSteps()
    {
        StuckSteps.Check([.. components.Select(x => x.c)], loader.Registry, loader.Animations, (c, field, message) =>
        {
            // The "is var" pattern matches whatever First returns and only names it, so the choice
            // rests on field being null. Without a field the fault goes to the object's origin, or
            // to the component's entry if the object has none.
            var (file, node) = components.First(x => ReferenceEquals(x.c, c)) is var entry && field is null
                ? objectOrigins.GetValueOrDefault(c.Owner, (entry.file, entry.node))
                : (FieldFile(c, field!, entry.file), FieldNode(c, field!, entry.node));
            faults.Add(file, node, message);
        });
    }

    /// <summary>
    /// A field with no pending entry was not set by a value of its own, so the fallback, the
    /// component's node, is used.
    /// </summary>
    private YamlNode FieldNode(Component c, string field, YamlNode fallback) =>
        pendingIndex.TryGetValue(new(c, field), out int i) ? pending[i].Node : fallback;

    private string FieldFile(Component c, string field, string fallback) =>
        pendingIndex.TryGetValue(new(c, field), out int i) ? pending[i].Place.File : fallback;
}
