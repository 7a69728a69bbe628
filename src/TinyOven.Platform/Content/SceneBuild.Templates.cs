/*
 * Builds templates, either alone through BuildStandaloneTemplate or as part of a scene through
 * Instantiate. Both hand the template's root to BuildObject, and templateStack holds the ids now
 * being unfolded, which is how nesting depth and cycles are caught. After the build, Instantiate
 * moves the origins of what was made to the instance, then lays the instance's own name,
 * properties, components, children and "set" overrides on top, in that order. Faults are collected
 * and building goes on where it can.
 */
using TinyOven.Platform.Data;
using TinyOven.Platform.Scenes;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Content;

/// <summary>
/// Templates: a template file built on its own (its checks that need no scene), an instance unfolded in
/// place with its own name, properties, extra components and children, and the "set" overrides of its fields.
/// </summary>
internal sealed partial class SceneBuild
{
    /// <summary>Templates inside templates inside templates ...</summary>
    public const int MaxTemplateDepth = 16;

    /// <summary>
    /// Leaves the built object in Roots. When the template is missing or has no root there is
    /// nothing to finish, so those paths return before Finish.
    /// </summary>
    public void BuildStandaloneTemplate(string id)
    {
        var t = loader.Template(id);
        if (t is null)
        {
            faults.Add(loader.Paths.Display(loader.Paths.Template(id)), 1, $"template '{id}' not found");
            return;
        }
        faults.AddRange(t.Faults);
        if (t.Root is null)
        {
            return;
        }
        // The id goes on the stack before the build, so a template that names itself further down
        // is caught by Instantiate.
        templateStack.Add(id);
        outermost = (t.File, t.Root);
        if (BuildObject(t.Root, new Place(t.File, null), null, templateRoot: true) is { } obj)
        {
            Roots.Add(obj);
        }
        Finish();
    }

    /// <summary>
    /// Returns null after a fault or when the template yields no object; otherwise the root of the
    /// new instance, placed under parent.
    /// </summary>
    private SceneObject? Instantiate(YamlMappingNode map, YamlNode templateNode, Place place, Transform? parent)
    {
        string? id = YamlText.Scalar(templateNode);
        if (string.IsNullOrEmpty(id) || templateNode is not YamlScalarNode)
        {
            faults.Add(place.File, templateNode, "'template' needs a template id (a file content/templates/ID.yaml)");
            return null;
        }
        // Ids already on the stack are counted, so with 16 of them open a seventeenth is refused.
        if (templateStack.Count >= MaxTemplateDepth)
        {
            faults.Add(place.File, templateNode, $"templates nested more than {MaxTemplateDepth} deep ({string.Join(" -> ", templateStack)} -> {id})");
            return null;
        }
        // With "a" and "b" open, a template "a" inside "b" is refused and the message shows the
        // chain a -> b -> a. Without this test the nesting would run on to the depth limit and
        // give a less helpful fault.
        if (templateStack.Contains(id))
        {
            faults.Add(place.File, templateNode, $"template '{id}' contains itself ({string.Join(" -> ", templateStack)} -> {id})");
            return null;
        }
        var t = loader.Template(id);
        if (t is null)
        {
            faults.Add(place.File, templateNode, $"template '{id}' not found (no file content/templates/{id}.yaml){NearestName.Hint(id, TemplateIds())}");
            return null;
        }
        faults.AddRange(t.Faults);
        if (t.Root is null)
        {
            return null;
        }
        templateStack.Add(id);
        // Marks where this template's components begin in the shared list, so that the loop below
        // can find them again.
        int firstComponent = components.Count;
        var obj = BuildObject(t.Root, new Place(t.File, null), parent, templateRoot: true);
        // Popped before the null test, so that a failed build does not leave its id behind and
        // make a later sibling instance look like a cycle.
        templateStack.RemoveAt(templateStack.Count - 1);
        if (obj is null)
        {
            return null;
        }
        // What an instance leaves unset is the instance's fault: a field it does not set is reported at
        // the instance in the scene, not in the template that every other instance shares.
        for (int i = firstComponent; i < components.Count; i++)
        {
            components[i] = (components[i].c, place.File, map);
        }
        objectOrigins[obj] = (place.File, map);
        Sources?.SetMapping(obj, place.File, map);
        if (Sources is { } sources && place.File == sources.SceneFile)
        {
            // Everything the template made belongs to this instance of the scene (an inner instance's record is replaced).
            var set = Get(map, "set");
            foreach (var made in Subtree(obj))
            {
                sources.SetInstance(made, obj, place.File, map, set);
            }
        }
        // Paths starting with "./" in the instance's own entries are resolved against the new
        // object, while faults still name the file that holds the instance.
        var here = place with { InstanceRoot = obj };
        if (Get(map, "name") is { } nameNode)
        {
            string? name = YamlText.Scalar(nameNode);
            if (string.IsNullOrEmpty(name))
            {
                faults.Add(place.File, nameNode, "'name' needs a name");
            }
            else
            {
                // An empty name is a fault and the object keeps the name it got from the template.
                obj.Name = name;
            }
        }
        ApplyProperties(obj, map, here);
        AddComponents(obj, Get(map, "components"), here);
        AddChildren(obj, Get(map, "children"), here);
        if (Get(map, "set") is { } setNode)
        {
            // Overrides come last, so "set" can also reach the components and children that this
            // instance has just added.
            ApplyOverrides(obj, id, setNode, here);
        }
        return obj;
    }

