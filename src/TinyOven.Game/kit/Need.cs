using TinyOven.Platform.Scenes;

/// <summary>
/// The designer data a step relies on without testing for it. A missing piece throws with the object and
/// the component named, so the fault barrier's line says what to fix in the scene; the call ends there.
/// </summary>
internal static class Need
{
    public static T Component<T>(SceneObject? obj, string role) where T : class
    {
        if (obj is null)
        {
            throw new InvalidOperationException($"{role} is not set");
        }
        return obj.GetComponent<T>()
            ?? throw new InvalidOperationException($"{role} '{obj.Path}' has no {typeof(T).Name}");
    }

    // The steps call these for every topping and every frame of a drag: the message is built only when
    // something is missing, never on the way through.

    /// <summary>The <typeparamref name="T"/> of the object at <paramref name="position"/> of a component's listofthings.</summary>
    public static T Element<T>(List<SceneObject> things, int position) where T : class
    {
        var obj = things[position];
        return obj?.GetComponent<T>() ?? throw MissingElement(obj, position, typeof(T));
    }

    /// <summary>The object at <paramref name="position"/> of a component's listofthings, which must be set.</summary>
    public static SceneObject Element(List<SceneObject> things, int position) =>
        things[position] ?? throw MissingElement(null, position, null);

    private static InvalidOperationException MissingElement(SceneObject? obj, int position, Type? wanted) =>
        obj is null || wanted is null
            ? new InvalidOperationException($"listofthings element {position} is not set")
            : new InvalidOperationException($"listofthings element {position} '{obj.Path}' has no {wanted.Name}");

    public static T Set<T>(T? value, string role) where T : class =>
        value ?? throw new InvalidOperationException($"{role} is not set");

    public static SceneObject Found(SceneObject? obj, string? name) =>
        obj ?? throw new InvalidOperationException($"no active scene object is named '{name}'");
}
