using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using TinyOven.Platform.Content;
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Desktop.Art;

/// <summary>
/// One picture to rasterise: its sprite id, the file it came from (for messages), the SVG text after any
/// recolouring, and its size at reference resolution. <see cref="Error"/> is set when the file cannot be
/// used; such a sprite shows the placeholder.
/// </summary>
public sealed class ArtSource
{
    public required string Id { get; init; }

    public required string File { get; init; }

    /// <summary>The SVG file itself, which a fault at a line of it names (a variant's is its base's).</summary>
    public string DrawingFile
    {
        get => drawingFile ?? File;
        init => drawingFile = value;
    }

    private readonly string? drawingFile;

    public string Text { get; init; } = "";

    public int Width { get; init; }

    public int Height { get; init; }

    public string? Error { get; init; }

    /// <summary>The content hash the disk cache keys on (text and rasteriser version).</summary>
    public string Hash => hash ??= ComputeHash(Text);

    private string? hash;

    // 2: drawings are checked by the drawing reader before they are drawn; pictures cached before were not.
    internal const string RasteriserVersion = "svg.skia-5.2.3/premul-rgba/2";

    private static string ComputeHash(string text)
    {
        return CacheKey.Of(RasteriserVersion + "\n" + text);
    }

    public static ArtSource FromText(string id, string file, string text) => FromText(id, file, text, null);

    /// <summary>A drawing as the catalogue read it: its size from the root tag it already read, when it could.</summary>
    internal static ArtSource FromText(string id, string file, string text, SvgRootTag? root)
    {
        try
        {
            var (w, h) = root is null ? ReadSize(text) : SizeFrom(root.Attribute);
            return new ArtSource { Id = id, File = file, Text = text, Width = w, Height = h };
        }
        catch (Exception e) when (e is XmlException or FormatException or InvalidDataException)
        {
            return new ArtSource { Id = id, File = file, Error = e.Message };
        }
    }

    /// <summary>
    /// The picture's size from the root element's width and height (or its view box), read without
    /// building the picture, so a warm start never parses the drawing itself. The root tag of a plain
    /// drawing is read as it stands; anything unusual goes to the XML reader, which words its faults.
    /// </summary>
    public static (int Width, int Height) ReadSize(string text)
    {
        return QuickRootTag(text) is { } tag ? SizeFrom(tag.Attribute) : ReadSizeByXml(text);
    }

    internal static (int Width, int Height) ReadSizeByXml(string text)
    {
        using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            IgnoreComments = true,
        });
        reader.MoveToContent();
        if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "svg")
        {
            throw new InvalidDataException("the root element is not <svg>");
        }
        return SizeFrom(reader.GetAttribute);
    }

    /// <summary>True when the root tag is read without the XML reader.</summary>
    internal static bool ReadsQuickly(string text) => QuickRootTag(text) != null;

    private static SvgRootTag? QuickRootTag(string text)
    {
        var head = text.AsSpan(0, Math.Min(text.Length, SvgRootTag.HeadBytes));
        Span<byte> bytes = stackalloc byte[SvgRootTag.HeadBytes * 3];
        return SvgRootTag.Parse(bytes[..Encoding.UTF8.GetBytes(head, bytes)]);
    }

    private static (int Width, int Height) SizeFrom(Func<string, string?> attribute)
    {
        float w = ParseLength(attribute("width"));
        float h = ParseLength(attribute("height"));
        if ((w <= 0 || h <= 0) && attribute("viewBox") is { } viewBox)
        {
            var parts = viewBox.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4)
            {
                w = w > 0 ? w : float.Parse(parts[2], CultureInfo.InvariantCulture);
                h = h > 0 ? h : float.Parse(parts[3], CultureInfo.InvariantCulture);
            }
        }
        if (w <= 0 || h <= 0)
        {
            throw new InvalidDataException("the <svg> element has no width and height nor a view box");
        }
        return ((int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
    }

    private static float ParseLength(string? value)
    {
        if (string.IsNullOrWhiteSpace(value) || value.EndsWith('%'))
        {
            return 0;
        }
        var v = value.Trim();
        if (v.EndsWith("px", StringComparison.Ordinal))
        {
            v = v[..^2];
        }
        return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0;
    }
}

/// <summary>Finds the game's art: every content/art/**/ID.svg, and the recoloured variants listed in content/art/variants.yaml.</summary>
public static partial class ArtCatalogue
{
    /// <summary>The validator's limit too: a drawing either side refuses, both refuse.</summary>
    public const int SvgMaxBytes = DrawingReader.MaxBytes;

