/*
 * Copying takes two passes, because a reference may point at an object or component that has no
 * copy yet. CopyTree first builds the staged tree and records each original with its copy in two
 * dictionaries; CopyFields then fills the copied components, with Remap looking references up in
 * those pairs. Clone drives both, places the root and commits it last, so entry points meet only
 * finished data. The reflection results are cached per type and shared by all calls.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using TinyOven.Platform.Content;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Scenes;

/// <summary>
/// Copies an object tree with its components. The designer data is copied: public fields, and public
/// settable properties spelled in lower case (a checked setter such as an image's fill amount); references
/// that point inside the copied tree are redirected to the copies, references outside it are kept. Lists
/// are copied, not shared.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldsByType = [];
    private static readonly Dictionary<Type, PropertyInfo[]> PropertiesByType = [];

    public static SceneObject Clone(Engine engine, SceneObject original, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var comps = new Dictionary<Component, Component>();
        var root = CopyTree(engine, original, objects, comps);
        foreach (var (from, to) in comps)
        {
            CopyFields(from, to, objects, comps);
            if (to is ICloneAware aware)
            {
                // Runs once this component's own data is in, but components later in the loop may
                // still hold their constructor values.
                aware.OnCloned();
            }
        }
        if (parent != null)
        {
            root.Transform.SetParent(parent, keepWorld: false);
        }
        // Set after parenting, since these are world values and attaching with keepWorld false
        // would otherwise shift them.
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        engine.Commit(root);
        return root;
    }

    private static SceneObject CopyTree(Engine engine, SceneObject from, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> comps)
    {
        var to = engine.CreateStaged(from.Name + "(Clone)");
        objects[from] = to;
        to.Tag = from.Tag;
        if (!from.ActiveSelf)
        {
            to.SetActive(false);
        }
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        to.Transform.LocalEulerAngles = from.Transform.LocalEulerAngles;
        to.Transform.LocalScale = from.Transform.LocalScale;
        foreach (var c in from.Components)
        {
            // A skipped component gets no pair, so a reference to it keeps pointing at the
            // original.
            if (c.IsDestroyed)
            {
                continue;
            }
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            // Set before Attach, while Owner is still null, so the setter only stores the value
            // and does not refresh the lifecycle.
            copy.Enabled = c.Enabled;
            comps[c] = copy;
            to.Attach(copy);
        }
        foreach (var child in from.Transform.Children)
        {
            if (child.Owner.IsDestroyed)
            {
                continue;
            }
            var childCopy = CopyTree(engine, child.Owner, objects, comps);
            // Drops the suffix the recursive call added: "Cup" with a child "Lid" becomes
            // "Cup(Clone)" with a child "Lid".
            childCopy.Name = child.Owner.Name;
            childCopy.Transform.SetParent(to.Transform, keepWorld: false);
        }
        return to;
    }

    private static void CopyFields(Component from, Component to, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> comps)
    {
        // Non-public fields are left out, so lifecycle marks such as awoken and live start fresh
        // in the copy.
        foreach (var field in PublicFields(from.GetType()))
        {
            var value = field.GetValue(from);
            field.SetValue(to, Remap(value, field.FieldType, objects, comps));
        }
        foreach (var property in DataProperties(from.GetType()))
        {
            var value = property.GetValue(from);
            property.SetValue(to, Remap(value, property.PropertyType, objects, comps));
        }
    }

    /// <summary>
    /// The declared type decides whether a list is copied, and the recursion on its element type
    /// handles lists of lists.
    /// </summary>
    private static object? Remap(object? value, Type type, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> comps)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                return objects.GetValueOrDefault(o, o);
            case Component c:
                return comps.GetValueOrDefault(c, c);
            case IList list when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>):
                var copy = ComponentTableAttribute.NewList(type);
                var elementType = type.GetGenericArguments()[0];
                foreach (var item in list)
                {
                    copy.Add(Remap(item, elementType, objects, comps));
                }
                return copy;
            default:
                // Arrays, dictionaries and plain class instances end up here: original and copy
                // share them, and references inside them are not redirected.
                return value;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Trimming.ComponentMembers)]
    internal static FieldInfo[] PublicFields(Type type)
    {
        // Dictionary is not safe for concurrent writes, hence the lock; callers get the cached
        // array itself and must not change it.
        lock (FieldsByType)
        {
            if (!FieldsByType.TryGetValue(type, out var fields))
            {
                fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
                FieldsByType[type] = fields;
            }
            return fields;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Trimming.ComponentMembers)]
    private static PropertyInfo[] DataProperties(Type type)
    {
        lock (PropertiesByType)
        {
            if (!PropertiesByType.TryGetValue(type, out var properties))
            {
                // GetProperties also returns a property with just one public accessor, so both are
                // checked. By the name test "fillAmount" passes, while "Enabled" does not and is
                // copied in CopyTree.
                properties = Array.FindAll(
                    type.GetProperties(BindingFlags.Instance | BindingFlags.Public),
                    p => p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true } && char.IsLower(p.Name[0]));
                PropertiesByType[type] = properties;
            }
            return properties;
        }
    }
}

/// <summary>A component with private run-time state that a copy must not share (live particles, playing sounds).</summary>
public interface ICloneAware
{
    /// <summary>
    /// Called on the copy, after its public data is set and before its tree is committed, thus
    /// ahead of Awake.
    /// </summary>
    void OnCloned();
}
