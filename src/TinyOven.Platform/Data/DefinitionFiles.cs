using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Data;

/// <summary>
/// Files whose top-level keys are ids, each mapped to a definition's fields (sounds, particle presets),
/// and the folders that hold them.
/// </summary>
internal static class DefinitionFiles
{
    /// <summary>Reads one definition's fields; <paramref name="ok"/> false leaves it out (its faults say why).</summary>
    public delegate T Reader<T>(YamlFields y, string id, YamlMappingNode fields, out bool ok);

    /// <summary>Duplicate ids and values that are not mappings are faults; a definition whose reader reports a fault is left out.</summary>
    public static void Read<T>(string file, string text, string kind, Dictionary<string, T> into, ContentFaults faults, Reader<T> read)
    {
        var y = new YamlFields(file, faults);
        var root = y.Root(text);
        if (root is null)
        {
            return;
        }
        foreach (var (keyNode, valueNode) in root.Children)
        {
            string id = (keyNode as YamlScalarNode)?.Value ?? "";
            if (id.Length == 0)
            {
                y.Fault(keyNode, $"a {kind} id must be a plain name");
                continue;
            }
            if (into.ContainsKey(id))
            {
                y.Fault(keyNode, $"{kind} '{id}' is defined twice");
                continue;
            }
            if (valueNode is not YamlMappingNode fields)
            {
                y.Fault(valueNode, $"{kind} '{id}' must be a mapping of fields");
                continue;
            }
            var def = read(y, id, fields, out bool ok);
            if (ok)
            {
                into[id] = def;
            }
        }
    }

    /// <summary>Every definition file of a folder, read with <see cref="Read"/>; faults name the files by their paths.</summary>
    public static Dictionary<string, T> ReadFolder<T>(string folder, string kind, ContentFaults faults, Reader<T> read)
    {
        var all = new Dictionary<string, T>();
        foreach (var (path, text) in Folder(folder, path => path, faults))
        {
            Read(path, text, kind, all, faults, read);
        }
        return all;
    }

    /// <summary>
    /// The text of every *.yaml file of a folder, in name order, each with its name as <paramref name="shown"/>
    /// gives it for faults; a file that cannot be read is a fault. No folder means no files.
    /// </summary>
    public static IEnumerable<(string shown, string text)> Folder(string folder, Func<string, string> shown, ContentFaults faults)
    {
        foreach (var file in ReadAll(folder, shown))
        {
            if (file.TextOrFault(faults) is { } text)
            {
                yield return (file.Shown, text);
            }
        }
    }

    /// <summary>Every *.yaml file of a folder read once, in name order, those that cannot be read with the reason; no folder means none.</summary>
    public static List<FileText> ReadAll(string folder, Func<string, string> shown)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }
        var files = Directory.GetFiles(folder, "*.yaml");
        Array.Sort(files, StringComparer.Ordinal);
        var read = new List<FileText>(files.Length);
        foreach (var path in files)
        {
            read.Add(FileText.Read(path, shown(path)));
        }
        return read;
    }
}
