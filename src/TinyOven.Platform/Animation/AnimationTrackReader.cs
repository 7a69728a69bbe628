/*
 * Turns the YAML under one child path into AnimationTrack objects. Read matches each property name
 * to an AnimatedProperty and hands its mapping to Track, which settles interpolation, 'from' and
 * component before walking the key frames. Each key's value goes through the parser for its
 * property, and accepted keys fill parallel arrays whose times never decrease and stay within the
 * state's length. Problems are reported through the shared YamlFields and not thrown, so a null or
 * false result inside this class means the caller leaves that piece out.
 */
using System.Numerics;
using TinyOven.Platform.Data;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Animation;

/// <summary>
/// Reads the tracks of one state: for each child path, its properties and their key frames
/// (<c>position: {interpolation: linear, keys: [[0, [0, 0]], [0.5, [0, 1.5]]], from: current}</c>).
/// A track or key with a fault is left out; the others load.
/// </summary>
internal sealed class AnimationTrackReader(YamlFields y)
{
    private static readonly string[] TrackKeys = ["interpolation", "keys", "component", "from"];

    /// <summary>The tracks under one child path (<paramref name="path"/>, "" for the animator's own object), keys within 0 to <paramref name="length"/> s.</summary>
    public void Read(string path, YamlNode node, float length, List<AnimationTrack> into)
    {
        if (node is not YamlMappingNode byProperty)
        {
            y.Fault(node, $"track '{path}' must map properties to key frames");
            return;
        }
        foreach (var (k, v) in byProperty.Children)
        {
            if (y.Name(k, "a property name") is not { } name)
            {
                continue;
            }
            string? component = null;
            // Splitting at the first dot keeps a type name with a namespace whole:
            // enabled.Game.Door gives the component Game.Door. A dotted name with any other prefix
            // stays as it is and is reported as an unknown property.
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

    /// <summary>
    /// Returns null, after reporting a fault, when the node is not a mapping, an enabled track
    /// names no component, or no key can be used. A bad 'interpolation' or 'from' is reported too,
    /// but the track still loads without it.
    /// </summary>
    private AnimationTrack? Track(string path, AnimatedProperty property, string? component, YamlNode keyNode, YamlNode node, float length)
    {
        if (node is not YamlMappingNode map)
        {
            y.Fault(node, $"{PropertyName(property)} of '{path}' must be a mapping with 'keys'");
            return null;
        }
        y.OnlyKeys(map, TrackKeys, "a track");
        // These values have nothing in between to blend, so such tracks are stepped whatever the
        // file says.
        bool discrete = property is AnimatedProperty.Sprite or AnimatedProperty.Active or AnimatedProperty.Enabled;
        var interpolation = discrete ? Interpolation.Step : Interpolation.Linear;
        if (YamlFields.Child(map, "interpolation") is YamlScalarNode interp)
        {
            switch (interp.Value)
            {
                // The guard lets 'linear' through only for continuous properties; for discrete
                // ones it falls to the later case, which reports it and leaves Step in force.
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
            // A type given in the key, as in enabled.BoxCollider, wins over a 'component' entry,
            // which is read only when the key has none.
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
        // Arrays counted by hand: lists of floats and vectors had their code compiled at every start.
        var times = new float[keys.Children.Count];
        // The three arrays share one index per key. Vectors, colours and booleans use values,
        // sprite ids use sprites, and the unused one keeps its default.
        var values = new Vector4[keys.Children.Count];
        var sprites = new string?[keys.Children.Count];
        int count = 0;
        byte mask = 0;
        bool firstVector = true;
        foreach (var key in keys.Children)
        {
            if (key is not YamlSequenceNode { Children.Count: 2 } pair || !Scalars.TryFloat(pair.Children[0], out float time))
            {
                y.Fault(key, "a key frame is [time, value]");
                continue;
            }
            if (time < 0f || time > length)
            {
                y.Fault(pair.Children[0], $"key time {Num(time)} is outside the state's 0 to {Num(length)} s");
                continue;
            }
            // Compared with the last accepted key, not the last one written in the file. Equal
            // times are allowed; for times 0, 0.5, 0.2, 0.6 only 0.2 is dropped.
            if (count > 0 && time < times[count - 1])
            {
                y.Fault(pair.Children[0], $"key time {Num(time)} comes before the previous key's {Num(times[count - 1])}");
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
                    // These spellings mean "no sprite" and are stored as null, which clears the
                    // picture during play instead of being looked up as an id.
                    if (sprite is "" or "null" or "~")
                    {
                        sprite = null;
                    }
                    break;
                case AnimatedProperty.Active or AnimatedProperty.Enabled:
                    ok = Scalars.TryBool(valueNode, out bool b);
                    // Booleans travel in X as 1 or 0; the animation system reads them back by
                    // testing X against 0.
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
            // Only here does count move on, so a rejected key leaves no gap and its slot goes to
            // the next good one.
            times[count] = time;
            values[count] = value;
            sprites[count] = sprite;
            count++;
        }
        // No further message is needed: the list was not empty, so each key has been reported
        // already.
        if (count == 0)
        {
            return null;
        }
        // The arrays are cut to the accepted keys, as the unused tail would otherwise look like
        // extra keys at time 0. The mask stays 0 for properties that are not vectors.
        return new AnimationTrack(path, property, interpolation, component, mask, First(times, count), First(values, count), First(sprites, count), y.Where(keyNode), fromCurrent);
    }

    /// <summary>
    /// Returns the same array, without a copy, when no key was dropped.
    /// </summary>
    private static T[] First<T>(T[] all, int count)
    {
        if (count == all.Length)
        {
            return all;
        }
        var first = new T[count];
        for (int i = 0; i < count; i++)
        {
            first[i] = all[i];
        }
        return first;
    }

    /// <summary>
    /// The mask records which axes the file gave, one bit each from x upwards: [0, 1.5] gives 3 and
    /// [0, 1.5, 2] gives 7. On false, value and mask may be partly filled and must not be used.
    /// </summary>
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
            if (!Scalars.TryFloat(seq.Children[i], out float f))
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
        // A scalar is read as colour text; anything else must be a list of three or four numbers.
        if (node is YamlScalarNode)
        {
            if (!Scalars.TryColour(node, out var c))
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
        // Set before the loop so that a fourth number overwrites it: [1, 0, 0] becomes (1, 0, 0,
        // 1), while [1, 0, 0, 0.5] keeps 0.5.
        value.W = 1f;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            if (!Scalars.TryFloat(seq.Children[i], out float f))
            {
                return false;
            }
            value[i] = f;
        }
        return true;
    }

    /// <summary>
    /// Lower case makes messages match the keys written in the file, such as 'colour' for Colour.
    /// </summary>
    private static string PropertyName(AnimatedProperty p) => p.ToString().ToLowerInvariant();

    /// <summary>
    /// The hint is appended straight after the bad value, hence the leading space in each text.
    /// </summary>
    private static string Expected(AnimatedProperty p) => p switch
    {
        AnimatedProperty.Active or AnimatedProperty.Enabled => " (true or false)",
        AnimatedProperty.Colour => " (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)",
        AnimatedProperty.Sprite => " (a sprite id)",
        _ => " ([x, y] or [x, y, z])",
    };

    /// <summary>
    /// Only a scalar has text to quote; for other nodes the kind is named, so a position of [1]
    /// reads "bad position value sequence ([x, y] or [x, y, z])".
    /// </summary>
    private static string Text(YamlNode node) => node is YamlScalarNode s ? $"'{s.Value}'" : node.NodeType.ToString().ToLowerInvariant();

    /// <summary>A time as a message gives it: "0.25", "2".</summary>
    internal static string Num(float f) => f.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
