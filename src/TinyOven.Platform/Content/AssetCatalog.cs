using System.Globalization;
using System.Numerics;
using System.Xml;
using TinyOven.Platform.Data;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Content;

/// <summary>A recoloured sprite: the base SVG with some of its colours swapped.</summary>
public sealed record SpriteVariant(string Id, string Base, IReadOnlyDictionary<string, string> Colours);

/// <summary>
/// The ids that content may name, read from the content folder:
///   sprites     art/**/*.svg (id = file name); size from the SVG's width/height or viewBox; pivot
///               centre and 100 pixels per unit unless art/sprites.yaml says <c>id: {pivot: [x, y], ppu: N}</c>;
///               recoloured variants from art/variants.yaml: <c>id: {base: svgId, colours: {"#RRGGBB": "#RRGGBB"}}</c>;
///   sounds      top-level keys of sounds/*.yaml;
///   animation controllers  top-level keys of animations/*.yaml;
///   particle presets       top-level keys of particles/*.yaml.
/// Only ids and sprite geometry are read here; the bodies of those files belong to their own readers.
/// A missing folder is simply empty. Faults are collected, never thrown.
/// </summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<string, string> svgFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteVariant> variants = new(StringComparer.Ordinal);
    private readonly Dictionary<AssetKind, Dictionary<string, string>> ids = new()
    {
        [AssetKind.Sound] = new(StringComparer.Ordinal),
        [AssetKind.AnimationController] = new(StringComparer.Ordinal),
        [AssetKind.ParticlePreset] = new(StringComparer.Ordinal),
    };
    private readonly ContentFaults faults = new();

    private AssetCatalog()
    {
    }

    public static AssetCatalog Empty { get; } = new();

    public IReadOnlyList<string> Faults => faults.Lines;

    public IEnumerable<string> SpriteIds => sprites.Keys;

    public static AssetCatalog Load(string contentRoot)
    {
        var paths = new ContentPaths(contentRoot);
        return Load(paths, folder => DefinitionFiles.ReadAll(Path.Combine(paths.ContentRoot, folder), paths.Display), keepArt: false);
    }

    /// <summary>
    /// The catalogue of the files <paramref name="definitions"/> gives for each folder of ids (already read,
    /// for the readers of their bodies to take too); with <paramref name="keepArt"/> the drawings' texts
    /// are kept in <see cref="Art"/> for the window.
    /// </summary>
    internal static AssetCatalog Load(ContentPaths paths, Func<string, IReadOnlyList<FileText>> definitions, bool keepArt)
    {
        var c = new AssetCatalog();
        c.LoadSprites(paths, keepArt);
        c.LoadIds(paths, definitions("sounds"), AssetKind.Sound);
        c.LoadIds(paths, definitions("animations"), AssetKind.AnimationController);
        c.LoadIds(paths, definitions("particles"), AssetKind.ParticlePreset);
        return c;
    }

    /// <summary>The art folder's files as read here, when the catalogue was asked to keep them (a windowed start); else null.</summary>
    public ArtFolder? Art { get; private set; }

    public bool Has(AssetKind kind, string id) =>
        kind == AssetKind.Sprite ? sprites.ContainsKey(id) : ids[kind].ContainsKey(id);

    public IEnumerable<string> Ids(AssetKind kind) => kind == AssetKind.Sprite ? sprites.Keys : ids[kind].Keys;

    /// <summary>The file that declares the id (for a sound, controller or preset) or draws it (for a sprite).</summary>
    public string? SourceFile(AssetKind kind, string id)
    {
        if (kind != AssetKind.Sprite)
        {
            return ids[kind].GetValueOrDefault(id);
        }
        return variants.TryGetValue(id, out var v) ? svgFiles.GetValueOrDefault(v.Base) : svgFiles.GetValueOrDefault(id);
    }

    public Sprite? Sprite(string id) => sprites.GetValueOrDefault(id);

    /// <summary>Every SVG file that draws a sprite (one per id; a variant draws its base's).</summary>
    public IEnumerable<string> DrawingFiles => svgFiles.Values;

    /// <summary>The SVG file to rasterise for a sprite: its own, or its base's for a variant.</summary>
    public string? SvgPath(string spriteId) => SourceFile(AssetKind.Sprite, spriteId);

    public SpriteVariant? Variant(string spriteId) => variants.GetValueOrDefault(spriteId);

    private void LoadSprites(ContentPaths paths, bool keepArt)
    {
        string art = Path.Combine(paths.ContentRoot, "art");
        var sizes = new Dictionary<string, Size>(StringComparer.Ordinal);
        var drawings = keepArt ? new List<DrawingText>() : null;
        bool found = Directory.Exists(art);
        if (found)
        {
            var files = Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                string id = Path.GetFileNameWithoutExtension(file);
                string shown = paths.Display(file);
                if (svgFiles.TryGetValue(id, out var first))
                {
                    faults.Add(shown, 1, $"sprite id '{id}' is already drawn by {paths.Display(first)}");
                    drawings?.Add(DrawingText.Unread(file));
                    continue;
                }
                svgFiles[id] = file;
                var (w, h) = SvgSize(file, shown, drawings);
                sizes[id] = new Size(w, h);
            }
        }
        var variantFile = Path.Combine(art, "variants.yaml");
        var variantSizes = new Dictionary<string, Size>(StringComparer.Ordinal);
        var variantText = File.Exists(variantFile) ? FileText.Read(variantFile, paths.Display(variantFile)) : null;
        if (variantText?.TextOrFault(faults) is { } vtext && YamlText.Parse(vtext, variantText.Shown, faults) is { } vroot)
        {
            ReadVariants(vroot, variantText.Shown, sizes, variantSizes);
        }
        if (drawings != null)
        {
            Art = new ArtFolder(found, drawings, variantText);
        }
        var settings = new Dictionary<string, Placing>(StringComparer.Ordinal);
        var spriteFile = Path.Combine(art, "sprites.yaml");
        if (File.Exists(spriteFile) && YamlText.Load(spriteFile, paths.Display(spriteFile), faults) is { } sroot)
        {
            ReadSpriteSettings(sroot, paths.Display(spriteFile), sizes, variantSizes, settings);
        }
        foreach (var table in new[] { sizes, variantSizes })
        {
            foreach (var (id, size) in table)
            {
                var placing = settings.GetValueOrDefault(id)
                    ?? (variants.TryGetValue(id, out var v) ? settings.GetValueOrDefault(v.Base) : null)
                    ?? Placing.Centre;
                sprites[id] = new Sprite(id, size.W, size.H, placing.Pivot, placing.Ppu);
            }
        }
    }

    // Classes, not tuples: a dictionary of value tuples is generic code the JIT compiles at every start.
    private sealed record Size(int W, int H);

    private sealed record Placing(Vector2 Pivot, float Ppu)
    {
        public static readonly Placing Centre = new(new Vector2(0.5f, 0.5f), 100f);
    }

    private void ReadVariants(YamlNode root, string file, Dictionary<string, Size> sizes, Dictionary<string, Size> into)
    {
        if (root is not YamlMappingNode map)
        {
            faults.Add(file, root, "expected a mapping of variant ids to {base: svgId, colours: {...}}");
            return;
        }
        foreach (var (key, value) in map.Children)
        {
            string id = YamlText.KeyText(key) ?? "";
            if (sizes.ContainsKey(id))
            {
                faults.Add(file, key, $"variant id '{id}' is already an SVG sprite");
                continue;
            }
            if (value is not YamlMappingNode body)
            {
                faults.Add(file, value, $"variant '{id}' needs {{base: svgId, colours: {{\"#RRGGBB\": \"#RRGGBB\"}}}}");
                continue;
            }
            string? baseId = null;
            var colours = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            bool ok = true;
            foreach (var (k, v) in body.Children)
            {
                switch (YamlText.KeyText(k))
                {
                    case "base":
                        baseId = YamlText.Scalar(v);
                        if (baseId is null || !sizes.ContainsKey(baseId))
                        {
                            faults.Add(file, v, $"variant '{id}': unknown base sprite {YamlText.Describe(v)} (an SVG under content/art)");
                            ok = false;
                        }
                        break;
                    case "colours":
                        if (v is not YamlMappingNode cm)
                        {
                            faults.Add(file, v, $"variant '{id}': colours must map \"#RRGGBB\" to \"#RRGGBB\"");
                            ok = false;
                            break;
                        }
                        foreach (var (from, to) in cm.Children)
                        {
                            string? f = YamlText.Scalar(from), t = YamlText.Scalar(to);
                            if (f is null || t is null || !Scalars.TryColour(f, out _) || !Scalars.TryColour(t, out _))
                            {
                                faults.Add(file, from, $"variant '{id}': colours must map \"#RRGGBB\" to \"#RRGGBB\" (quote them: # starts a comment)");
                                ok = false;
                                continue;
                            }
                            colours[f] = t;
                        }
                        break;
                    default:
                        faults.Add(file, k, $"variant '{id}': unknown key {YamlText.Describe(k)} (base, colours)");
                        break;
                }
            }
            if (baseId is null && ok)
            {
                faults.Add(file, key, $"variant '{id}' needs a base sprite");
                ok = false;
            }
            if (ok)
            {
                variants[id] = new SpriteVariant(id, baseId!, colours);
                into[id] = sizes[baseId!];
            }
        }
    }

    private void ReadSpriteSettings(YamlNode root, string file, Dictionary<string, Size> sizes,
        Dictionary<string, Size> variantSizes, Dictionary<string, Placing> into)
    {
        if (root is not YamlMappingNode map)
        {
            faults.Add(file, root, "expected a mapping of sprite ids to {pivot: [x, y], ppu: N}");
            return;
        }
        foreach (var (key, value) in map.Children)
        {
            string id = YamlText.KeyText(key) ?? "";
            if (!sizes.ContainsKey(id) && !variantSizes.ContainsKey(id))
            {
                faults.Add(file, key, $"unknown sprite '{id}'");
                continue;
            }
            var pivot = new Vector2(0.5f, 0.5f);
            float ppu = 100f;
            if (value is not YamlMappingNode body)
            {
                faults.Add(file, value, $"sprite '{id}' needs {{pivot: [x, y], ppu: N}}");
                continue;
            }
            foreach (var (k, v) in body.Children)
            {
                switch (YamlText.KeyText(k))
                {
                    case "pivot":
                        if (v is YamlSequenceNode { Children.Count: 2 } seq && Scalars.TryFloat(seq[0], out float px) && Scalars.TryFloat(seq[1], out float py))
                        {
                            pivot = new Vector2(px, py);
                        }
                        else
                        {
                            faults.Add(file, v, $"sprite '{id}': pivot needs [x, y] (fractions of the size, 0.5 is the centre)");
                        }
                        break;
                    case "ppu":
                        if (!Scalars.TryFloat(v, out ppu) || ppu <= 0)
                        {
                            faults.Add(file, v, $"sprite '{id}': ppu needs a number above 0");
                            ppu = 100f;
                        }
                        break;
                    default:
                        faults.Add(file, k, $"sprite '{id}': unknown key {YamlText.Describe(k)} (pivot, ppu)");
                        break;
                }
            }
            into[id] = new Placing(pivot, ppu);
        }
    }

    /// <summary>
    /// Width and height from the root element (else the viewBox), read from the file's first bytes; the
    /// whole file is read in the same go, as cheap as its head for a drawing of a few kilobytes, and kept in
    /// <paramref name="keep"/> when the window will draw it.
    /// </summary>
    private (int w, int h) SvgSize(string path, string shown, List<DrawingText>? keep)
    {
        // A FIFO or a device named *.svg would block the reader or never end.
        var bytes = DataFile.ReadBytes(path, out string? problem, DrawingReader.MaxBytes);
        if (bytes is null)
        {
            keep?.Add(new DrawingText(path, null, problem, null));
            faults.Add(shown, 1, $"cannot read the SVG: {problem}");
            return (100, 100);
        }
        var tag = SvgRootTag.Parse(bytes.AsSpan(0, Math.Min(bytes.Length, SvgRootTag.HeadBytes)));
        keep?.Add(new DrawingText(path, DataFile.Decode(bytes), null, tag));
        if (tag != null)
        {
            return RootSize(tag.Attribute, tag.Line, shown);
        }
        return SvgSizeByXml(bytes, shown);
    }

    private (int w, int h) SvgSizeByXml(byte[] bytes, string shown)
    {
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            reader.MoveToContent();
            if (reader.LocalName != "svg")
            {
                faults.Add(shown, 1, "not an SVG file (the root element is not <svg>)");
                return (100, 100);
            }
            return RootSize(reader.GetAttribute, (reader as IXmlLineInfo)?.LineNumber ?? 1, shown);
        }
        catch (XmlException e)
        {
            faults.Add(shown, e.LineNumber, $"cannot read the SVG: {e.Message}");
        }
        return (100, 100);
    }

    /// <summary>Width and height in pixels, else the viewBox, from the root element's attributes.</summary>
    private (int w, int h) RootSize(Func<string, string?> attribute, int line, string shown)
    {
        if (Length(attribute("width"), out float w) && Length(attribute("height"), out float h))
        {
            return Bounded(w, h, shown, line);
        }
        var box = attribute("viewBox")?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (box is { Length: 4 }
            && float.TryParse(box[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float bw)
            && float.TryParse(box[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float bh) && bw > 0 && bh > 0)
        {
            return Bounded(bw, bh, shown, line);
        }
        faults.Add(shown, line, "the <svg> element needs width and height in pixels, or a viewBox");
        return (100, 100);
    }

    /// <summary>The largest side a sprite may have: every pixel of it is rasterised into memory.</summary>
    public const int MaxSpritePixels = 8192;

    private (int w, int h) Bounded(float w, float h, string shown, int line)
    {
        if (w <= MaxSpritePixels && h <= MaxSpritePixels)
        {
            return ((int)MathF.Round(w), (int)MathF.Round(h));
        }
        faults.Add(shown, line, $"the SVG is {w:0} x {h:0} pixels; at most {MaxSpritePixels} on a side");
        return (100, 100);
    }

    private static bool Length(string? text, out float value)
    {
        value = 0;
        if (text is null)
        {
            return false;
        }
        text = text.Trim();
        if (text.EndsWith("px", StringComparison.Ordinal))
        {
            text = text[..^2];
        }
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value > 0;
    }

    private void LoadIds(ContentPaths paths, IReadOnlyList<FileText> files, AssetKind kind)
    {
        var table = ids[kind];
        foreach (var read in files)
        {
            string file = read.Path, shown = read.Shown;
            var root = read.TextOrFault(faults) is { } text ? YamlText.Parse(text, shown, faults) : null;
            if (root is null)
            {
                continue;
            }
            if (root is not YamlMappingNode map)
            {
                faults.Add(shown, root, "expected a mapping whose keys are ids");
                continue;
            }
            foreach (var key in map.Children.Keys)
            {
                string id = YamlText.KeyText(key) ?? "";
                if (table.TryGetValue(id, out var other))
                {
                    faults.Add(shown, key, $"id '{id}' is already declared in {paths.Display(other)}");
                    continue;
                }
                table[id] = file;
            }
        }
    }
}
