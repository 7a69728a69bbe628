using TinyOven.Platform.Data;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;

namespace TinyOven.Platform.Content;

/// <summary>
/// What walkthrough scripts and chains name: an object a script taps, drags or expects must be in some
/// scene, a scene it expects must have a file, and a chain's scripts must be there. A script does not say
/// where it starts (the command line does), so an object counts when any scene holds it; its fault would
/// otherwise come only when the script is played.
/// </summary>
internal sealed class ScriptNameCheck
{
    private readonly HashSet<string> paths = new(StringComparer.Ordinal);
    private readonly HashSet<string> names = new(StringComparer.Ordinal);
    private readonly ICollection<string> scenes;

    public ScriptNameCheck(ICollection<string> scenes) => this.scenes = scenes;

    // A scene with faults is not all built: what a script names in it may be there once it is mended.
    private bool incomplete;

    /// <summary>Adds the objects of one built scene.</summary>
    public void AddScene(IEnumerable<SceneObject> roots, bool built)
    {
        incomplete |= !built;
        var stack = new Stack<SceneObject>(roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            paths.Add(o.Path);
            names.Add(o.Name);
            foreach (var child in o.Transform.Children)
            {
                stack.Push(child.Owner);
            }
        }
    }

    public void CheckScript(IReadOnlyList<ScriptCommand> commands, string shown, ContentFaults faults)
    {
        foreach (var cmd in commands)
        {
            switch (cmd.Op)
            {
                case ScriptOp.ExpectScene:
                    if (!scenes.Contains(cmd.Text))
                    {
                        faults.Add(shown, cmd.Line, $"expect scene: no scene '{cmd.Text}'{NearestName.Hint(cmd.Text, scenes)}");
                    }
                    break;
                case ScriptOp.ExpectActive or ScriptOp.ExpectInactive or ScriptOp.ExpectOrders or ScriptOp.ExpectSprite:
                    CheckObject(cmd.Text, cmd.Line, shown, faults);
                    break;
                case ScriptOp.Tap or ScriptOp.Press or ScriptOp.Drag or ScriptOp.Move:
                    CheckTarget(cmd.From, cmd.Line, shown, faults);
                    CheckTarget(cmd.To, cmd.Line, shown, faults);
                    break;
            }
        }
    }

    /// <summary>Each line of a chain names a script beside it.</summary>
    public static void CheckChain(string path, string shown, string text, ContentFaults faults)
    {
        string folder = Path.GetDirectoryName(path) ?? ".";
        var beside = Directory.Exists(folder) ? Directory.GetFiles(folder).Select(Path.GetFileName).OfType<string>().ToList() : [];
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string name = lines[i].Split('#')[0].Trim();
            if (name.Length > 0 && !File.Exists(Path.Combine(folder, name)))
            {
                faults.Add(shown, i + 1, $"no script '{name}' beside the chain{NearestName.Hint(name, beside)}");
            }
        }
    }

    private void CheckTarget(ScriptTarget target, int line, string shown, ContentFaults faults)
    {
        if (target.Kind == TargetKind.Object && target.Path is { Length: > 0 })
        {
            CheckObject(target.Path, line, shown, faults);
        }
    }

    private void CheckObject(string path, int line, string shown, ContentFaults faults)
    {
        // Found as the player finds it: by path, or a plain name anywhere.
        if (incomplete || paths.Contains(path) || (!path.Contains('/') && names.Contains(path)))
        {
            return;
        }
        string hint = NearestName.Hint(path, path.Contains('/') ? paths : names);
        faults.Add(shown, line, $"no scene has an object '{path}'{hint}");
    }
}
