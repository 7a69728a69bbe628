using TinyOven.Platform.Data;
using TinyOven.Platform.Scenes;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Web;

/// <summary>
/// The outside links of the build (the store pages, the privacy policy), by name, from content/links.yaml.
/// Only absolute http and https addresses are taken; anything else is a fault with its line, and its name
/// then opens nothing.
/// </summary>
public sealed class OutsideLinks : IFrameSystem
{
    public const string FileName = "links.yaml";

    private readonly Dictionary<string, string> links;

    public OutsideLinks(IReadOnlyDictionary<string, string> links)
    {
        this.links = new Dictionary<string, string>(links, StringComparer.Ordinal);
    }

    public IReadOnlyDictionary<string, string> All => links;

    /// <summary>The address under <paramref name="name"/>, or null when the build has none.</summary>
    public string? Get(string name) => links.TryGetValue(name, out var url) ? url : null;

    /// <summary>Reads the file; a missing file is no links, every bad entry is a fault "file:line: message".</summary>
    public static OutsideLinks Load(string path, string shownAs, ContentFaults faults)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return new OutsideLinks(found);
        }
        var fields = new YamlFields(shownAs, faults);
        var text = YamlText.ReadFile(path, shownAs, faults);
        var root = text is null ? null : fields.Root(text, "a mapping of link names to addresses");
        if (root is null)
        {
            return new OutsideLinks(found);
        }
        foreach (var (k, v) in root.Children)
        {
            if (k is not YamlScalarNode { Value: { Length: > 0 } name })
            {
                fields.Fault(k, "a link's name must be a plain word");
                continue;
            }
            if (v is not YamlScalarNode { Value: { } url } || !Links.TryCheck(url, out var uri))
            {
                fields.Fault(v, $"link '{name}' must be an absolute http or https address");
                continue;
            }
            found[name] = uri.AbsoluteUri;
        }
        return new OutsideLinks(found);
    }

    /// <summary>Opens the named link through <see cref="Links.Open"/>; an unknown name is one engine-log line.</summary>
    public static bool Open(Engine engine, string name)
    {
        var url = engine.GetSystem<OutsideLinks>()?.Get(name);
        if (url is null)
        {
            engine.EngineLog.Write($"links: this build has no link '{name}'");
            return false;
        }
        return Links.Open(engine, url);
    }
}
