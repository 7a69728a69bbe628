/*
 * Turns the YAML of one scene into staged objects with components, in two passes. BuildScene walks
 * the file and BuildObject recurses through the children, creating each object, setting its
 * properties and attaching its components, while field values are only queued in a pending list.
 * Finish then binds the queued values, when the objects they may refer to exist, and runs the
 * checks that need the whole scene. Bad input adds a fault to the shared ContentFaults and the
 * walk goes on with what is left, so one run can report many mistakes. Lists and counters fill up
 * during a build and are not reset here, so each build needs its own instance.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using TinyOven.Platform.Data;
using TinyOven.Platform.Scenes;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Content;

/// <summary>Where a value was written: its file, and the template instance that "./" paths start from.</summary>
internal readonly record struct Place(string File, SceneObject? InstanceRoot);

/// <summary>One scene (or template) being built: objects and components first, then field values, then checks.</summary>
internal sealed partial class SceneBuild
{
    /// <summary>
    /// The unknown-key fault in BuildObject spells this list out by hand; a key added here belongs
    /// in that text too.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "template", "set"];
    /// <summary>
    /// ApplyProperties walks these keys and ApplyProperty switches on them. A key added here
    /// without a case there would be accepted and do nothing, and it must also stand in ObjectKeys
    /// or it is reported as unknown.
    /// </summary>
    private static readonly HashSet<string> PropertyKeys = ["active", "tag", "position", "rotation", "scale"];

    private readonly SceneLoader loader;
    private readonly Engine engine;
    private readonly ContentFaults faults;

    // A standalone template cannot see the scene it will be used in: absolute paths and the
    // scene-wide checks wait for the scenes that instantiate it.
    private readonly bool checkSceneWide;
    private readonly Dictionary<SceneObject, (string file, YamlNode node)> objectOrigins = [];
    /// <summary>
    /// Holds only components that were created and attached, each with the mapping that wrote it,
    /// so a later check can point its fault there.
    /// </summary>
    private readonly List<(Component c, string file, YamlNode node)> components = [];
    /// <summary>
    /// Fields waiting for the second pass. SetField replaces an entry in place and does not remove
    /// any, because pendingIndex holds positions in this list.
    /// </summary>
    private readonly List<PendingField> pending = [];
    // Keys of a class rather than a tuple: the collections' shared code is shipped compiled, a tuple's is compiled at every start.
    private readonly Dictionary<MemberOf, int> pendingIndex = [];
    private readonly HashSet<MemberOf> bound = [];
    /// <summary>
    /// Fields whose value Bind could not read; their fault is already given.
    /// </summary>
    private readonly HashSet<MemberOf> faulted = [];
    // Objects with a component whose type is unknown: that fault says why an override finds no such component.
    private readonly HashSet<SceneObject> unresolvedOn = [];
    /// <summary>
    /// The fault list may already hold faults from other files, so "did this build go well" means
    /// comparing with this count, not with zero.
    /// </summary>
    private readonly int faultsBefore;

    /// <summary>A field or method of one component, by name.</summary>
    private sealed record MemberOf(Component Component, string Name);
    private readonly List<string> templateStack = [];
    private readonly Dictionary<string, SceneObject> rootsByName = new(StringComparer.Ordinal);

    /// <summary>
    /// Takes the fault count at once, so faults that others add between this call and Finish would
    /// count as this build's own.
    /// </summary>
    public SceneBuild(SceneLoader loader, Engine engine, ContentFaults faults, bool checkSceneWide)
    {
        this.loader = loader;
        this.engine = engine;
        this.faults = faults;
        this.checkSceneWide = checkSceneWide;
        faultsBefore = faults.Count;
    }

    public List<SceneObject> Roots { get; } = [];

    /// <summary>Where each object's place and each field's value are written (a scene build only).</summary>
    public SceneSources? Sources { get; private set; }

    /// <summary>Every scene name the data holds, for the validator's checks across files.</summary>
    public List<SceneNameUse> SceneNamesUsed { get; } = [];

    /// <summary>
    /// Keeps the Place of the write itself: an override may come from another file than the
    /// component, and both its "./" paths and its faults belong to where the value stands.
    /// </summary>
    private sealed record PendingField(Component Component, MemberSlot Slot, YamlNode Node, Place Place);

    public void BuildScene(YamlNode root, string file)
    {
        // Set before the first object is built, since the recording calls go through "Sources?."
        // and would silently record nothing while it is null.
        Sources = new SceneSources(file);
        if (root is not YamlMappingNode map)
        {
            faults.Add(file, root, "a scene file is a mapping with 'objects:', a list of objects");
            return;
        }
        // Tells a missing 'objects:' key, which is a fault, from one that is present but empty,
        // which is a valid scene with no objects.
        bool any = false;
        foreach (var (key, value) in map.Children)
        {
            // presets: holds anchored set-ups that objects merge in (<<: *name); it builds nothing itself.
            if (YamlText.KeyText(key) == "presets")
            {
                continue;
            }
            if (YamlText.KeyText(key) != "objects")
            {
                faults.Add(file, key, $"unknown key {YamlText.Describe(key)} in a scene file (objects, presets)");
                continue;
            }
            any = true;
            if (YamlText.IsNull(value))
            {
                continue;
            }
            if (value is not YamlSequenceNode seq)
            {
                faults.Add(file, value, "'objects' needs a list of objects");
                continue;
            }
            foreach (var item in seq)
            {
                // Updated for each top-level entry, so the fault about too many objects names the
                // entry that was unfolding when the limit was passed.
                outermost = (file, item);
                if (BuildObject(item, new Place(file, null), null, templateRoot: false) is { } obj)
                {
                    Roots.Add(obj);
                }
            }
        }
        if (!any)
        {
            faults.Add(file, map, "a scene file needs 'objects:', a list of objects");
        }
        // Runs even when objects had faults, so that the fields of those that were built are still
        // read and their mistakes told in the same run.
        Finish();
    }

    private void Finish()
    {
        foreach (var root in Roots)
        {
            // With two roots of the same name the first in the file keeps the entry.
            rootsByName.TryAdd(root.Name, root);
        }
        CheckSiblings(Roots);
        // Goes in the order fields were first written; an overridden field keeps the turn of its
        // first write.
        foreach (var p in pending)
        {
            Bind(p);
        }
        ReportDangling();
        if (checkSceneWide)
        {
            CountAnimationEvents();
            RunChecks();
            // Whether a step can end follows from everything else being right: after a fault it only echoes it.
            if (faults.Count == faultsBefore)
            {
                CheckStuckSteps();
            }
        }
    }

    /// <summary>Objects of one scene, templates unfolded: far above a busy step (Scene1 has about 60).</summary>
    public const int MaxObjects = 20_000;

    /// <summary>
    /// Counts every call of BuildObject, also for nodes that then turn out to be faulty.
    /// </summary>
    private int objectCount;

    // The object of the file being built (a scene's, or a template checked on its own) that the current
    // one unfolds from: a fault about the whole count points there, not deep inside some template.
    private (string File, YamlNode Node)? outermost;

    /// <summary>
    /// Builds one object with everything below it and returns null if there is none to use. A
    /// template entry is handed whole to Instantiate; a plain one is created here. Faults in its
    /// keys or name do not stop it, only a node that is no mapping or the object limit does.
    /// </summary>
    private SceneObject? BuildObject(YamlNode node, Place place, Transform? parent, bool templateRoot)
    {
        // Templates multiply: ten of a template holding ten of another ... would build without end.
        if (++objectCount > MaxObjects)
        {
            // Only call 20,001 reports the limit. Later calls return null without a word, or each
            // remaining object would repeat the same fault.
            if (objectCount == MaxObjects + 1)
            {
                var (file, at) = outermost ?? (place.File, node);
                faults.Add(file, at, $"more than {MaxObjects:N0} objects in the scene, its templates unfolded");
            }
            return null;
        }
        if (node is not YamlMappingNode map)
        {
            faults.Add(place.File, node, $"expected an object (a mapping with name, components, children), got {YamlText.Describe(node)}");
            return null;
        }
        foreach (var key in map.Children.Keys)
        {
            // A key that has no text becomes "", which is not in the set, so it is reported as
            // well.
            if (!ObjectKeys.Contains(YamlText.KeyText(key) ?? ""))
            {
                faults.Add(place.File, key, $"unknown key {YamlText.Describe(key)} on an object (name, tag, active, position, rotation, scale, components, children, template, set)");
            }
        }
        if (Get(map, "template") is { } templateNode)
        {
            var instance = Instantiate(map, templateNode, place, parent);
            // A failed instance that gave its own name is noted under the path it would have had:
            // "Oven" below a parent with path "Kitchen" becomes "Kitchen/Oven", and at the top
            // level just "Oven".
            if (instance is null && Get(map, "name") is { } named && YamlText.Scalar(named) is { Length: > 0 } lost)
            {
                Unbuilt(parent is null ? lost : parent.Owner.Path + "/" + lost);
            }
            return instance;
        }
        if (Get(map, "set") is { } setNode)
        {
            faults.Add(place.File, setNode, "'set' overrides only apply to a template instance ('template: ID')");
        }
        var nameNode = Get(map, "name");
        string? name = nameNode is null ? null : YamlText.Scalar(nameNode);
        if (string.IsNullOrEmpty(name))
        {
            faults.Add(place.File, nameNode ?? map, "an object needs a name");
            name = "(unnamed)";
        }
        var obj = engine.CreateStaged(name);
        objectOrigins[obj] = (place.File, map);
        Sources?.SetMapping(obj, place.File, map);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, keepWorld: false);
        }
        // From here down, components and children carry this object as the start of "./" paths.
        // Place is a value, so the caller's copy stays as it was.
        if (templateRoot)
        {
            place = place with { InstanceRoot = obj };
        }
        ApplyProperties(obj, map, place);
        AddComponents(obj, Get(map, "components"), place);
        AddChildren(obj, Get(map, "children"), place);
        return obj;
    }

    private void ApplyProperties(SceneObject obj, YamlMappingNode map, Place place)
    {
        // Applies the properties in the order of this set, not of the file; a key that is absent
        // leaves what the engine gave the object.
        foreach (var key in PropertyKeys)
        {
            if (Get(map, key) is { } value)
            {
                ApplyProperty(obj, key, value, place);
            }
        }
    }

    /// <summary>
    /// Checks one property and sets it. A value of the wrong shape gives a fault and leaves the
    /// object's present value alone.
    /// </summary>
    private void ApplyProperty(SceneObject obj, string key, YamlNode value, Place place)
    {
        // Recorded before the value is checked, so the place is known even if the value proves
        // faulty.
        if (key == "position")
        {
            Sources?.SetPosition(obj, place.File, value);
        }
        else if (key == "scale")
        {
            Sources?.SetScale(obj, place.File, value);
        }
        // The "or" joins the patterns, so the quoted-number test applies to all three keys, and a
        // hit leaves the property unset.
        if (key is "position" or "rotation" or "scale" && QuotedNumber(value, place, $"'{key}'"))
        {
            return;
        }
        switch (key)
        {
            case "tag":
                string? tag = YamlText.Scalar(value);
                if (string.IsNullOrEmpty(tag) || value is not YamlScalarNode)
                {
                    // Without project settings there is no tag list to compare with, and any tag
                    // that is not empty is accepted.
                    faults.Add(place.File, value, "'tag' needs a tag name");
                }
                else if (loader.Project != null && !loader.Project.Tags.Contains(tag))
                {
                    faults.Add(place.File, value, $"unknown tag '{tag}'{NearestName.Hint(tag, loader.Project.Tags)} (tags are listed in content/project.yaml)");
                }
                else
                {
                    obj.Tag = tag;
                }
                break;
            case "active":
                if (Scalars.TryBool(value, out bool active))
                {
                    obj.SetActive(active);
                }
                else
                {
                    faults.Add(place.File, value, $"'active' needs true or false, got {YamlText.Describe(value)}");
                }
                break;
            case "position":
                if (Floats(value, 2, 3, out var p))
                {
                    // Two numbers leave z at 0: [3, 2] gives (3, 2, 0).
                    obj.Transform.LocalPosition = new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0f);
                }
                else
                {
                    faults.Add(place.File, value, $"'position' needs [x, y] or [x, y, z], got {YamlText.Describe(value)}");
                }
                break;
            case "rotation":
                if (Scalars.TryFloat(value, out float z))
                {
                    // A single number turns about z only: 90 gives (0, 0, 90).
                    obj.Transform.LocalEulerAngles = new Vector3(0, 0, z);
                }
                else if (Floats(value, 3, 3, out var r))
                {
                    obj.Transform.LocalEulerAngles = new Vector3(r[0], r[1], r[2]);
                }
                else
                {
                    faults.Add(place.File, value, $"'rotation' needs degrees about z or [x, y, z], got {YamlText.Describe(value)}");
                }
                break;
            case "scale":
                if (Scalars.TryFloat(value, out float s))
                {
                    // A single number scales all three axes: 2 gives (2, 2, 2).
                    obj.Transform.LocalScale = new Vector3(s, s, s);
                }
                else if (Floats(value, 2, 3, out var v))
                {
                    // Two numbers leave z at 1, not 0 as for a position, since 0 would flatten the
                    // object: [2, 3] gives (2, 3, 1).
                    obj.Transform.LocalScale = new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 1f);
                }
                else
                {
                    faults.Add(place.File, value, $"'scale' needs a number, [x, y] or [x, y, z], got {YamlText.Describe(value)}");
                }
                break;
        }
    }

    /// <summary>
    /// Attaches each listed component and stages its fields. An entry that fails is skipped with a
    /// fault, and the entries after it are still handled.
    /// </summary>
    private void AddComponents(SceneObject obj, YamlNode? node, Place place)
    {
        if (node is null || YamlText.IsNull(node))
        {
            return;
        }
        if (node is not YamlSequenceNode seq)
        {
            faults.Add(place.File, node, "'components' needs a list, each entry starting with 'type:'");
            return;
        }
        foreach (var item in seq)
        {
            if (item is not YamlMappingNode map)
            {
                faults.Add(place.File, item, $"a component is a mapping with 'type:' and its fields, got {YamlText.Describe(item)}");
                continue;
            }
            var typeNode = Get(map, "type");
            string? typeName = typeNode is null ? null : YamlText.Scalar(typeNode);
            if (string.IsNullOrEmpty(typeName))
            {
                faults.Add(place.File, typeNode ?? map, "a component needs 'type:' (its class name)");
                continue;
            }
            if (!loader.Registry.TryResolve(typeName, out var type, out var error))
            {
                faults.Add(place.File, typeNode, error);
                unresolvedOn.Add(obj);
                continue;
            }
            Component c;
            // Reflection wraps what a constructor throws in a TargetInvocationException, whose own
            // message says nothing of the cause, so the fault prefers the inner one.
            try
            {
                c = loader.Registry.Create(type);
                obj.Attach(c);
            }
            catch (Exception e)
            {
                // A constructor that throws is the class's fault, told where the scene names it.
                faults.Add(place.File, typeNode, $"{typeName} could not be created: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}");
                continue;
            }
            // Reached only once the component is attached, so a failed one gets neither an entry
            // here nor any staged fields.
            components.Add((c, place.File, map));
            Sources?.SetComponent(c, place.File, map);
            var binding = loader.Registry.Binding(type);
            foreach (var (key, value) in map.Children)
            {
                string k = YamlText.KeyText(key) ?? "";
                if (k == "type")
                {
                    continue;
                }
                SetField(c, typeName, binding, k, key, value, place);
            }
        }
    }

    /// <summary>Stages one field for the second pass (or sets "enabled" now); a later write of the same field replaces an earlier one.</summary>
    private void SetField(Component c, string typeName, TypeBinding binding, string field, YamlNode at, YamlNode value, Place place)
    {
        // Handled before the member lookup because it is a switch on the component itself, needs
        // no other object, and so need not wait for the second pass.
        if (field == "enabled")
        {
            if (Scalars.TryBool(value, out bool enabled))
            {
                c.Enabled = enabled;
            }
            else
            {
                faults.Add(place.File, value, $"'enabled' on {typeName}: expected true or false, got {YamlText.Describe(value)}");
            }
            return;
        }
        if (!binding.Members.TryGetValue(field, out var slot))
        {
            // "enabled" is no entry of the binding, so it is appended to let a misspelling of it
            // get a hint too.
            faults.Add(place.File, at, $"unknown field '{field}' on {typeName}{NearestName.Hint(field, binding.Members.Keys.Append("enabled"))}");
            return;
        }
        var p = new PendingField(c, slot, value, place);
        Sources?.SetField(c, field, place.File, value);
        // An example: a field first staged at position 4 and written again later has pending[4]
        // replaced, value and Place together, so Bind sets it once and the earlier value is never
        // read.
        if (pendingIndex.TryGetValue(new(c, field), out int i))
        {
            pending[i] = p;
        }
        else
        {
            pendingIndex[new(c, field)] = pending.Count;
            pending.Add(p);
        }
    }

    private void AddChildren(SceneObject obj, YamlNode? node, Place place)
    {
        if (node is null || YamlText.IsNull(node))
        {
            return;
        }
        if (node is not YamlSequenceNode seq)
        {
            faults.Add(place.File, node, "'children' needs a list of objects");
            return;
        }
        foreach (var item in seq)
        {
            // The result is not needed: a plain child attaches itself to the parent passed in. The
            // same place goes down, so children share their parent's file and instance root.
            BuildObject(item, place, obj.Transform, templateRoot: false);
        }
    }

    /// <summary>
    /// Turns one queued node into a value of the slot's type and stores it, through the setter if
    /// there is one, otherwise by filling the list the component already holds.
    /// </summary>
    private void Bind(PendingField p)
    {
        var what = new Where(p.Slot.Name, ComponentRegistry.SceneName(p.Component.GetType()));
        if (!Read(p.Slot.Type, p.Node, p.Place, what, p.Slot, p.Component, out var value))
        {
            // Its fault is given; the list rules would only count what it is missing again.
            faulted.Add(new(p.Component, p.Slot.Name));
            return;
        }
        // An exception thrown inside a setter called by reflection arrives wrapped; its inner
        // message is reported at the place where the value is written.
        try
        {
            if (p.Slot.Set != null)
            {
                p.Slot.Set(p.Component, value);
            }
            else if (p.Slot.Get(p.Component) is IList list && value is IList items)
            {
                // With no setter the list object itself must stay, so its contents are exchanged.
                // Clearing first makes the written items replace those the component started with
                // instead of adding to them.
                list.Clear();
                foreach (var item in items)
                {
                    list.Add(item);
                }
            }
        }
        catch (TargetInvocationException e)
        {
            faults.Add(p.Place.File, p.Node, $"{what}: {e.InnerException?.Message ?? e.Message}");
        }
    }

    /// <summary>
    /// The lookup works with a fresh node because YAML scalar nodes compare by content, not by
    /// reference. Null means the key is absent; a key written without a value gives a node, which
    /// is why callers also ask YamlText.IsNull.
    /// </summary>
    private static YamlNode? Get(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;
}