    /// <summary>
    /// Yields the root first, then everything below it. It is lazy and walks the live child lists,
    /// so children must not be added or removed while it is being read.
    /// </summary>
    private static IEnumerable<SceneObject> Subtree(SceneObject root)
    {
        var stack = new Stack<SceneObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            foreach (var child in o.Transform.Children)
            {
                stack.Push(child.Owner);
            }
        }
    }

    private IEnumerable<string> TemplateIds()
    {
        string dir = loader.Paths.Templates;
        // Ids are paths below the template folder, with forward slashes and no extension:
        // "cakes/big.yaml" gives "cakes/big". The folder is searched anew on each call, which here
        // happens only to suggest a name.
        return Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.yaml", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/')[..^".yaml".Length])
            : [];
    }

    private void ApplyOverrides(SceneObject root, string id, YamlNode node, Place place)
    {
        if (node is not YamlMappingNode map)
        {
            faults.Add(place.File, node, "'set' needs a mapping of \"[ChildPath:]Type.field\" (or \"[ChildPath:]property\") to values");
            return;
        }
        foreach (var (key, value) in map.Children)
        {
            string k = YamlText.KeyText(key) ?? "";
            // The last colon ends the child path and the last dot begins the field:
            // "Bowl/Lid:Button.label" splits into "Bowl/Lid", "Button" and "label". Without a
            // colon the key applies to the instance's root.
            int colon = k.LastIndexOf(':');
            string childPath = colon < 0 ? "" : k[..colon];
            string rest = colon < 0 ? k : k[(colon + 1)..];
            var target = childPath.Length == 0 ? root : root.Transform.Find(childPath)?.Owner;
            if (target is null)
            {
                faults.Add(place.File, key, $"set: template '{id}' has no object '{childPath}' under its root{NearestName.Hint(childPath, PathsUnder(root))}");
                continue;
            }
            int dot = rest.LastIndexOf('.');
            if (dot < 0)
            {
                if (PropertyKeys.Contains(rest))
                {
                    ApplyProperty(target, rest, value, place);
                }
                else
                {
                    faults.Add(place.File, key, $"set: '{k}' names no field (write Type.field) and no object property (active, tag, position, rotation, scale)");
                }
                continue;
            }
            string typeName = rest[..dot], field = rest[(dot + 1)..];
            if (!loader.Registry.TryResolve(typeName, out var type, out var error))
            {
                faults.Add(place.File, key, "set: " + error);
                continue;
            }
            var c = target.GetComponent(type);
            // The component may be missing because its type was unknown, which is a fault already,
            // so the override is dropped without a second one.
            if (c is null && unresolvedOn.Contains(target))
            {
                continue;
            }
            if (c is null)
            {
                faults.Add(place.File, key, $"set: '{(childPath.Length == 0 ? target.Name : childPath)}' in template '{id}' has no {typeName}");
                continue;
            }
            // The binding comes from the component that was found, not from the type name in the
            // key.
            SetField(c, typeName, loader.Registry.Binding(c.GetType()), field, key, value, place);
        }
    }
}
