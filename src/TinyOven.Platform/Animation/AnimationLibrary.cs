using System.Globalization;
using System.Numerics;
using TinyOven.Platform.Mathx;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Animation;

/// <summary>
/// Animator controllers read from content/animations/*.yaml. Each top-level key is a controller id:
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
/// Faults come back as "file:line: message" lines; the rest of the file still loads.
/// </summary>
public sealed class AnimationLibrary
{
    private static readonly string[] ControllerKeys = ["default", "states"];
    private static readonly string[] StateKeys = ["length", "loop", "tracks", "events"];
    private static readonly string[] TrackKeys = ["interpolation", "keys", "component", "from"];

    private readonly Dictionary<string, AnimationController> controllers = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, AnimationController> Controllers => controllers;

    public AnimationController? Controller(string id) => controllers.GetValueOrDefault(id);

    /// <summary>Every *.yaml file of &lt;contentRoot&gt;/animations, in name order; no folder means no controllers.</summary>
    public static (AnimationLibrary Library, IReadOnlyList<string> Faults) Load(string contentRoot)
    {
        var library = new AnimationLibrary();
        var faults = new List<string>();
        var folder = Path.Combine(contentRoot, "animations");
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder, "*.yaml");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var shown = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
                if (Data.YamlText.ReadFile(file, (line, message) => faults.Add($"{shown}:{line}: {message}")) is { } text)
                {
                    library.Add(shown, text, faults);
                }
            }
        }
        return (library, faults);
    }

    /// <summary>Adds the controllers of one file's text; <paramref name="file"/> names it in faults.</summary>
    public void Add(string file, string text, List<string> faults)
    {
        var stream = Data.YamlText.LoadStream(text, "", (line, message) => faults.Add($"{file}:{Math.Max(1, line)}: {message}"));
        if (stream is null)
        {
            return;
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is YamlScalarNode { Value: null or "" })
        {
            return;
        }
        if (stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            faults.Add($"{file}:{stream.Documents[0].RootNode.Start.Line}: expected a mapping of controller ids");
            return;
        }
        var reader = new Reader(file, faults);
        foreach (var (keyNode, valueNode) in root.Children)
        {
            if (reader.Name(keyNode, "a controller id") is not { } id)
            {
                continue;
            }
            if (controllers.TryGetValue(id, out var earlier))
            {
                reader.Fault(keyNode, $"controller '{id}' is defined twice (first at {earlier.Source})");
                continue;
            }
            var controller = reader.Controller(id, keyNode, valueNode);
            if (controller != null)
            {
                controllers[id] = controller;
            }
        }
    }

    /// <summary>
    /// The content validator's check of a controller against the objects an animator will drive:
    /// every event method must exist on a component of the animator's object, and every track must find
    /// its child and the component it writes. <paramref name="componentTypesOfPath"/> gives the component
    /// types of the object at a child path ("" = the animator's object), or null when there is none.
    /// </summary>
    public IEnumerable<string> CheckEvents(string controller, Func<string, Type[]?> componentTypesOfPath)
    {
        if (!controllers.TryGetValue(controller, out var c))
        {
            yield return $"unknown animation controller '{controller}'";
            yield break;
        }
        var own = componentTypesOfPath("") ?? [];
        foreach (var clip in c.States.Values)
        {
            foreach (var ev in clip.Events)
            {
                bool found = false;
                foreach (var type in own)
                {
                    if (EventMethods.Find(type, ev.Method, ev.Kind) != null)
                    {
                        found = true;
                        break;
                    }
                }
                if (!found)
                {
                    yield return $"{ev.Source}: no component of the animator's object has a method {ev.Method}({ArgName(ev.Kind)}) for the event of state '{clip.Name}'{EventMethods.NearMiss(own, ev.Method)}";
                }
            }
            foreach (var track in clip.Tracks)
            {
                var types = componentTypesOfPath(track.Path);
                if (types is null)
                {
                    yield return $"{track.Source}: state '{clip.Name}' animates '{track.Path}', which is not under the animator's object";
                    continue;
                }
                string? needed = track.Property switch
                {
                    AnimatedProperty.Sprite or AnimatedProperty.Colour =>
                        Array.Exists(types, t => typeof(Rendering.SpriteRenderer).IsAssignableFrom(t) || typeof(UI.Image).IsAssignableFrom(t))
                            ? null : "sprite renderer or image",
                    AnimatedProperty.Enabled =>
                        Array.Exists(types, t => t.Name == track.ComponentType || t.FullName == track.ComponentType)
                            ? null : $"{track.ComponentType} component",
                    _ => null,
                };
                if (needed != null)
                {
                    yield return $"{track.Source}: state '{clip.Name}' animates the {track.Property.ToString().ToLowerInvariant()} of '{track.Path}', which has no {needed}";
                }
            }
        }
    }

    internal static string ArgName(EventArgKind kind) => kind switch
    {
        EventArgKind.Int => "int",
        EventArgKind.Float => "float",
        EventArgKind.String => "string",
        _ => "",
    };

    private sealed class Reader(string file, List<string> faults)
    {
        public void Fault(YamlNode node, string message) => faults.Add($"{file}:{node.Start.Line}: {Diagnostics.Printable.Escape(message)}");

        private string Where(YamlNode node) => $"{file}:{node.Start.Line}";

        /// <summary>A mapping key as a name; a list or mapping used as a key is a fault, not a crash.</summary>
        public string? Name(YamlNode key, string what)
        {
            if (key is YamlScalarNode s)
            {
                return s.Value ?? "";
            }
            Fault(key, $"expected {what}, got a {(key is YamlSequenceNode ? "list" : "mapping")}");
            return null;
        }

        public AnimationController? Controller(string id, YamlNode keyNode, YamlNode node)
        {
            if (node is not YamlMappingNode map)
            {
                Fault(node, $"controller '{id}' must be a mapping with 'default' and 'states'");
                return null;
            }
            CheckKeys(map, ControllerKeys, $"controller '{id}'");
            var states = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            var named = new HashSet<string>(StringComparer.Ordinal);
            if (Child(map, "states") is YamlMappingNode statesNode)
            {
                foreach (var (k, v) in statesNode.Children)
                {
                    if (Name(k, "a state name") is not { } name)
                    {
                        continue;
                    }
                    named.Add(name);
                    var clip = State(name, v);
                    if (clip != null)
                    {
                        states[name] = clip;
                    }
                }
            }
            else
            {
                Fault(Child(map, "states") ?? map, $"controller '{id}' needs a 'states' mapping");
            }
            string? defaultState = (Child(map, "default") as YamlScalarNode)?.Value;
            if (defaultState is null)
            {
                Fault(map, $"controller '{id}' has no 'default' state");
                return null;
            }
            if (!states.ContainsKey(defaultState))
            {
                // A default state that failed to load has had its fault already.
                if (named.Contains(defaultState))
                {
                    return null;
                }
                Fault(Child(map, "default")!, $"default state '{defaultState}' of controller '{id}' is not among its states");
                return null;
            }
            return new AnimationController(id, defaultState, states, Where(keyNode));
        }

        private AnimationClip? State(string name, YamlNode node)
        {
            if (node is not YamlMappingNode map)
            {
                Fault(node, $"state '{name}' must be a mapping");
                return null;
            }
            CheckKeys(map, StateKeys, $"state '{name}'");
            float length = 0f;
            var lengthNode = Child(map, "length");
            if (lengthNode is null || !TryFloat(lengthNode, out length) || !(length > 0f && length <= 3600f))
            {
                Fault(lengthNode ?? map, $"state '{name}' needs a 'length' in seconds above 0 and at most 3600");
                return null;
            }
            bool loop = false;
            if (Child(map, "loop") is { } loopNode && !TryBool(loopNode, out loop))
            {
                Fault(loopNode, $"'loop' of state '{name}' must be true or false");
            }
            var tracks = new List<AnimationTrack>();
            if (Child(map, "tracks") is { } tracksNode)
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
                    Fault(tracksNode, "'tracks' must map child paths to properties");
                }
            }
            var events = new List<AnimationEvent>();
            if (Child(map, "events") is { } eventsNode)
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
                    Fault(eventsNode, "'events' must be a list of [time, method] or [time, method, argument]");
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
                Fault(node, $"track '{path}' must map properties to key frames");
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
                    Fault(k, $"unknown property '{name}' (position, rotation, scale, sprite, colour, active, enabled)");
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
                Fault(node, $"{property.ToString().ToLowerInvariant()} of '{path}' must be a mapping with 'keys'");
                return null;
            }
            CheckKeys(map, TrackKeys, "a track");
            bool discrete = property is AnimatedProperty.Sprite or AnimatedProperty.Active or AnimatedProperty.Enabled;
            var interpolation = discrete ? Interpolation.Step : Interpolation.Linear;
            if (Child(map, "interpolation") is YamlScalarNode interp)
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
                        Fault(interp, $"{property.ToString().ToLowerInvariant()} can only be stepped");
                        break;
                    default:
                        Fault(interp, $"unknown interpolation '{interp.Value}' (linear or step)");
                        break;
                }
            }
            bool fromCurrent = false;
            if (Child(map, "from") is { } fromNode)
            {
                if (fromNode is YamlScalarNode { Value: "current" } && property is AnimatedProperty.Position or AnimatedProperty.Rotation or AnimatedProperty.Scale)
                {
                    fromCurrent = true;
                }
                else
                {
                    Fault(fromNode, $"'from' takes 'current', on a position, rotation or scale track");
                }
            }
            if (property == AnimatedProperty.Enabled)
            {
                component ??= (Child(map, "component") as YamlScalarNode)?.Value;
                if (string.IsNullOrEmpty(component))
                {
                    Fault(keyNode, "an 'enabled' track needs 'component: TypeName' (or the key enabled.TypeName)");
                    return null;
                }
            }
            if (Child(map, "keys") is not YamlSequenceNode keys || keys.Children.Count == 0)
            {
                Fault(Child(map, "keys") ?? map, "a track needs 'keys': a list of [time, value]");
                return null;
            }
            var times = new List<float>();
            var values = new List<Vector4>();
            var sprites = new List<string?>();
            byte mask = 0;
            bool firstVector = true;
            foreach (var key in keys.Children)
            {
                if (key is not YamlSequenceNode { Children.Count: 2 } pair || !TryFloat(pair.Children[0], out float time))
                {
                    Fault(key, "a key frame is [time, value]");
                    continue;
                }
                if (time < 0f || time > length)
                {
                    Fault(pair.Children[0], $"key time {Num(time)} is outside the state's 0 to {Num(length)} s");
                    continue;
                }
                if (times.Count > 0 && time < times[^1])
                {
                    Fault(pair.Children[0], $"key time {Num(time)} comes before the previous key's {Num(times[^1])}");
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
                        ok = TryBool(valueNode, out bool b);
                        value.X = b ? 1f : 0f;
                        break;
                    case AnimatedProperty.Colour:
                        ok = TryColour(valueNode, out value);
                        break;
                    default:
                        ok = TryVector(valueNode, out value, out byte m);
                        if (ok && !firstVector && m != mask)
                        {
                            Fault(valueNode, "every key of a track must give the same number of axes");
                            continue;
                        }
                        mask = m;
                        firstVector = false;
                        break;
                }
                if (!ok)
                {
                    Fault(valueNode, $"bad {property.ToString().ToLowerInvariant()} value {Text(valueNode)}{Expected(property)}");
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
            return new AnimationTrack(path, property, interpolation, component, mask, [.. times], [.. values], [.. sprites], Where(keyNode), fromCurrent);
        }

        private AnimationEvent? Event(YamlNode node, float length)
        {
            if (node is not YamlSequenceNode { Children.Count: 2 or 3 } e
                || !TryFloat(e.Children[0], out float time)
                || e.Children[1] is not YamlScalarNode { Value: { Length: > 0 } method })
            {
                Fault(node, "an event is [time, method] or [time, method, argument]");
                return null;
            }
            if (time < 0f || time > length)
            {
                Fault(e.Children[0], $"event time {Num(time)} is outside the state's 0 to {Num(length)} s");
                return null;
            }
            var kind = EventArgKind.None;
            object? argument = null;
            if (e.Children.Count == 3)
            {
                if (e.Children[2] is not YamlScalarNode arg || arg.Value is null)
                {
                    Fault(e.Children[2], "an event argument is one int, float or string");
                    return null;
                }
                var s = arg.Value;
                bool plain = arg.Style == ScalarStyle.Plain;
                if (plain && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
                {
                    kind = EventArgKind.Int;
                    argument = i;
                }
                else if (plain && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                {
                    kind = EventArgKind.Float;
                    argument = f;
                }
                else
                {
                    kind = EventArgKind.String;
                    argument = s;
                }
            }
            return new AnimationEvent(time, method, kind, argument, Where(node));
        }

        private void CheckKeys(YamlMappingNode map, string[] allowed, string what)
        {
            foreach (var key in map.Children.Keys)
            {
                var name = (key as YamlScalarNode)?.Value;
                if (name is null || Array.IndexOf(allowed, name) < 0)
                {
                    Fault(key, $"unknown key '{name}' in {what} ({string.Join(", ", allowed)})");
                }
            }
        }

        private static YamlNode? Child(YamlMappingNode map, string key) =>
            map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;

        private static bool TryFloat(YamlNode node, out float value)
        {
            value = 0f;
            return node is YamlScalarNode { Value: { } s }
                && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
                && float.IsFinite(value);
        }

        private static bool TryBool(YamlNode node, out bool value)
        {
            value = false;
            return node is YamlScalarNode { Value: { } s } && bool.TryParse(s, out value);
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
                if (!TryFloat(seq.Children[i], out float f))
                {
                    return false;
                }
                value[i] = f;
                mask |= (byte)(1 << i);
            }
            return true;
        }

        private static bool TryColour(YamlNode node, out Vector4 value)
        {
            value = default;
            if (node is YamlScalarNode { Value: { } hex })
            {
                if (!Colour.TryParseHex(hex, out var c))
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
                if (!TryFloat(seq.Children[i], out float f))
                {
                    return false;
                }
                value[i] = f;
            }
            return true;
        }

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
}
