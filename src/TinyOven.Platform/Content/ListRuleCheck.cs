using System.Collections;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Content;

/// <summary>
/// The one reader of the list rules declared on a component's fields, run on every component of a scene
/// after its values are bound. Each broken rule is one fault, reported at the list field's line.
/// </summary>
internal static class ListRuleCheck
{
    /// <param name="isBound">True when a button handler or an animation event of the scene calls that method of <paramref name="c"/>.</param>
    /// <param name="report">A fault at the line where the named field is set.</param>
    /// <param name="unresolved">True for an object that names a component type the registry does not know: that fault is
    /// its own, so a missing component on it is not told again.</param>
    public static void Run(Component c, TypeBinding binding, Func<string, bool> isBound, Action<string, string> report, Func<SceneObject, bool>? unresolved = null)
    {
        string typeName = ComponentRegistry.SceneName(c.GetType());
        foreach (var slot in binding.Members.Values)
        {
            if (slot.ListRules.Length == 0)
            {
                continue;
            }
            var value = slot.Get(c);
            var list = value as IList;
            int count = (value as ICollection)?.Count ?? 0;
            // Positions checked once per list, however many rules name them.
            HashSet<int>? unset = null;
            foreach (var rule in slot.ListRules)
            {
                if ((rule.When != null && !Applies(rule.When, c, binding, isBound)) || (rule.OrEmpty && count == 0))
                {
                    continue;
                }
                string why = rule.When is null ? "" : $" when {rule.When} is {(binding.Members.ContainsKey(rule.When) ? "set" : "bound")}";
                string orNone = rule.OrEmpty ? " or none" : "";
                string field = $"'{slot.Name}' on {typeName}";
                switch (rule)
                {
                    case MinCountAttribute min when count < min.Count:
                        report(slot.Name, $"{field} needs at least {min.Count} elements{orNone}{why}, has {count}");
                        break;
                    case OnePerAttribute per when Count(c, binding, per.Other, slot.Name, field, report) is int n && count < n:
                        report(slot.Name, $"{field} needs an entry for each of the {n} elements of {per.Other}{orNone}{why}, has {count}");
                        break;
                    case SameCountAsAttribute same when Count(c, binding, same.Other, slot.Name, field, report) is int n && count != n:
                        report(slot.Name, $"{field} needs as many elements as {same.Other} ({n}){orNone}{why}, has {count}");
                        break;
                    case SetAtAttribute set:
                        foreach (int i in set.Positions)
                        {
                            At(list, i, ref unset, slot.Name, field, report);
                        }
                        break;
                    case EachHoldsAttribute each:
                        for (int i = 0; i < count; i++)
                        {
                            if (At(list, i, ref unset, slot.Name, field, report) is SceneObject obj && obj.GetComponent(each.Component) is null && unresolved?.Invoke(obj) != true)
                            {
                                report(slot.Name, $"{field}: element {i} '{obj.Path}' has no {each.Component.Name}");
                            }
                        }
                        break;
                    case HoldsAtAttribute holds:
                        foreach (int i in holds.Positions)
                        {
                            if (At(list, i, ref unset, slot.Name, field, report) is SceneObject obj && obj.GetComponent(holds.Component) is null && unresolved?.Invoke(obj) != true)
                            {
                                report(slot.Name, $"{field}: element {i} '{obj.Path}' has no {holds.Component.Name}");
                            }
                        }
                        break;
                }
            }
        }
    }

    /// <summary>A bound method, or a field that is set: true, given, or not empty.</summary>
    private static bool Applies(string when, Component c, TypeBinding binding, Func<string, bool> isBound)
    {
        if (isBound(when))
        {
            return true;
        }
        if (!binding.Members.TryGetValue(when, out var flag))
        {
            return false;
        }
        return flag.Get(c) switch
        {
            null => false,
            bool b => b,
            ICollection items => items.Count > 0,
            string s => s.Length > 0,
            _ => true,
        };
    }

    private static int? Count(Component c, TypeBinding binding, string other, string name, string field, Action<string, string> report)
    {
        if (binding.Members.TryGetValue(other, out var slot))
        {
            return (slot.Get(c) as ICollection)?.Count ?? 0;
        }
        report(name, $"{field}: its list rule names '{other}', which is no field of the component");
        return null;
    }

    /// <summary>The element at <paramref name="i"/>, or null: out of range (the length rules' fault) or not set (reported once).</summary>
    private static object? At(IList? list, int i, ref HashSet<int>? unset, string name, string field, Action<string, string> report)
    {
        if (list is null || i >= list.Count)
        {
            return null;
        }
        var item = list[i];
        if (item is null && (unset ??= []).Add(i))
        {
            report(name, $"{field}: element {i} is not set");
        }
        return item;
    }
}
