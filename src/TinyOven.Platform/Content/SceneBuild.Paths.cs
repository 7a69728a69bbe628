using TinyOven.Platform.Data;
using TinyOven.Platform.Scenes;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Content;

/// <summary>
/// Object paths that name nothing. One renamed or misspelt object is named by many lists; it is one
/// fault, given where it is first named, with the nearest name there is and the other lines that name it.
/// </summary>
internal sealed partial class SceneBuild
{
    private sealed record Dangling(string File, YamlNode Node, Where What, string Path, List<long> Others);

    // Keyed by the part of the path that names nothing ("Bowl" of "Bowl/DropHint"), in the order first met.
    private readonly Dictionary<string, Dangling> dangling = new(StringComparer.Ordinal);
    private readonly List<string> danglingOrder = [];

    // Objects that could not be built (their template is missing): their fault is given, and what names them is no new one.
    private readonly HashSet<string> unbuilt = new(StringComparer.Ordinal);

    private void Unbuilt(string path) => unbuilt.Add(path);

    private void NoObjectAt(string path, Place place, YamlNode n, Where what)
    {
        string missing = MissingPart(path);
        if (unbuilt.Contains(missing))
        {
            return;
        }
        if (dangling.TryGetValue(missing, out var first))
        {
            // Given at the first line that names it, wherever binding met it first.
            if (first.File == place.File && n.Start.Line < first.Node.Start.Line)
            {
                first.Others.Add(first.Node.Start.Line);
                first = dangling[missing] = first with { Node = n, What = what, Path = path };
            }
            if (first.File == place.File && first.Node.Start.Line != n.Start.Line && !first.Others.Contains(n.Start.Line))
            {
                first.Others.Add(n.Start.Line);
            }
            return;
        }
        dangling[missing] = new Dangling(place.File, n, what, path, []);
        danglingOrder.Add(missing);
    }

    private void ReportDangling()
    {
        foreach (var key in danglingOrder)
        {
            var d = dangling[key];
            d.Others.Sort();
            string also = d.Others.Count switch
            {
                0 => "",
                <= 6 => $"; also named at line{(d.Others.Count == 1 ? "" : "s")} {string.Join(", ", d.Others)}",
                _ => $"; also named at lines {string.Join(", ", d.Others.Take(6))} and {d.Others.Count - 6} more",
            };
            faults.Add(d.File, d.Node, $"{d.What}: no object at '{d.Path}'{PathHint(key)}{also}");
        }
    }

    /// <summary>The path up to and with its first part that names no object.</summary>
    private string MissingPart(string path)
    {
        var parts = path.Split('/');
        if (!rootsByName.TryGetValue(parts[0], out var at))
        {
            return parts[0];
        }
        for (int i = 1; i < parts.Length; i++)
        {
            var next = at.Transform.Find(parts[i])?.Owner;
            if (next is null)
            {
                return string.Join('/', parts, 0, i + 1);
            }
            at = next;
        }
        return path;
    }

    /// <summary>" (did you mean ...)" for the missing part: among the roots, or among the children of the object above it.</summary>
    private string PathHint(string missing)
    {
        int slash = missing.LastIndexOf('/');
        if (slash < 0)
        {
            return NearestName.Hint(missing, rootsByName.Keys);
        }
        string parentPath = missing[..slash];
        string name = missing[(slash + 1)..];
        var parent = FindPath(parentPath);
        if (parent is null)
        {
            return "";
        }
        var near = NearestName.Find(name, parent.Transform.Children.Select(c => c.Owner.Name));
        return near is null ? "" : $" (did you mean '{parentPath}/{near}'?)";
    }

    private SceneObject? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        return rootsByName.TryGetValue(rootName, out var root)
            ? slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.Owner
            : null;
    }

    /// <summary>Every path under a template instance's root, relative to it, for "did you mean".</summary>
    private static IEnumerable<string> PathsUnder(SceneObject root)
    {
        var stack = new Stack<(Transform t, string prefix)>();
        stack.Push((root.Transform, ""));
        while (stack.Count > 0)
        {
            var (t, prefix) = stack.Pop();
            foreach (var child in t.Children)
            {
                string path = prefix + child.Owner.Name;
                yield return path;
                stack.Push((child, path + "/"));
            }
        }
    }
}
