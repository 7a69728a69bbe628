using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Animation;

/// <summary>
/// The method an animation event calls on a component type, bound by <see cref="MethodBinder"/> from the
/// event's name and argument as any call by name is; the last binding is kept on the event, so firing
/// it again on the same component type is no lookup.
/// </summary>
internal static class EventMethods
{
    public static BoundCall? Find(Type type, AnimationEvent ev)
    {
        if (ev.LastCall is { } last && last.Type == type)
        {
            return last;
        }
        var call = MethodBinder.Bind(type, ev.Method, ev.ArgumentText).Call;
        if (call != null)
        {
            ev.LastCall = call;
        }
        return call;
    }

    /// <summary>"; Bowl has Count(int)" when a method of that name exists with other parameters, else "".</summary>
    public static string NearMiss(IEnumerable<Type> types, string name) => MethodBinder.NearMiss(types, name);
}
