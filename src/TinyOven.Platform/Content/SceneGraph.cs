using System.Reflection;
using TinyOven.Platform.Data;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Content;

/// <summary>What one scene file names: the scene names in its data, and the component types it builds.</summary>
/// <param name="Built">Built without faults: its component types are known, so its links made in code are too.</param>
internal sealed record SceneLinks(string File, IReadOnlyList<SceneNameUse> Names, IReadOnlyList<Type> Components, bool Built);

/// <summary>
/// The validator's checks across scenes. A scene leads to the scenes its data names (scene-name fields,
/// button arguments) and to the scenes its components name in code (a literal scene name in a
/// component's methods). Every named scene must exist or be listed as unfinished in the project file;
/// every scene must be reached from the first scene and lead on, unless the project file lists it among
/// its ends or samples. The lists make the rule the project's own data, so scenes built in any order
/// (a scene naming one not built yet) validate.
/// </summary>
internal static class SceneGraph
{
    public static void Check(ProjectSettings project, bool projectOk, IReadOnlyDictionary<string, SceneLinks> scenes, ContentFaults faults)
    {
        bool misnamed = false;
        var edges = Edges(project, scenes, use =>
        {
            misnamed = true;
            string hint = NearestName.Find(use.Name, scenes.Keys) is { } near ? $"did you mean '{near}'? " : "";
            faults.Add(use.File, use.Line, $"scene '{use.Name}' does not exist ({hint}no content/scenes/{use.Name}{ContentPaths.SceneExtension}; "
                + "a scene still to be built goes under unfinished in content/project.yaml)");
        });
        // Links of a scene that did not build are not all known, and a misspelt name breaks a path that is
        // meant to be there: those faults come first, without the unreached scenes that follow from them.
        if (misnamed || !projectOk || project.FirstScene.Length == 0 || !scenes.ContainsKey(project.FirstScene) || scenes.Values.Any(s => !s.Built))
        {
            return;
        }
        var samples = new HashSet<string>(project.Samples, StringComparer.Ordinal);
        var ends = new HashSet<string>(project.Ends, StringComparer.Ordinal);
        var reached = new HashSet<string>(Reached(project, scenes, edges), StringComparer.Ordinal);
        foreach (var (name, links) in scenes)
        {
            if (samples.Contains(name))
            {
                continue;
            }
            if (!reached.Contains(name))
            {
                faults.Add(links.File, 1, $"scene '{name}' is not reached from the first scene '{project.FirstScene}' "
                    + "(no reached scene names it; a sample or test scene goes under samples in content/project.yaml)");
            }
            if (edges[name].Count == 0 && !ends.Contains(name))
            {
                faults.Add(links.File, 1, $"scene '{name}' leads nowhere: its data names no next scene "
                    + "(a scene that ends a path goes under ends in content/project.yaml)");
            }
        }
    }

    /// <summary>Where each scene leads, in the order its data and code name them; a name that is no scene goes to <paramref name="missing"/>.</summary>
    public static Dictionary<string, List<string>> Edges(ProjectSettings project, IReadOnlyDictionary<string, SceneLinks> scenes, Action<SceneNameUse> missing)
    {
        var unfinished = new HashSet<string>(project.Unfinished, StringComparer.Ordinal);
        var edges = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (name, links) in scenes)
        {
            var to = edges[name] = [];
            foreach (var use in links.Names)
            {
                if (scenes.ContainsKey(use.Name) || unfinished.Contains(use.Name))
                {
                    Add(to, use.Name);
                    continue;
                }
                missing(use);
            }
            foreach (var type in links.Components)
            {
                foreach (var literal in CodeLiterals(type))
                {
                    if (literal != name && (scenes.ContainsKey(literal) || unfinished.Contains(literal)))
                    {
                        Add(to, literal);
                    }
                }
            }
        }
        foreach (var (name, next) in project.UnfinishedLeadsTo)
        {
            edges.TryAdd(name, [.. next]);
        }
        return edges;
    }

    private static void Add(List<string> to, string name)
    {
        if (!to.Contains(name))
        {
            to.Add(name);
        }
    }

    /// <summary>
    /// The scenes reached from the first scene, in the order of play: each path followed to its end before
    /// the next, and of the ways on from a scene, first the one that leads to the most scenes not seen yet.
    /// A mode's menu names its first step and also the steps a saved game resumes at; the first step leads
    /// through the whole mode, a resume point only through its end, so the mode comes out step by step.
    /// </summary>
    public static List<string> Reached(ProjectSettings project, IReadOnlyDictionary<string, SceneLinks> scenes, Dictionary<string, List<string>> edges)
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // An explicit stack, not recursion: a long chain of scenes is no deeper a call.
        var stack = new Stack<string>();
        stack.Push(project.FirstScene);
        var ways = new List<(string Name, int Leads, int Named)>();
        while (stack.Count > 0)
        {
            string at = stack.Pop();
            if (!seen.Add(at))
            {
                continue;
            }
            order.Add(at);
            var next = edges.GetValueOrDefault(at) ?? [];
            ways.Clear();
            for (int i = 0; i < next.Count; i++)
            {
                if ((scenes.ContainsKey(next[i]) || project.UnfinishedLeadsTo.ContainsKey(next[i])) && !seen.Contains(next[i]))
                {
                    ways.Add((next[i], Unseen(next[i], edges, seen), i));
                }
            }
            // Pushed last is walked first: the way that leads furthest, then the one named first.
            ways.Sort((a, b) => a.Leads != b.Leads ? a.Leads.CompareTo(b.Leads) : b.Named.CompareTo(a.Named));
            foreach (var way in ways)
            {
                stack.Push(way.Name);
            }
        }
        return order;
    }

    /// <summary>How many scenes not yet seen can be reached from <paramref name="from"/>, itself included.</summary>
    private static int Unseen(string from, Dictionary<string, List<string>> edges, HashSet<string> seen)
    {
        var reached = new HashSet<string>(StringComparer.Ordinal) { from };
        var todo = new Stack<string>();
        todo.Push(from);
        while (todo.Count > 0)
        {
            foreach (var n in edges.GetValueOrDefault(todo.Pop()) ?? [])
            {
                if (!seen.Contains(n) && reached.Add(n))
                {
                    todo.Push(n);
                }
            }
        }
        return reached.Count;
    }

    /// <summary>The string constants in the code of a component type (its base classes in the same assembly and the closures it declares), as its assembly's table lists them.</summary>
    internal static string[] CodeLiterals(Type type) =>
        ComponentTableAttribute.EntryOf(type)?.Literals ?? [];
}
