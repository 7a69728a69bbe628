namespace TinyOven.Platform.Animation;

/// <summary>
/// The content validator's check of a controller against the objects an animator will drive: every
/// event method must exist on a component of the animator's object, and every track must find its
/// child and the component it writes.
/// </summary>
public static class AnimationTargets
{
    /// <param name="componentTypesOfPath">
    /// The component types of the object at a child path ("" = the animator's object), or null when there is none.
    /// </param>
    public static IEnumerable<string> Check(AnimationController controller, Func<string, Type[]?> componentTypesOfPath)
    {
        var own = componentTypesOfPath("") ?? [];
        foreach (var clip in controller.States.Values)
        {
            foreach (var ev in clip.Events)
            {
                bool found = false;
                foreach (var type in own)
                {
                    if (EventMethods.Find(type, ev) != null)
                    {
                        found = true;
                        break;
                    }
                }
                if (!found)
                {
                    yield return $"{ev.Source}: no component of the animator's object has a method {ev.Method}({ev.Kind.TypeName()}) for the event of state '{clip.Name}'{EventMethods.NearMiss(own, ev.Method)}";
                }
            }
            foreach (var track in clip.Tracks)
            {
                if (TrackProblem(clip, track, componentTypesOfPath(track.Path)) is { } problem)
                {
                    yield return problem;
                }
            }
        }
    }

    private static string? TrackProblem(AnimationClip clip, AnimationTrack track, Type[]? types)
    {
        if (types is null)
        {
            return $"{track.Source}: state '{clip.Name}' animates '{track.Path}', which is not under the animator's object";
        }
        string? needed = track.Property switch
        {
            AnimatedProperty.Sprite or AnimatedProperty.Colour =>
                Array.Exists(types, t => typeof(Rendering.SpriteRenderer).IsAssignableFrom(t) || typeof(UI.Image).IsAssignableFrom(t))
                    ? null : "sprite renderer or image",
            AnimatedProperty.Enabled =>
                Array.Exists(types, t => t.Name == track.ComponentType || t.FullName == track.ComponentType)
                    ? null : $"{track.ComponentType} component",
            _ => null,
        };
        return needed is null
            ? null
            : $"{track.Source}: state '{clip.Name}' animates the {track.Property.ToString().ToLowerInvariant()} of '{track.Path}', which has no {needed}";
    }
}
