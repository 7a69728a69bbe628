using System.Numerics;
using System.Text;
using TinyOven.Platform.Content;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Editing;

/// <summary>What of an object's place is written.</summary>
public enum PlaceKind
{
    Position,
    Scale,

    /// <summary>The camera's orthographicSize: how much of the scene it shows.</summary>
    View,
}

/// <summary>One file as it was before a write: what an undo puts back, byte for byte.</summary>
public sealed record FileBefore(string Path, byte[] Bytes);

/// <summary>
/// Writes an object's new place into the file that sets it: the number of its position (or of each UI
/// element's position) changed where it is written; where nothing in the scene sets it, a key is added
/// to the object's own mapping, or to the set: overrides of the template instance it belongs to. A
/// template file is never written: what it holds is shared by every instance.
/// </summary>
public sealed class PlaceWriter(string contentRoot)
{
    /// <summary>World positions to a hundredth of a unit (about a pixel), UI positions to whole pixels.</summary>
    public const int WorldDecimals = 2;
    public const int UiDecimals = 0;
    public const int ScaleDecimals = 2;

    private readonly string repoRoot = Path.GetDirectoryName(Path.GetFullPath(contentRoot).TrimEnd('/', '\\')) ?? ".";

    /// <summary>The file before the write, or null with <paramref name="error"/> saying why nothing was written.</summary>
    public FileBefore? Write(SceneSources sources, SceneObject obj, out string? error, PlaceKind kind = PlaceKind.Position)
    {
        string path = Path.Combine(repoRoot, sources.SceneFile);
        error = null;
        if (!File.Exists(path))
        {
            error = $"{sources.SceneFile} is not there any more";
            return null;
        }
        byte[] bytes = File.ReadAllBytes(path);
        bool bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;
        string text = Encoding.UTF8.GetString(bytes, bom ? 3 : 0, bytes.Length - (bom ? 3 : 0));
        var ui = obj.Components.OfType<UIElement>().Where(u => !u.IsDestroyed).ToList();
        string? edited = kind == PlaceKind.View ? WriteView(sources, obj, text, out error)
            : kind == PlaceKind.Scale ? WriteScale(sources, obj, text, out error)
            : ui.Count > 0 ? WriteUi(sources, obj, ui, text, out error)
            : WriteWorld(sources, obj, text, out error);
        if (edited is null)
        {
            return null;
        }
        if (edited == text)
        {
            return new FileBefore(path, bytes);
        }
        var outBytes = Encoding.UTF8.GetBytes(edited);
        File.WriteAllBytes(path, bom ? [0xEF, 0xBB, 0xBF, .. outBytes] : outBytes);
        return new FileBefore(path, bytes);
    }

    /// <summary>Puts a file back as it was.</summary>
    public static void Undo(FileBefore before) => File.WriteAllBytes(before.Path, before.Bytes);

    private static string? WriteWorld(SceneSources sources, SceneObject obj, string text, out string? error)
    {
        var p = obj.Transform.LocalPosition;
        float[] xy = [p.X, p.Y];
        error = null;
        var at = sources.Position(obj);
        if (at != null && Owned(sources, obj, at, sources.Mapping(obj), text) && Check(text, at, out error))
        {
            return PlaceEdits.SetNumbers(text, (int)at.Start, PlaceEdits.End(text, (int)at.Start), xy, WorldDecimals) ?? Fail("the position there holds no numbers", out error);
        }
        if (error != null)
        {
            return null;
        }
        string value = PlaceEdits.Vector(p.Z == 0 ? xy : [p.X, p.Y, p.Z], WorldDecimals);
        return AddKey(sources, obj, text, "position", value, out error);
    }

    /// <summary>The scale as it is written: one number stays one number (the handle scales both ways alike).</summary>
    private static string? WriteScale(SceneSources sources, SceneObject obj, string text, out string? error)
    {
        var s = obj.Transform.LocalScale;
        error = null;
        var at = sources.Scale(obj);
        if (at != null && Owned(sources, obj, at, sources.Mapping(obj), text) && Check(text, at, out error))
        {
            int end = PlaceEdits.End(text, (int)at.Start);
            bool single = !text[(int)at.Start..end].Contains(',', StringComparison.Ordinal);
            return PlaceEdits.SetNumbers(text, (int)at.Start, end, single ? [s.X] : [s.X, s.Y], ScaleDecimals) ?? Fail("the scale there holds no numbers", out error);
        }
        if (error != null)
        {
            return null;
        }
        string value = MathF.Abs(s.X - s.Y) < 1e-4f ? PlaceEdits.Format(s.X, ScaleDecimals) : PlaceEdits.Vector([s.X, s.Y], ScaleDecimals);
        return AddKey(sources, obj, text, "scale", value, out error);
    }

