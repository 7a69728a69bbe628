using System.Reflection;
using System.Text;
using System.Xml;

namespace TinyOven.Platform.Content;

/// <summary>
/// The comments of the component classes and their fields, as the compiler writes them beside each
/// assembly (NAME.xml): read as a file at run time, so a build compiled ahead without metadata for
/// comments still has them. A pizza twin without a comment of its own has its dessert twin's.
/// </summary>
public sealed class FieldDocs
{
    private readonly Dictionary<string, string> members = new(StringComparer.Ordinal);

    private FieldDocs()
    {
    }

    /// <summary>The comments of the given assemblies found beside the program; none where there is no file.</summary>
    public static FieldDocs For(IEnumerable<Assembly> assemblies)
    {
        var docs = new FieldDocs();
        foreach (var asm in assemblies.Distinct())
        {
            string name = asm.GetName().Name ?? "";
            // Beside the program, where the build puts every referenced project's comments (a compiled-ahead build has no assembly paths).
            string path = Path.Combine(AppContext.BaseDirectory, name + ".xml");
            if (File.Exists(path))
            {
                docs.Read(path);
            }
        }
        return docs;
    }

    /// <summary>The first sentence of a class's comment.</summary>
    public string Summary(Type type)
    {
        string text = Member("T:", type, null);
        int stop = text.IndexOf(". ", StringComparison.Ordinal);
        return stop < 0 ? text : text[..(stop + 1)];
    }

    /// <summary>A field's or property's comment, on one line.</summary>
    public string Meaning(MemberInfo member) =>
        member.DeclaringType is { } type ? Member(member is PropertyInfo ? "P:" : "F:", type, member.Name) : "";

    private string Member(string kind, Type type, string? member)
    {
        string id = kind + DocName(type) + (member is null ? "" : "." + member);
        if (members.TryGetValue(id, out var text))
        {
            return text;
        }
        // pizza.Drag keeps only what differs from Drag: what it does not say, Drag does.
        if (type.Namespace is { Length: > 0 } && !type.Namespace.StartsWith("TinyOven", StringComparison.Ordinal)
            && members.TryGetValue(kind + type.Name + (member is null ? "" : "." + member), out var twin))
        {
            return twin;
        }
        return "";
    }

    private static string DocName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    private void Read(string path)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(path, settings);
        while (reader.ReadToFollowing("member"))
        {
            string? name = reader.GetAttribute("name");
            using var inner = reader.ReadSubtree();
            if (name != null && inner.ReadToFollowing("summary"))
            {
                members[name] = Flatten(inner);
            }
        }
    }

    /// <summary>A summary's text on one line, a cross-reference as the last part of its name.</summary>
    private static string Flatten(XmlReader summary)
    {
        var text = new StringBuilder();
        using var r = summary.ReadSubtree();
        while (r.Read())
        {
            if (r.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace)
            {
                text.Append(r.Value);
            }
            else if (r.NodeType == XmlNodeType.Element && (r.GetAttribute("cref") ?? r.GetAttribute("name") ?? r.GetAttribute("langword")) is { } named)
            {
                string bare = named.Split('(')[0];
                string part = bare[(bare.LastIndexOfAny([':', '.']) + 1)..];
                text.Append(part);
            }
        }
        return string.Join(' ', text.ToString().Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries));
    }
}
