using System.Numerics;
using TinyOven.Platform.Data;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Content;

/// <summary>
/// The reference page of every component a scene can use, made from the code (the fields data can set,
/// their YAML form, their list rules and their comments) and from the content (the ids a field may name).
/// docs/components.md is this page; a test compares the two, so the page cannot fall behind the code.
/// </summary>
public static class ComponentReference
{
    public const string Regenerate = "dotnet run --project src/TinyOven -c Release -- --components > docs/components.md";

    public static void Write(ComponentRegistry registry, FieldDocs docs, string contentRoot, TextWriter o)
    {
        o.WriteLine("# Components and ids");
        o.WriteLine();
        o.WriteLine($"Made by `TinyOven --components` from the code and the content; do not edit it by hand (`{Regenerate}`).");
        o.WriteLine("A field's meaning is its own comment in the code. content/README.md says how scene files use them.");
        o.WriteLine();
        var types = registry.Types.OrderBy(t => IsEngine(t) ? 0 : 1).ThenBy(ComponentRegistry.SceneName, StringComparer.Ordinal).ToList();
        // One a line, as the ids below: two branches that each add a component merge without a conflict.
        o.WriteLine("Engine components:");
        o.WriteLine();
        foreach (var t in types.Where(IsEngine))
        {
            o.WriteLine("- " + Link(ComponentRegistry.SceneName(t)));
        }
        o.WriteLine();
        o.WriteLine("Game components:");
        o.WriteLine();
        foreach (var t in types.Where(t => !IsEngine(t)))
        {
            o.WriteLine("- " + Link(ComponentRegistry.SceneName(t)));
        }
        foreach (var t in types)
        {
            WriteComponent(t, registry, docs, o);
        }
        WriteIds(contentRoot, o);
    }

    private static void WriteComponent(Type t, ComponentRegistry registry, FieldDocs docs, TextWriter o)
    {
        o.WriteLine();
        o.WriteLine($"## {ComponentRegistry.SceneName(t)}");
        o.WriteLine();
        if (docs.Summary(t) is { Length: > 0 } summary)
        {
            o.WriteLine(summary);
            o.WriteLine();
        }
        var members = registry.Binding(t).Members.Values.OrderBy(m => m.Name, StringComparer.Ordinal).ToList();
        o.WriteLine("| field | YAML | list rules | meaning |");
        o.WriteLine("|---|---|---|---|");
        o.WriteLine("| enabled | true or false | | Whether the component starts switched on (default true). |");
        foreach (var m in members)
        {
            o.WriteLine($"| {m.Name} | {Cell(YamlForm(m.Type, m))} | {Cell(Rules(m))} | {Cell(docs.Meaning(m.Info))} |");
        }
    }