    /// <summary>The camera's orthographicSize, where its Camera sets it or as a field of its own.</summary>
    private static string? WriteView(SceneSources sources, SceneObject obj, string text, out string? error)
    {
        error = null;
        if (obj.GetComponent<Platform.Rendering.Camera>() is not { } camera)
        {
            return Fail("it has no Camera", out error);
        }
        var at = sources.Field(camera, "orthographicSize");
        if (at != null && Owned(sources, obj, at, sources.ComponentMapping(camera), text) && Check(text, at, out error))
        {
            return PlaceEdits.SetNumbers(text, (int)at.Start, PlaceEdits.End(text, (int)at.Start), [camera.orthographicSize], ScaleDecimals)
                ?? Fail("its orthographicSize holds no number", out error);
        }
        var own = sources.ComponentMapping(camera);
        if (error != null || own is null || own.File != sources.SceneFile)
        {
            return Fail(error ?? "its Camera is not written in the scene file", out error);
        }
        return PlaceEdits.AddKey(text, (int)own.Start, PlaceEdits.End(text, (int)own.Start), "orthographicSize", PlaceEdits.Format(camera.orthographicSize, ScaleDecimals))
            ?? Fail("its Camera's mapping cannot take a key", out error);
    }

    private static string? WriteUi(SceneSources sources, SceneObject obj, List<UIElement> elements, string text, out string? error)
    {
        error = null;
        // Each element of the object moved together; the last in the file is written first, so the earlier spans stay where they are.
        var edits = new List<(long start, Func<string, string?> apply)>();
        foreach (var ui in elements)
        {
            float[] xy = [ui.position.X, ui.position.Y];
            string type = ComponentRegistry.SceneName(ui.GetType());
            var at = sources.Field(ui, "position");
            if (at != null && Owned(sources, obj, at, sources.ComponentMapping(ui), text))
            {
                if (!Check(text, at, out error))
                {
                    return null;
                }
                edits.Add((at.Start, t => PlaceEdits.SetNumbers(t, (int)at.Start, PlaceEdits.End(t, (int)at.Start), xy, UiDecimals)));
                continue;
            }
            string value = PlaceEdits.Vector(xy, UiDecimals);
            var own = sources.ComponentMapping(ui);
            if (own != null && own.File == sources.SceneFile)
            {
                edits.Add((own.Start, t => PlaceEdits.AddKey(t, (int)own.Start, PlaceEdits.End(t, (int)own.Start), "position", value)));
                continue;
            }
            // One key added at a time: the spans after it have moved, so the rest waits for the next write.
            if (edits.Count == 0 && AddKey(sources, obj, text, type + ".position", value, out error) is { } added)
            {
                text = added;
                continue;
            }
            return null;
        }
        foreach (var (_, apply) in edits.OrderByDescending(e => e.start))
        {
            text = apply(text) ?? text;
        }
        return text;
    }

    /// <summary>"key: value" on the object's own mapping in the scene, or "Path:key" in the set: of its template instance.</summary>
    private static string? AddKey(SceneSources sources, SceneObject obj, string text, string key, string value, out string? error)
    {
        error = null;
        if (sources.Instance(obj) is { } instance)
        {
            if (ReferenceEquals(instance.Root, obj))
            {
                return PlaceEdits.AddKey(text, (int)instance.Mapping.Start, PlaceEdits.End(text, (int)instance.Mapping.Start), key, value) ?? Fail("the instance's mapping cannot take a key", out error);
            }
            string child = RelativePath(instance.Root, obj);
            if (instance.Set is { } set)
            {
                return PlaceEdits.AddKey(text, (int)set.Start, PlaceEdits.End(text, (int)set.Start), $"{child}:{key}", value) ?? Fail("its set: cannot take a key", out error);
            }
            return PlaceEdits.AddKey(text, (int)instance.Mapping.Start, PlaceEdits.End(text, (int)instance.Mapping.Start), "set", $"{{ {child}:{key}: {value} }}")
                ?? Fail("the instance's mapping cannot take a key", out error);
        }
        var own = sources.Mapping(obj);
        if (own is null || own.File != sources.SceneFile)
        {
            return Fail("it is not written in the scene file", out error);
        }
        return PlaceEdits.AddKey(text, (int)own.Start, PlaceEdits.End(text, (int)own.Start), key, value) ?? Fail("its mapping cannot take a key", out error);
    }

    /// <summary>
    /// The value is this object's own: in the scene, inside its own mapping or its instance's. A value
    /// merged in from a preset (&lt;&lt;: *name) is shared with everything that merges it.
    /// </summary>
    private static bool Owned(SceneSources sources, SceneObject obj, TextSpan at, TextSpan? own, string text)
    {
        if (at.File != sources.SceneFile)
        {
            return false;
        }
        var container = sources.Instance(obj)?.Mapping ?? own;
        return container != null && container.File == at.File && at.Start >= container.Start && at.Start < PlaceEdits.End(text, (int)container.Start);
    }

    private static string RelativePath(SceneObject root, SceneObject obj)
    {
        var parts = new List<string>();
        for (var o = obj; o != null && !ReferenceEquals(o, root); o = o.Transform.Parent?.Owner)
        {
            parts.Add(o.Name);
        }
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>The text is still the one the scene was built from: a save since then moved what the spans point at.</summary>
    private static bool Check(string text, TextSpan at, out string? error)
    {
        error = at.Start < text.Length && at.Start >= 0 ? null : "the file changed since the scene was loaded";
        return error is null;
    }

    private static string? Fail(string why, out string? error)
    {
        error = why;
        return null;
    }

    /// <summary>Where a world point lands in the local space of the object's parent.</summary>
    public static Vector3 LocalOf(SceneObject obj, Vector3 world) =>
        obj.Transform.Parent is { } parent && Matrix4x4.Invert(parent.LocalToWorld, out var inverse) ? Vector3.Transform(world, inverse) : world;
}
