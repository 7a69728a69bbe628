using System.Globalization;
using System.Numerics;
using TinyOven.Platform.Data;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Animation;

/// <summary>
/// Reads the animator controllers of one animation file. Each top-level key is a controller id:
/// <code>
/// oven_door:
///   default: closed
///   states:
///     open:
///       length: 0.5
///       loop: false
///       tracks:
///         "":                       # the animator's own object; children by path, "Door/Handle"
///           position:
///             interpolation: linear # or step
///             keys: [[0, [0, 0]], [0.5, [0, 1.5]]]   # two numbers leave z alone
///             from: current         # optional: the first key is wherever the object is when the state starts
///         Door:
///           sprite: { keys: [[0, door_shut], [0.25, door_open]] }
///           colour: { keys: [[0, "#FFFFFF00"], [0.5, [1, 1, 1, 1]]] }
///           enabled: { component: BoxCollider, keys: [[0, false], [0.5, true]] }
///       events:
///         - [0.25, sound_fun]
///         - [0.5, oven_flag, 2]      # int; 2.5 is a float, "2" (quoted) or any other word a string
/// </code>
/// A controller, state, track or key with a fault is left out; the rest of the file still loads.
/// </summary>
internal sealed class AnimationFileReader(YamlFields y)
{
    private static readonly string[] ControllerKeys = ["default", "states"];
    private static readonly string[] StateKeys = ["length", "loop", "tracks", "events"];
    private static readonly string[] TrackKeys = ["interpolation", "keys", "component", "from"];

    /// <summary>Adds the file's controllers to <paramref name="into"/>; an id already there is a fault naming the first.</summary>
    public void Read(string text, Dictionary<string, AnimationController> into)
    {
        if (y.Root(text, "a mapping of controller ids") is not { } root)
        {
            return;
        }
        foreach (var (keyNode, valueNode) in root.Children)
        {
            if (Name(keyNode, "a controller id") is not { } id)
            {
                continue;
            }
            if (into.TryGetValue(id, out var earlier))
            {
                y.Fault(keyNode, $"controller '{id}' is defined twice (first at {earlier.Source})");
                continue;
            }
            if (Controller(id, keyNode, valueNode) is { } controller)
            {
                into[id] = controller;
            }
        }
    }

    /// <summary>A mapping key as a name; a list or mapping used as a key is a fault, not a crash.</summary>
    private string? Name(YamlNode key, string what)
    {
        if (key is YamlScalarNode s)
        {
            return s.Value ?? "";
        }
        y.Fault(key, $"expected {what}, got a {(key is YamlSequenceNode ? "list" : "mapping")}");
        return null;
    }

    private AnimationController? Controller(string id, YamlNode keyNode, YamlNode node)
    {
        if (node is not YamlMappingNode map)
        {
            y.Fault(node, $"controller '{id}' must be a mapping with 'default' and 'states'");
            return null;
        }
        y.OnlyKeys(map, ControllerKeys, $"controller '{id}'");
        var states = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        var named = new HashSet<string>(StringComparer.Ordinal);
        if (YamlFields.Child(map, "states") is YamlMappingNode statesNode)
        {
            foreach (var (k, v) in statesNode.Children)
            {
                if (Name(k, "a state name") is not { } name)
                {
                    continue;
                }
                named.Add(name);
                if (State(name, v) is { } clip)
                {
                    states[name] = clip;
                }
            }
        }
        else
        {
            y.Fault(YamlFields.Child(map, "states") ?? map, $"controller '{id}' needs a 'states' mapping");
        }
        string? defaultState = (YamlFields.Child(map, "default") as YamlScalarNode)?.Value;
        if (defaultState is null)
        {
            y.Fault(map, $"controller '{id}' has no 'default' state");
            return null;
        }
        if (!states.ContainsKey(defaultState))
        {
            // A default state that failed to load has had its fault already.
            if (!named.Contains(defaultState))
            {
                y.Fault(YamlFields.Child(map, "default")!, $"default state '{defaultState}' of controller '{id}' is not among its states");
            }
            return null;
        }
        return new AnimationController(id, defaultState, states, y.Where(keyNode));
    }