    /// <param name="read">The art folder as the content catalogue already read it; null reads it from disk.</param>
    public static List<ArtSource> Load(string artRoot, Action<string> log, ArtFolder? read = null)
    {
        var sources = new List<ArtSource>();
        var byId = new Dictionary<string, ArtSource>(StringComparer.Ordinal);
        if (!(read?.Found ?? Directory.Exists(artRoot)))
        {
            log($"art: no art folder at {artRoot}; every sprite shows the placeholder");
            return sources;
        }
        var drawings = read?.Drawings ?? FromDisk(artRoot);
        foreach (var drawing in drawings)
        {
            string file = drawing.Path;
            string id = Path.GetFileNameWithoutExtension(file);
            string rel = Path.GetRelativePath(Path.GetDirectoryName(artRoot.TrimEnd('/', '\\')) ?? ".", file);
            if (byId.TryGetValue(id, out var other))
            {
                log($"art: {rel} has the same sprite id '{id}' as {other.File}; the first one is used");
                continue;
            }
            if (drawing.Text is not { } text)
            {
                log($"art: {rel} could not be read ({drawing.Problem}); it is skipped");
                continue;
            }
            var src = ArtSource.FromText(id, rel, text, drawing.Root);
            byId[id] = src;
            sources.Add(src);
        }

        string variantsFile = Path.Combine(artRoot, "variants.yaml");
        var variants = read is null ? (File.Exists(variantsFile) ? FileText.Read(variantsFile, variantsFile) : null) : read.Variants;
        if (variants != null)
        {
            foreach (var v in LoadVariants(variants, byId, log))
            {
                if (byId.ContainsKey(v.Id))
                {
                    log($"art: variant '{v.Id}' in {variantsFile} has the id of another sprite; it is skipped");
                    continue;
                }
                byId[v.Id] = v;
                sources.Add(v);
            }
        }
        return sources;
    }

    /// <summary>Every drawing file under the folder, read from disk, in name order (a second file of an id is left unread).</summary>
    private static List<DrawingText> FromDisk(string artRoot)
    {
        var files = Directory.GetFiles(artRoot, "*.svg", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var drawings = new List<DrawingText>(files.Length);
        foreach (var file in files)
        {
            // Only a regular file is opened: a FIFO or a device named *.svg would hold the window's start for ever.
            drawings.Add(seen.Add(Path.GetFileNameWithoutExtension(file)) ? DrawingText.Read(file, SvgMaxBytes) : DrawingText.Unread(file));
        }
        return drawings;
    }

    private static IEnumerable<ArtSource> LoadVariants(FileText read, Dictionary<string, ArtSource> bases, Action<string> log)
    {
        string file = read.Path;
        var yaml = new YamlStream();
        try
        {
            if (read.Text is null)
            {
                throw new IOException(read.Problem);
            }
            yaml.Load(new StringReader(read.Text));
        }
        catch (Exception e) when (e is YamlDotNet.Core.YamlException or IOException)
        {
            log($"art: {file} could not be read: {e.Message}");
            yield break;
        }
        if (yaml.Documents.Count == 0 || yaml.Documents[0].RootNode is not YamlMappingNode root)
        {
            yield break;
        }
        foreach (var (keyNode, valueNode) in root.Children)
        {
            string id = ((YamlScalarNode)keyNode).Value ?? "";
            int line = (int)keyNode.Start.Line;
            if (valueNode is not YamlMappingNode entry
                || !entry.Children.TryGetValue(new YamlScalarNode("base"), out var baseNode)
                || baseNode is not YamlScalarNode { Value: { } baseId })
            {
                log($"art: {file}:{line}: variant '{id}' needs a 'base' sprite id");
                continue;
            }
            if (!bases.TryGetValue(baseId, out var baseSrc))
            {
                log($"art: {file}:{line}: variant '{id}' names base '{baseId}', which is no SVG under content/art");
                yield return new ArtSource { Id = id, File = file, Error = $"unknown base '{baseId}'" };
                continue;
            }
            var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            if (entry.Children.TryGetValue(new YamlScalarNode("colours"), out var coloursNode) && coloursNode is YamlMappingNode colours)
            {
                foreach (var (from, to) in colours.Children)
                {
                    string f = ((YamlScalarNode)from).Value ?? "", t = (to as YamlScalarNode)?.Value ?? "";
                    if (!HexColour().IsMatch(f) || !HexColour().IsMatch(t))
                    {
                        log($"art: {file}:{from.Start.Line}: variant '{id}' colour '{f}' -> '{t}' is not #RRGGBB -> #RRGGBB");
                        continue;
                    }
                    map[f] = t;
                }
            }
            if (baseSrc.Error != null)
            {
                yield return new ArtSource { Id = id, File = baseSrc.File, Error = baseSrc.Error };
                continue;
            }
            yield return new ArtSource
            {
                Id = id,
                File = $"{baseSrc.File} (variant {id})",
                DrawingFile = baseSrc.File,
                Text = Recolour(baseSrc.Text, map),
                Width = baseSrc.Width,
                Height = baseSrc.Height,
            };
        }
    }

    /// <summary>Replaces each listed colour in one pass, so a swap of two colours does not undo itself.</summary>
    public static string Recolour(string svg, IReadOnlyDictionary<string, string> map)
    {
        if (map.Count == 0)
        {
            return svg;
        }
        return HexColourInText().Replace(svg, m => map.TryGetValue(m.Value, out var to) ? to : m.Value);
    }

    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex HexColour();

    [GeneratedRegex("#[0-9A-Fa-f]{6}(?![0-9A-Fa-f])")]
    private static partial Regex HexColourInText();
}