    /// <summary>How a value of the field is written in a scene file.</summary>
    internal static string YamlForm(Type t, MemberSlot? slot = null)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            return YamlForm(inner, slot) + " (may be left out)";
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) || t.IsArray)
        {
            var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            return "list, each " + YamlForm(element, slot) + " (or {index: value, ...} for some places only)";
        }
        if (t == typeof(string))
        {
            return slot switch
            {
                { SceneName: true } => "scene name",
                { SortingLayer: true } => "sorting layer (content/project.yaml)",
                { Asset: { } kind } => AssetName(kind) + " id",
                _ => "text",
            };
        }
        if (t.IsEnum)
        {
            return "one of " + string.Join(", ", Enum.GetNames(t));
        }
        return t switch
        {
            _ when t == typeof(int) || t == typeof(long) => "whole number",
            _ when t == typeof(float) || t == typeof(double) => "number",
            _ when t == typeof(bool) => "true or false",
            _ when t == typeof(Vector2) => "[x, y]",
            _ when t == typeof(Vector3) => "[x, y] or [x, y, z]",
            _ when t == typeof(Colour) => "colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]",
            _ when t == typeof(Sprite) => "sprite id",
            _ when t == typeof(SceneObject) || t == typeof(Transform) => "object path",
            _ when typeof(Component).IsAssignableFrom(t) => $"path of an object with {Article(ComponentRegistry.SceneName(t))}",
            _ when t == typeof(ButtonHandler) => "{target, component, method, argument}",
            _ => "mapping of " + t.Name,
        };
    }

    private static string Rules(MemberSlot m) => string.Join("; ", m.ListRules.Select(r =>
    {
        string rule = r switch
        {
            MinCountAttribute c => $"at least {c.Count}",
            OnePerAttribute p => $"one per element of {p.Other}",
            SameCountAsAttribute s => $"as many as {s.Other}",
            SetAtAttribute s => $"positions {string.Join(", ", s.Positions)} set",
            HoldsAtAttribute h => $"position{(h.Positions.Count == 1 ? "" : "s")} {string.Join(", ", h.Positions)}: an object with {Article(ComponentRegistry.SceneName(h.Component))}",
            _ => r.GetType().Name,
        };
        return rule + (r.When is { } when ? $" when {when} is used" : "") + (r.OrEmpty ? ", or empty" : "");
    }));

    private static void WriteIds(string contentRoot, TextWriter o)
    {
        var data = ContentData.Load(contentRoot);
        o.WriteLine();
        o.WriteLine("## Ids in the content");
        o.WriteLine();
        o.WriteLine("Sprites are the SVG files under content/art (their file names) and the variants of content/art/variants.yaml.");
        List("Sounds (content/sounds)", data.Sounds.Keys, o);
        List("Particle presets (content/particles)", data.Particles.Keys, o);
        List("Animation controllers and their states (content/animations)",
            data.Animations.Controllers.Values.Select(c => $"{c.Id} ({string.Join(", ", c.States.Keys.Order(StringComparer.Ordinal))})"), o);
        var paths = new ContentPaths(contentRoot);
        List("Templates (content/templates)", Directory.Exists(paths.Templates)
            ? Directory.GetFiles(paths.Templates, "*.yaml", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(paths.Templates, f).Replace('\\', '/')[..^".yaml".Length])
            : [], o);
        List("Scene presets (presets: in a scene file, merged with <<: *name)", ScenePresets(paths), o);
        List("Scenes (content/scenes)", SceneFiles.Names(paths.Scenes), o);
    }

    private static IEnumerable<string> ScenePresets(ContentPaths paths)
    {
        foreach (var scene in SceneFiles.Names(paths.Scenes))
        {
            var root = YamlText.Load(paths.Scene(scene), scene, new ContentFaults()) as YamlMappingNode;
            if (root != null && YamlFields.Child(root, "presets") is YamlMappingNode presets)
            {
                foreach (var (key, value) in presets.Children)
                {
                    yield return $"{scene}: {YamlText.KeyText(key)}{(value.Anchor.IsEmpty ? "" : $" (&{value.Anchor.Value})")}";
                }
            }
        }
    }

    private static void List(string title, IEnumerable<string> ids, TextWriter o)
    {
        o.WriteLine();
        o.WriteLine($"### {title}");
        o.WriteLine();
        // One a line: two branches that each add an id merge without a conflict.
        var all = ids.Order(StringComparer.Ordinal).ToList();
        if (all.Count == 0)
        {
            o.WriteLine("(none)");
        }
        foreach (var id in all)
        {
            o.WriteLine($"- `{id}`");
        }
    }

    private static string AssetName(AssetKind kind) => kind switch
    {
        AssetKind.Sprite => "sprite",
        AssetKind.Sound => "sound",
        AssetKind.AnimationController => "animation controller",
        _ => "particle preset",
    };

    private static string Article(string name) => ("AEIOU".Contains(name[0], StringComparison.Ordinal) ? "an " : "a ") + name;

    private static bool IsEngine(Type t) => t.Assembly == typeof(Component).Assembly;

    private static string Link(string name) => $"[{name}](#{name.ToLowerInvariant().Replace(".", "", StringComparison.Ordinal)})";

    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);
}