    private AnimationClip? State(string name, YamlNode node)
    {
        if (node is not YamlMappingNode map)
        {
            y.Fault(node, $"state '{name}' must be a mapping");
            return null;
        }
        y.OnlyKeys(map, StateKeys, $"state '{name}'");
        float length = 0f;
        var lengthNode = YamlFields.Child(map, "length");
        if (lengthNode is null || !YamlValues.Float(lengthNode, out length) || !(length > 0f && length <= 3600f))
        {
            y.Fault(lengthNode ?? map, $"state '{name}' needs a 'length' in seconds above 0 and at most 3600");
            return null;
        }
        bool loop = false;
        if (YamlFields.Child(map, "loop") is { } loopNode && !YamlValues.Bool(loopNode, out loop))
        {
            y.Fault(loopNode, $"'loop' of state '{name}' must be true or false");
        }
        var tracks = new List<AnimationTrack>();
        if (YamlFields.Child(map, "tracks") is { } tracksNode)
        {
            if (tracksNode is YamlMappingNode byPath)
            {
                foreach (var (pk, pv) in byPath.Children)
                {
                    if (Name(pk, "a child path") is { } path)
                    {
                        Tracks(path, pv, length, tracks);
                    }
                }
            }
            else
            {
                y.Fault(tracksNode, "'tracks' must map child paths to properties");
            }
        }
        var events = new List<AnimationEvent>();
        if (YamlFields.Child(map, "events") is { } eventsNode)
        {
            if (eventsNode is YamlSequenceNode list)
            {
                foreach (var e in list.Children)
                {
                    if (Event(e, length) is { } ev)
                    {
                        events.Add(ev);
                    }
                }
            }
            else
            {
                y.Fault(eventsNode, "'events' must be a list of [time, method] or [time, method, argument]");
            }
        }
        // A stable sort keeps the file order of events that share a time.
        var sorted = events.OrderBy(e => e.Time).ToArray();
        return new AnimationClip(name, length, loop, [.. tracks], sorted);
    }

    private void Tracks(string path, YamlNode node, float length, List<AnimationTrack> into)
    {
        if (node is not YamlMappingNode byProperty)
        {
            y.Fault(node, $"track '{path}' must map properties to key frames");
            return;
        }
        foreach (var (k, v) in byProperty.Children)
        {
            if (Name(k, "a property name") is not { } name)
            {
                continue;
            }
            string? component = null;
            int dot = name.IndexOf('.', StringComparison.Ordinal);
            if (dot > 0 && name[..dot] == "enabled")
            {
                component = name[(dot + 1)..];
                name = "enabled";
            }
            AnimatedProperty? property = name switch
            {
                "position" => AnimatedProperty.Position,
                "rotation" => AnimatedProperty.Rotation,
                "scale" => AnimatedProperty.Scale,
                "sprite" => AnimatedProperty.Sprite,
                "colour" or "color" => AnimatedProperty.Colour,
                "active" => AnimatedProperty.Active,
                "enabled" => AnimatedProperty.Enabled,
                _ => null,
            };
            if (property is null)
            {
                y.Fault(k, $"unknown property '{name}' (position, rotation, scale, sprite, colour, active, enabled)");
                continue;
            }
            if (Track(path, property.Value, component, k, v, length) is { } track)
            {
                into.Add(track);
            }
        }
    }

    private AnimationTrack? Track(string path, AnimatedProperty property, string? component, YamlNode keyNode, YamlNode node, float length)
    {
        if (node is not YamlMappingNode map)
        {
            y.Fault(node, $"{PropertyName(property)} of '{path}' must be a mapping with 'keys'");
            return null;
        }
        y.OnlyKeys(map, TrackKeys, "a track");
        bool discrete = property is AnimatedProperty.Sprite or AnimatedProperty.Active or AnimatedProperty.Enabled;
        var interpolation = discrete ? Interpolation.Step : Interpolation.Linear;
        if (YamlFields.Child(map, "interpolation") is YamlScalarNode interp)
        {
            switch (interp.Value)
            {
                case "linear" when !discrete:
                    interpolation = Interpolation.Linear;
                    break;
                case "step":
                    interpolation = Interpolation.Step;
                    break;
                case "linear":
                    y.Fault(interp, $"{PropertyName(property)} can only be stepped");
                    break;
                default:
                    y.Fault(interp, $"unknown interpolation '{interp.Value}' (linear or step)");
                    break;
            }
        }
        bool fromCurrent = false;
        if (YamlFields.Child(map, "from") is { } fromNode)
        {
            if (fromNode is YamlScalarNode { Value: "current" } && property is AnimatedProperty.Position or AnimatedProperty.Rotation or AnimatedProperty.Scale)
            {
                fromCurrent = true;
            }
            else
            {
                y.Fault(fromNode, $"'from' takes 'current', on a position, rotation or scale track");
            }
        }
        if (property == AnimatedProperty.Enabled)
        {
            component ??= (YamlFields.Child(map, "component") as YamlScalarNode)?.Value;
            if (string.IsNullOrEmpty(component))
            {
                y.Fault(keyNode, "an 'enabled' track needs 'component: TypeName' (or the key enabled.TypeName)");
                return null;
            }
        }
        if (YamlFields.Child(map, "keys") is not YamlSequenceNode keys || keys.Children.Count == 0)
        {
            y.Fault(YamlFields.Child(map, "keys") ?? map, "a track needs 'keys': a list of [time, value]");
            return null;
        }
        var times = new List<float>();
        var values = new List<Vector4>();
        var sprites = new List<string?>();
        byte mask = 0;
        bool firstVector = true;
        foreach (var key in keys.Children)
        {
            if (key is not YamlSequenceNode { Children.Count: 2 } pair || !YamlValues.Float(pair.Children[0], out float time))
            {
                y.Fault(key, "a key frame is [time, value]");
                continue;
            }
            if (time < 0f || time > length)
            {
                y.Fault(pair.Children[0], $"key time {Num(time)} is outside the state's 0 to {Num(length)} s");
                continue;
            }
            if (times.Count > 0 && time < times[^1])
            {
                y.Fault(pair.Children[0], $"key time {Num(time)} comes before the previous key's {Num(times[^1])}");
                continue;
            }
            var valueNode = pair.Children[1];
            Vector4 value = default;
            string? sprite = null;
            bool ok;
            switch (property)
            {
                case AnimatedProperty.Sprite:
                    ok = valueNode is YamlScalarNode;
                    sprite = (valueNode as YamlScalarNode)?.Value;
                    if (sprite is "" or "null" or "~")
                    {
                        sprite = null;
                    }
                    break;
                case AnimatedProperty.Active or AnimatedProperty.Enabled:
                    ok = YamlValues.Bool(valueNode, out bool b);
                    value.X = b ? 1f : 0f;
                    break;
                case AnimatedProperty.Colour:
                    ok = TryColour(valueNode, out value);
                    break;
                default:
                    ok = TryVector(valueNode, out value, out byte m);
                    if (ok && !firstVector && m != mask)
                    {
                        y.Fault(valueNode, "every key of a track must give the same number of axes");
                        continue;
                    }
                    mask = m;
                    firstVector = false;
                    break;
            }
            if (!ok)
            {
                y.Fault(valueNode, $"bad {PropertyName(property)} value {Text(valueNode)}{Expected(property)}");
                continue;
            }
            times.Add(time);
            values.Add(value);
            sprites.Add(sprite);
        }
        if (times.Count == 0)
        {
            return null;
        }
        return new AnimationTrack(path, property, interpolation, component, mask, [.. times], [.. values], [.. sprites], y.Where(keyNode), fromCurrent);
    }

