using TinyOven.Platform.Content;
using TinyOven.Platform.Scenes;

/// <summary>
/// What the cake steps read by position or by the chosen number without testing it, checked when their
/// scene loads, so a designer hears of a missing part there rather than when a child taps it.
/// </summary>
internal static class DessertChecks
{
    /// <summary>Element <paramref name="position"/> of listofthings is set and has a <typeparamref name="T"/>.</summary>
    public static void Element<T>(ContentCheck check, List<SceneObject> things, int position) where T : Component
    {
        if (Set(check, things, position) is { } obj && obj.GetComponent<T>() is null)
        {
            check.Fault("listofthings", $"listofthings element {position} '{obj.Path}' has no {typeof(T).Name}");
        }
    }

    /// <summary>Element <paramref name="position"/> of listofthings is set; the object, or null after a fault.</summary>
    public static SceneObject? Set(ContentCheck check, List<SceneObject> things, int position)
    {
        // A list that is too short is the length check's fault already.
        if (position >= things.Count)
        {
            return null;
        }
        var obj = things[position];
        if (obj is null)
        {
            check.Fault("listofthings", $"listofthings element {position} is not set");
        }
        return obj;
    }

    /// <summary>
    /// Lists indexed by the number a choosing button passes hold one entry per choice, so they are all as
    /// long as the first one named.
    /// </summary>
    public static void PerChoice(ContentCheck check, params (string Field, int Count)[] lists)
    {
        var (first, count) = lists[0];
        foreach (var (field, n) in lists.Skip(1))
        {
            if (n != count)
            {
                check.Fault(field, $"{field} needs one entry per choice, as {first} has ({count}), has {n}");
            }
        }
    }
}
