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

    private readonly AnimationTrackReader trackReader = new(y);

    /// <summary>Adds the file's controllers to <paramref name="into"/>; an id already there is a fault naming the first.</summary>
    public void Read(string text, Dictionary<string, AnimationController> into)
    {
        if (y.Root(text, "a mapping of controller ids") is not { } root)
        {
            return;
        }
        foreach (var (keyNode, valueNode) in root.Children)
        {
            if (y.Name(keyNode, "a controller id") is not { } id)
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
                if (y.Name(k, "a state name") is not { } name)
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
        if (lengthNode is null || !Scalars.TryFloat(lengthNode, out length) || !(length > 0f && length <= 3600f))
        {
            y.Fault(lengthNode ?? map, $"state '{name}' needs a 'length' in seconds above 0 and at most 3600");
            return null;
        }
        bool loop = false;
        if (YamlFields.Child(map, "loop") is { } loopNode && !Scalars.TryBool(loopNode, out loop))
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
                    if (y.Name(pk, "a child path") is { } path)
                    {
                        trackReader.Read(path, pv, length, tracks);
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

    private AnimationEvent? Event(YamlNode node, float length)
    {
        if (node is not YamlSequenceNode { Children.Count: 2 or 3 } e
            || !Scalars.TryFloat(e.Children[0], out float time)
            || e.Children[1] is not YamlScalarNode { Value: { Length: > 0 } method })
        {
            y.Fault(node, "an event is [time, method] or [time, method, argument]");
            return null;
        }
        if (time < 0f || time > length)
        {
            y.Fault(e.Children[0], $"event time {AnimationTrackReader.Num(time)} is outside the state's 0 to {AnimationTrackReader.Num(length)} s");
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
            if (plain && Scalars.TryInt(arg, out int i))
            {
                kind = EventArgKind.Int;
                argument = i;
            }
            else if (plain && Scalars.TryFloat(arg, out float f))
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
}