    private AnimationEvent? Event(YamlNode node, float length)
    {
        if (node is not YamlSequenceNode { Children.Count: 2 or 3 } e
            || !YamlValues.Float(e.Children[0], out float time)
            || e.Children[1] is not YamlScalarNode { Value: { Length: > 0 } method })
        {
            y.Fault(node, "an event is [time, method] or [time, method, argument]");
            return null;
        }
        if (time < 0f || time > length)
        {
            y.Fault(e.Children[0], $"event time {Num(time)} is outside the state's 0 to {Num(length)} s");
            return null;
        }
        var kind = EventArgKind.None;
        object? argument = null;
        if (e.Children.Count == 3)
        {
            if (e.Children[2] is not YamlScalarNode arg || arg.Value is null)
            {
                y.Fault(e.Children[2], "an event argument is one int, float or string");
                return null;
            }
            // Only a plain scalar is a number: "2" in quotes is the text the designer wrote.
            bool plain = arg.Style == ScalarStyle.Plain;
            if (plain && YamlValues.Int(arg, out int i))
            {
                kind = EventArgKind.Int;
                argument = i;
            }
            else if (plain && YamlValues.Float(arg, out float f))
            {
                kind = EventArgKind.Float;
                argument = f;
            }
            else
            {
                kind = EventArgKind.String;
                argument = arg.Value;
            }
        }
        return new AnimationEvent(time, method, kind, argument, y.Where(node));
    }

    private static bool TryVector(YamlNode node, out Vector4 value, out byte mask)
    {
        value = default;
        mask = 0;
        if (node is not YamlSequenceNode { Children.Count: 2 or 3 } seq)
        {
            return false;
        }
        for (int i = 0; i < seq.Children.Count; i++)
        {
            if (!YamlValues.Float(seq.Children[i], out float f))
            {
                return false;
            }
            value[i] = f;
            mask |= (byte)(1 << i);
        }
        return true;
    }

    /// <summary>A hex colour, or [r, g, b] / [r, g, b, a] from 0 to 1 (alpha 1 when left out).</summary>
    private static bool TryColour(YamlNode node, out Vector4 value)
    {
        value = default;
        if (node is YamlScalarNode)
        {
            if (!YamlValues.Colour(node, out var c))
            {
                return false;
            }
            value = new Vector4(c.R, c.G, c.B, c.A);
            return true;
        }
        if (node is not YamlSequenceNode { Children.Count: 3 or 4 } seq)
        {
            return false;
        }
        value.W = 1f;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            if (!YamlValues.Float(seq.Children[i], out float f))
            {
                return false;
            }
            value[i] = f;
        }
        return true;
    }

    private static string PropertyName(AnimatedProperty p) => p.ToString().ToLowerInvariant();

    private static string Expected(AnimatedProperty p) => p switch
    {
        AnimatedProperty.Active or AnimatedProperty.Enabled => " (true or false)",
        AnimatedProperty.Colour => " (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)",
        AnimatedProperty.Sprite => " (a sprite id)",
        _ => " ([x, y] or [x, y, z])",
    };

    private static string Text(YamlNode node) => node is YamlScalarNode s ? $"'{s.Value}'" : node.NodeType.ToString().ToLowerInvariant();

    private static string Num(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
