using System.Globalization;
using System.Text;

namespace TinyOven.Platform.Scripting;

/// <summary>
/// Several walkthrough scripts played one after another as one, so a whole play-through reuses each
/// step's own script. A chain file lists the scripts, one file name a line (relative to the chain file;
/// '#' starts a comment). Each script after the first waits for the scene its first line expects: the
/// step before it ends by loading that scene, which takes a while.
/// </summary>
public sealed class ScriptChain
{
    public const float SceneWaitSeconds = 15f;

    private readonly List<Part> parts = [];

    /// <summary>Where one script begins in the joined text (a class: a list of tuples had its code compiled at every start).</summary>
    private sealed record Part(int FirstLine, string File);

    private ScriptChain(string text) => Text = text;

    /// <summary>The joined script.</summary>
    public string Text { get; }

    /// <summary>Reads the chain and its scripts; null with the faults listed when one cannot be read.</summary>
    public static ScriptChain? Load(string chainPath, out List<string> errors)
    {
        errors = [];
        var list = Data.DataFile.ReadText(chainPath, out var problem);
        if (list is null)
        {
            errors.Add($"{chainPath}: cannot read the chain: {problem}");
            return null;
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(chainPath)) ?? ".";
        var text = new StringBuilder();
        var found = new List<Part>();
        int line = 1;
        foreach (var raw in list.Split('\n'))
        {
            string name = raw.Split('#')[0].Trim();
            if (name.Length == 0)
            {
                continue;
            }
            string path = Path.Combine(folder, name);
            var script = Data.DataFile.ReadText(path, out problem);
            if (script is null)
            {
                errors.Add($"{chainPath}: cannot read '{name}': {problem}");
                continue;
            }
            if (found.Count > 0 && FirstScene(script) is { } scene)
            {
                text.Append(CultureInfo.InvariantCulture, $"expect scene {scene} within {SceneWaitSeconds}\n");
                line++;
            }
            found.Add(new Part(line, name));
            foreach (var l in script.Split('\n'))
            {
                text.Append(l.TrimEnd('\r')).Append('\n');
                line++;
            }
        }
        if (errors.Count > 0)
        {
            return null;
        }
        var chain = new ScriptChain(text.ToString());
        chain.parts.AddRange(found);
        return chain;
    }

    /// <summary>The script and its own line number that line <paramref name="line"/> of the joined text came from.</summary>
    public string Where(int line)
    {
        var part = parts.LastOrDefault(p => p.FirstLine <= line);
        return part is null ? $"line {line}" : $"{part.File}:{line - part.FirstLine + 1}";
    }

    /// <summary>A player of the joined script, named after the chain.</summary>
    public ScriptPlayer? Player(string name, out List<string> errors) => ScriptPlayer.FromText(Text, name, out errors);

    private static string? FirstScene(string script)
    {
        foreach (var raw in script.Split('\n'))
        {
            var l = raw.Split('#')[0].Trim();
            if (l.Length == 0)
            {
                continue;
            }
            var words = l.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return words.Length == 3 && words[0] == "expect" && words[1] == "scene" ? words[2] : null;
        }
        return null;
    }
}
