/*
 * Turns YAML nodes into the typed values that fields need. Read picks a converter by the field's
 * type; lists and plain data classes call Read again for their elements and fields, so values nest
 * freely and Where grows with them to name the exact spot. Converters return false when a fault
 * was found and true otherwise, even when the value is null. References to objects and components
 * go through Resolve, which depends on the place of the value and on whether scene-wide paths are
 * being checked.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using TinyOven.Platform.Data;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Content;

/// <summary>The field a value belongs to, for messages: "'listofthings[2]' on EventFun".</summary>
internal readonly record struct Where(string Field, string On)
{
    /// <summary>
    /// Steps chain as reading goes deeper: "cakes" becomes "cakes[2]", and Member then makes it
    /// "cakes[2].price".
    /// </summary>
    public Where Index(int i) => new($"{Field}[{i}]", On);

    public Where Member(string name) => new($"{Field}.{name}", On);

    public override string ToString() => $"'{Field}' on {On}";
}

/// <summary>Typed converters from YAML nodes to field values; each fault names the field and what it expected.</summary>
internal sealed partial class SceneBuild
{
    /// <summary>
    /// The order of the tests matters, since the general ones at the end would also accept types
    /// handled earlier. On false the out value may hold a default or a partly read object, so the
    /// result has to be looked at first. The slot is handed on unchanged to list elements, so a
    /// rule for ids on a list field applies to each entry.
    /// </summary>
    private bool Read(Type t, YamlNode n, Place place, Where what, MemberSlot? slot, Component owner, out object? value)
    {
        value = null;
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            // A null node gives null for a nullable type; anything else is read as the type inside
            // it, with the same checks.
            return YamlText.IsNull(n) || Read(inner, n, place, what, slot, owner, out value);
        }
        if (t == typeof(string))
        {
            if (n is not YamlScalarNode)
            {
                return Wrong(place, n, what, "a string");
            }
            // A scalar with no text becomes an empty string, not null.
            string s = YamlText.Scalar(n) ?? "";
            value = s;
            // Scene names are only noted here with their line; an unknown one is no fault at this
            // point.
            if (slot is { SceneName: true } && s.Length > 0)
            {
                SceneNamesUsed.Add(new SceneNameUse(s, place.File, n.Start.Line));
            }
            return CheckId(s, n, place, what, slot);
        }
        // This has to come before the number parsers, because a quoted number would parse.
        // QuotedNumber has already added the fault, so nothing more is reported.
        if (Array.IndexOf(NumberTypes, t) >= 0 && QuotedNumber(n, place, what.ToString()))
        {
            return false;
        }
        if (t == typeof(int))
        {
            bool ok = Scalars.TryInt(n, out int i);
            value = i;
            // Wrong runs only when parsing failed; it adds the fault and returns false, which
            // becomes the result. The branches below use the same form.
            return ok || Wrong(place, n, what, "a whole number (int)");
        }
        if (t == typeof(long))
        {
            bool ok = Scalars.TryLong(YamlText.Scalar(n), out long l);
            value = l;
            return ok || Wrong(place, n, what, "a whole number");
        }
        if (t == typeof(float))
        {
            bool ok = Scalars.TryFloat(n, out float f);
            value = f;
            return ok || Wrong(place, n, what, "a number (float)");
        }
        if (t == typeof(double))
        {
            bool ok = Scalars.TryDouble(n, out double d);
            value = d;
            return ok || Wrong(place, n, what, "a number");
        }
        if (t == typeof(bool))
        {
            bool ok = Scalars.TryBool(n, out bool b);
            value = b;
            return ok || Wrong(place, n, what, "true or false");
        }
        if (t.IsEnum)
        {
            string? s = YamlText.Scalar(n);
            // The text must match a name exactly, including case. Enum.Parse alone would also take
            // numbers such as "1" and comma-separated lists.
            if (s != null && Array.IndexOf(Enum.GetNames(t), s) >= 0)
            {
                value = Enum.Parse(t, s);
                return true;
            }
            return Wrong(place, n, what, "one of " + string.Join(", ", Enum.GetNames(t)));
        }
        if (t == typeof(Vector2))
        {
            bool ok = Floats(n, 2, 2, out var v);
            value = ok ? new Vector2(v[0], v[1]) : default;
            return ok || Wrong(place, n, what, "[x, y]");
        }
        if (t == typeof(Vector3))
        {
            bool ok = Floats(n, 2, 3, out var v);
            // Two numbers are enough: [3, 4] gives (3, 4, 0).
            value = ok ? new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f) : default;
            return ok || Wrong(place, n, what, "[x, y] or [x, y, z]");
        }
        if (t == typeof(Colour))
        {
            return ReadColour(n, place, what, out value);
        }
        if (t == typeof(Sprite))
        {
            return ReadSprite(n, place, what, out value);
        }
        if (t == typeof(SceneObject) || t == typeof(Transform))
        {
            if (YamlText.IsNull(n))
            {
                return true;
            }
            if (n is not YamlScalarNode)
            {
                return Wrong(place, n, what, "an object path");
            }
            if (!Resolve(YamlText.Scalar(n)!, place, n, what, out var obj))
            {
                return false;
            }
            // Resolve can succeed without an object, when a standalone template names a scene
            // path, so the object may be null here.
            value = t == typeof(Transform) ? obj?.Transform : obj;
            return true;
        }
        if (typeof(Component).IsAssignableFrom(t))
        {
            return ReadComponent(t, n, place, what, out value);
        }
        if (t == typeof(ButtonHandler))
        {
            return ReadHandler(n, place, what, out value);
        }
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return ReadList(t, n, place, what, slot, owner, out value);
        }
        // Tested last because it is broad: an enum, for example, would pass it too.
        if (IsPlainData(t))
        {
            return ReadPlain(t, n, place, what, owner, out value);
        }
        faults.Add(place.File, n, $"{what}: a field of type {t.Name} cannot be set from a scene file");
        return false;
    }

    /// <summary>
    /// Returns false every time, so that a converter can report and leave in one statement.
    /// </summary>
    private bool Wrong(Place place, YamlNode n, Where what, string expected)
    {
        faults.Add(place.File, n, $"{what}: expected {expected}, got {YamlText.Describe(n)}");
        return false;
    }

    private bool CheckId(string s, YamlNode n, Place place, Where what, MemberSlot? slot)
    {
        // An empty id means nothing is chosen and passes, as does a string whose slot is unknown.
        if (slot is null || s.Length == 0)
        {
            return true;
        }
        // Without a loaded project there is no list to check against, so the name is accepted; the
        // catalogue test below works the same way.
        if (slot.SortingLayer && loader.Project != null && !loader.Project.SortingLayers.Contains(s))
        {
            faults.Add(place.File, n, $"{what}: unknown sorting layer '{s}'{NearestName.Hint(s, loader.Project.SortingLayers)} (layers are listed in content/project.yaml)");
            return false;
        }
        if (slot.Asset is { } kind && loader.Catalog != null && !loader.Catalog.Has(kind, s))
        {
            faults.Add(place.File, n, $"{what}: unknown {KindName(kind)} '{s}'{NearestName.Hint(s, loader.Catalog.Ids(kind))}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The last arm takes every other kind, so a new AssetKind would be called a particle preset
    /// until it gets an arm of its own.
    /// </summary>
    private static string KindName(AssetKind kind) => kind switch
    {
        AssetKind.Sprite => "sprite",
        AssetKind.Sound => "sound",
        AssetKind.AnimationController => "animation controller",
        _ => "particle preset",
    };

    private bool ReadColour(YamlNode n, Place place, Where what, out object? value)
    {
        value = Colour.White;
        const string expected = "a colour: \"#RRGGBB\", \"#RRGGBBAA\" (in quotes) or [r, g, b, a] from 0 to 1";
        // YAML reads an unquoted #RRGGBB as a comment and the value as null, so this case gets a
        // message that says so.
        if (YamlText.IsNull(n))
        {
            faults.Add(place.File, n, $"{what}: expected {expected}, got nothing (an unquoted # starts a comment)");
            return false;
        }
        if (Scalars.TryColour(n, out var hex))
        {
            value = hex;
            return true;
        }
        // Each part must lie from 0 to 1, so [255, 0, 0] is refused. Three parts give an opaque
        // colour, as alpha is then 1.
        if (Floats(n, 3, 4, out var c) && c.All(x => x is >= 0f and <= 1f))
        {
            value = new Colour(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
            return true;
        }
        return Wrong(place, n, what, expected);
    }

    private bool ReadSprite(YamlNode n, Place place, Where what, out object? value)
    {
        value = null;
        if (YamlText.IsNull(n))
        {
            return true;
        }
        if (n is not YamlScalarNode)
        {
            return Wrong(place, n, what, "a sprite id");
        }
        string id = YamlText.Scalar(n)!;
        // With no catalogue the id cannot be looked up, so any id is accepted and gets a sprite
        // with fixed values.
        if (loader.Catalog is null)
        {
            value = new Sprite(id, 100, 100, new Vector2(0.5f, 0.5f));
            return true;
        }
        value = loader.Catalog.Sprite(id);
        if (value is null)
        {
            faults.Add(place.File, n, $"{what}: unknown sprite '{id}'{NearestName.Hint(id, loader.Catalog.SpriteIds)}");
            return false;
        }
        return true;
    }

    /// <summary>False after a fault; true with null for an absolute path that a standalone template cannot check.</summary>
    private bool Resolve(string path, Place place, YamlNode n, Where what, out SceneObject? obj)
    {
        obj = null;
        // Relative paths are looked up under the template instance that place carries: "." and
        // "./" mean its root, and "./Bowl/Lid" means "Bowl/Lid" below it. They are checked even
        // when scene-wide paths are not.
        if (path == "." || path == "./" || path.StartsWith("./", StringComparison.Ordinal))
        {
            if (place.InstanceRoot is null)
            {
                faults.Add(place.File, n, $"{what}: '{path}' is relative to a template instance, and this is not inside one");
                return false;
            }
            string rest = path.Length <= 2 ? "" : path[2..];
            obj = rest.Length == 0 ? place.InstanceRoot : place.InstanceRoot.Transform.Find(rest)?.Owner;
            if (obj is null)
            {
                faults.Add(place.File, n, $"{what}: no object '{rest}' under the template instance '{place.InstanceRoot.Path}'");
                return false;
            }
            return true;
        }
        if (!checkSceneWide)
        {
            return true;
        }
        // The first part is looked up among the roots and the rest below that root:
        // "Bowl/Lid/Knob" finds the root "Bowl", then "Lid/Knob" under it.
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        if (rootsByName.TryGetValue(rootName, out var root))
        {
            obj = slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.Owner;
        }
        if (obj is null)
        {
            // NoObjectAt only records the path, so that many values naming one missing object end
            // as one fault; ReportDangling adds it later.
            NoObjectAt(path, place, n, what);
            return false;
        }
        return true;
    }

    private bool ReadComponent(Type t, YamlNode n, Place place, Where what, out object? value)
    {
        value = null;
        if (YamlText.IsNull(n))
        {
            return true;
        }
        if (n is not YamlScalarNode)
        {
            return Wrong(place, n, what, $"the path of an object with a {t.Name} (\"path\" or \"path:TypeName\")");
        }
        string text = YamlText.Scalar(n)!;
        var type = t;
        // A suffix after the last colon narrows the component type: "Bowl:Button" asks for the
        // Button on Bowl. Without one, the field's own type is searched for.
        int colon = text.LastIndexOf(':');
        if (colon >= 0)
        {
            string typeName = text[(colon + 1)..];
            text = text[..colon];
            if (!loader.Registry.TryResolve(typeName, out type, out var error))
            {
                faults.Add(place.File, n, $"{what}: {error}");
                return false;
            }
            // The named type must be assignable to the field's type, or the value found could not
            // be stored in the field.
            if (!t.IsAssignableFrom(type))
            {
                faults.Add(place.File, n, $"{what}: {typeName} is not a {t.Name}");
                return false;
            }
        }
        if (!Resolve(text, place, n, what, out var obj))
        {
            return false;
        }
        // The path could not be checked in a standalone template, so the field stays null and no
        // fault is given.
        if (obj is null)
        {
            return true;
        }
        value = obj.GetComponent(type);
        if (value is null)
        {
            faults.Add(place.File, n, $"{what}: '{obj.Path}' has no {ComponentRegistry.SceneName(type)}");
            return false;
        }
        return true;
    }

    private bool ReadList(Type t, YamlNode n, Place place, Where what, MemberSlot? slot, Component owner, out object? value)
    {
        var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
        // A list is read into its field's own type; an array is read into a list first, then copied.
        var items = t.IsArray ? new List<object?>() : ComponentTableAttribute.NewList(t);
        value = items;
        bool ok = true;
        // A mapping is a list given by index, a sequence is an ordinary list, and a null node
        // leaves the list empty.
        if (n is YamlMappingNode sparse)
        {
            ok = ReadSparse(element, sparse, items, place, what, slot, owner);
        }
        else if (!YamlText.IsNull(n))
        {
            if (n is not YamlSequenceNode seq)
            {
                return Wrong(place, n, what, "a list");
            }
            for (int i = 0; i < seq.Children.Count; i++)
            {
                // A bad entry is left out and reading goes on, so one pass reports the faults of
                // the other entries too. The index in a message is the position in the YAML, not
                // in the shortened list.
                if (Read(element, seq[i], place, what.Index(i), slot, owner, out var item))
                {
                    items.Add(item);
                }
                else
                {
                    ok = false;
                }
            }
        }
        if (t.IsArray)
        {
            var array = Array.CreateInstanceFromArrayType(t, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }
            value = array;
        }
        return ok;
    }

    /// <summary>
    /// A list given by index, <c>{5: Bowl/ButterPop, 12: Jug}</c>: the entries not named hold nothing (a
    /// value type its default), so a long list with a few used places needs no run of <c>~</c>.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Trimming.DataMembers)]
    private bool ReadSparse(Type element, YamlMappingNode map, IList items, Place place, Where what, MemberSlot? slot, Component owner)
    {
        bool ok = true;
        // The entries by place: the keys are below MaxItems, so the array stays small. (A sorted map of
        // int keys would be generic code over a value type, compiled by the JIT when the first scene loads.)
        var at = Array.Empty<YamlNode?>();
        int last = -1;
        foreach (var (k, v) in map.Children)
        {
            // NumberStyles.None refuses signs and spaces, so an index that parses is never
            // negative. The upper limit keeps a single large key from asking for a huge array.
            if (!int.TryParse(YamlText.Scalar(k), NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index >= YamlLimits.MaxItems)
            {
                faults.Add(place.File, k, $"{what}: a list given by index needs whole-number keys from 0 to {YamlLimits.MaxItems - 1}, not {YamlText.Describe(k)}");
                ok = false;
                continue;
            }
            if (index >= at.Length)
            {
                // Grows to at least double, or to what the index needs, up to the limit. For keys
                // 5 and 12 the length goes from 0 to 6 and then to 13.
                var grown = new YamlNode?[Math.Min(YamlLimits.MaxItems, Math.Max(index + 1, at.Length * 2))];
                Array.Copy(at, grown, at.Length);
                at = grown;
            }
            // Duplicates are found by number, not by text, so "5" and "05" collide. A given null
            // is still a node, so it counts as taking its place.
            if (at[index] != null)
            {
                faults.Add(place.File, k, $"{what}: index {index} is given twice");
                ok = false;
                continue;
            }
            at[index] = v;
            last = Math.Max(last, index);
        }
        // No key was usable or the mapping was empty, so the list stays empty.
        if (last < 0)
        {
            return ok;
        }
        object? hole = element.IsValueType ? Activator.CreateInstance(element) : null;
        // The list ends at the highest index given: keys 5 and 12 make 13 entries, of which 11 are
        // holes.
        for (int i = 0; i <= last; i++)
        {
            if (at[i] is not { } node)
            {
                items.Add(hole);
                continue;
            }
            ok &= Read(element, node, place, what.Index(i), slot, owner, out var item);
            items.Add(item);
        }
        return ok;
    }

    /// <summary>
    /// Accepts structs, and classes that can be made with a public parameterless constructor. Types
    /// in namespaces starting with "System" are refused, so a Dictionary field ends in the "cannot
    /// be set" fault instead of being filled member by member.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Trimming.DataMembers)]
    private static bool IsPlainData(Type t) =>
        !t.IsAbstract && !t.IsInterface && !t.IsPrimitive && t != typeof(object) && !typeof(Delegate).IsAssignableFrom(t)
        && !typeof(SceneObject).IsAssignableFrom(t) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    /// <summary>A plain data class or struct (a list element such as a lockable cake) as a mapping of its fields.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Trimming.DataMembers)]
    private bool ReadPlain(Type t, YamlNode n, Place place, Where what, Component owner, out object? value)
    {
        value = null;
        // Null is a valid value for a class but not for a struct, which goes on to the mapping
        // test and is reported there.
        if (YamlText.IsNull(n) && !t.IsValueType)
        {
            return true;
        }
        if (n is not YamlMappingNode map)
        {
            return Wrong(place, n, what, $"a mapping of the fields of {t.Name}");
        }
        object instance;
        try
        {
            // Fields the mapping does not name keep what the constructor gave them. An exception
            // thrown by the constructor arrives wrapped, so the message is taken from the inner
            // one.
            instance = Activator.CreateInstance(t)!;
        }
        catch (TargetInvocationException e)
        {
            faults.Add(place.File, n, $"{what}: {t.Name} could not be created: {e.InnerException?.Message ?? e.Message}");
            return false;
        }
        var binding = loader.Registry.Binding(t);
        bool ok = true;
        foreach (var (k, v) in map.Children)
        {
            string field = YamlText.KeyText(k) ?? "";
            // A member without a setter counts as unknown, and it is left out of the suggested
            // names as well.
            if (!binding.Members.TryGetValue(field, out var slot) || slot.Set is null)
            {
                faults.Add(place.File, k, $"{what}: unknown field '{field}' on {t.Name}{NearestName.Hint(field, binding.Members.Where(m => m.Value.Set != null).Select(m => m.Key))}");
                ok = false;
                continue;
            }
            // The member's own slot replaces the outer one, so id rules are those of the inner
            // field.
            if (!Read(slot.Type, v, place, what.Member(field), slot, owner, out var fieldValue))
            {
                ok = false;
                continue;
            }
            try
            {
                // A setter may refuse a value by throwing; that becomes a fault at the value, and
                // the other fields are still read.
                slot.Set(instance, fieldValue);
            }
            catch (TargetInvocationException e)
            {
                faults.Add(place.File, v, $"{what.Member(field)}: {e.InnerException?.Message ?? e.Message}");
                ok = false;
            }
        }
        value = instance;
        return ok;
    }

    /// <summary>
    /// The vectors are listed because QuotedNumber also looks inside sequences, which is how their
    /// parts are written.
    /// </summary>
    private static readonly Type[] NumberTypes = [typeof(int), typeof(long), typeof(float), typeof(double), typeof(Vector2), typeof(Vector3)];

    /// <summary>
    /// A number in quotes where a number is needed: it reads as one, yet an author who quotes one number
    /// may quote the next where a quoted one means a name; said once, at the quoted value.
    /// </summary>
    private bool QuotedNumber(YamlNode n, Place place, string what)
    {
        // A node that is not a sequence is treated as a list of one. The search stops at the first
        // quoted number, so [\"1\", \"2\"] gives one fault.
        var values = n is YamlSequenceNode seq ? seq.Children : (IEnumerable<YamlNode>)[n];
        foreach (var v in values)
        {
            if (v is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.SingleQuoted or YamlDotNet.Core.ScalarStyle.DoubleQuoted } s
                && Scalars.TryDouble(s.Value, out _))
            {
                faults.Add(place.File, v, $"{what}: \"{s.Value}\" is a number written as a string (in quotes); write {s.Value} without the quotes");
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Succeeds when the node is a sequence of min to max numbers. After a failure values may be
    /// empty or only partly filled, so callers must use it only on true.
    /// </summary>
    private static bool Floats(YamlNode n, int min, int max, out float[] values)
    {
        values = [];
        if (n is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max)
        {
            return false;
        }
        values = new float[seq.Children.Count];
        for (int i = 0; i < values.Length; i++)
        {
            if (!Scalars.TryFloat(seq[i], out values[i]))
            {
                return false;
            }
        }
        return true;
    }
}
