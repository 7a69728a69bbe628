using System.Globalization;
using System.Numerics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Animation;

/// <summary>The states of one animator controller, by name, and the one an animator starts in.</summary>
public sealed class AnimationController(string id, string defaultState, IReadOnlyDictionary<string, AnimationClip> states, string source)
{
    public string Id { get; } = id;

    public string DefaultState { get; } = defaultState;

    public IReadOnlyDictionary<string, AnimationClip> States { get; } = states;

    /// <summary>"file:line" of the controller's entry.</summary>
    public string Source { get; } = source;
}

/// <summary>One state: key-frame tracks and events over <see cref="Length"/> seconds, played once or looping.</summary>
public sealed class AnimationClip(string name, float length, bool loop, AnimationTrack[] tracks, AnimationEvent[] events)
{
    public string Name { get; } = name;

    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    public AnimationTrack[] Tracks { get; } = tracks;

    /// <summary>Sorted by time; events at the same time keep their file order.</summary>
    public AnimationEvent[] Events { get; } = events;
}

public enum AnimatedProperty
{
    Position,
    Rotation,
    Scale,
    Sprite,
    Colour,
    Active,
    Enabled,
}

public enum Interpolation
{
    Linear,
    Step,
}

/// <summary>
/// Key frames of one property of one object: the animator's own ("") or a child by path ("Door/Handle").
/// Vectors and colours live in <see cref="Values"/> (x, y, z or r, g, b, a; a bool is 0 or 1);
/// sprites in <see cref="SpriteIds"/>.
/// </summary>
public sealed class AnimationTrack(
    string path,
    AnimatedProperty property,
    Interpolation interpolation,
    string? componentType,
    byte axisMask,
    float[] times,
    Vector4[] values,
    string?[] spriteIds,
    string source,
    bool fromCurrent = false)
{
    public string Path { get; } = path;

    public AnimatedProperty Property { get; } = property;

    public Interpolation Interpolation { get; } = interpolation;

    /// <summary>For <see cref="AnimatedProperty.Enabled"/>: the component's type name.</summary>
    public string? ComponentType { get; } = componentType;

    /// <summary>Vector axes the keys set (bit 0 x, 1 y, 2 z); a two-number key leaves z alone.</summary>
    public byte AxisMask { get; } = axisMask;

    public float[] Times { get; } = times;

    public Vector4[] Values { get; } = values;

    public string?[] SpriteIds { get; } = spriteIds;

    public string Source { get; } = source;

    /// <summary>
    /// The first key is a placeholder for where the object is when the state starts (<c>from: current</c>),
    /// so a pour can begin where the finger left the ingredient instead of jumping to a fixed spot.
    /// </summary>
    public bool FromCurrent { get; } = fromCurrent;

    /// <summary>Sprite, active and enabled tracks hold each key until the next; they are written only when the key changes.</summary>
    public bool IsDiscrete => Property is AnimatedProperty.Sprite or AnimatedProperty.Active or AnimatedProperty.Enabled;

    /// <summary>The last key at or before <paramref name="time"/>; -1 before the first key.</summary>
    public int KeyAt(float time)
    {
        int i = Array.BinarySearch(Times, time);
        if (i >= 0)
        {
            // Several keys may share a time: the last of them holds from there.
            while (i + 1 < Times.Length && Times[i + 1] == time)
            {
                i++;
            }
            return i;
        }
        return ~i - 1;
    }

    public Vector4 Evaluate(float time) => Evaluate(time, Values[0]);

    /// <summary>The value at <paramref name="time"/> with <paramref name="first"/> in place of the first key's.</summary>
    public Vector4 Evaluate(float time, Vector4 first)
    {
        int k = KeyAt(time);
        if (k < 0)
        {
            return first;
        }
        var from = k == 0 ? first : Values[k];
        if (k >= Times.Length - 1 || Interpolation == Interpolation.Step)
        {
            return from;
        }
        float span = Times[k + 1] - Times[k];
        float f = span <= 0f ? 1f : (time - Times[k]) / span;
        return Vector4.Lerp(from, Values[k + 1], f);
    }
}

public enum EventArgKind
{
    None,
    Int,
    Float,
    String,
}

public static class EventArgKinds
{
    /// <summary>The argument's type as a method's parameter list names it in a message ("" for none).</summary>
    public static string TypeName(this EventArgKind kind) => kind switch
    {
        EventArgKind.Int => "int",
        EventArgKind.Float => "float",
        EventArgKind.String => "string",
        _ => "",
    };
}

/// <summary>A call, by method name, on the components of the animator's object at a time of the clip.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string method, EventArgKind kind, object? argument, string source)
    {
        Time = time;
        Method = method;
        Kind = kind;
        Argument = argument;
        Source = source;
        ArgumentText = argument switch
        {
            int i => i.ToString(CultureInfo.InvariantCulture),
            // A number written with a point stays one that no int parameter takes.
            float f => f.ToString("R", CultureInfo.InvariantCulture) is var t && int.TryParse(t, out _) ? t + ".0" : t,
            _ => argument as string,
        };
    }

    public float Time { get; }

    public string Method { get; }

    public EventArgKind Kind { get; }

    public object? Argument { get; }

    public string Source { get; }

    /// <summary>The argument as text, which the method binder converts to the parameter's type as it does a button's.</summary>
    public string? ArgumentText { get; }

    /// <summary>The call last bound for this event (it knows the component type it was bound on); one reference, so animators on other threads read it whole.</summary>
    internal BoundCall? LastCall { get; set; }
}
