using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using TinyOven.Platform.Ads;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Desktop.Art;

/// <summary>
/// The sprites a loaded scene can show: every sprite held by a component of any object in it (shown or
/// hidden, in a sprite field or a list of them), the frames of its animators' controllers and the
/// particles' sprites, and the ads' badge and pictures. Only these go into the atlas when the scene starts, so memory and load time follow
/// the scene rather than the whole game; anything else is fetched the first time it is drawn.
/// </summary>
public static class SceneArt
{
    private static readonly Dictionary<Type, FieldInfo[]> SpriteFields = [];

    public static HashSet<string> Collect(Engine engine)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var controllers = engine.GetSystem<AnimationSystem>()?.Library.Controllers;
        foreach (var root in engine.Scenes.AllRoots())
        {
            Visit(root, ids, controllers);
        }
        if (engine.GetSystem<ParticleSystem>() is { } particles)
        {
            foreach (var preset in particles.Presets.Values)
            {
                ids.Add(preset.Sprite);
            }
        }
        // The ads draw over every scene; their pictures are ready with the scene's, not fetched as a card opens.
        if (engine.GetSystem<AdService>() != null)
        {
            ids.Add("ad_badge");
            foreach (var creative in AdCreative.All)
            {
                ids.Add(creative.SpriteId);
            }
        }
        return ids;
    }

    private static void Visit(SceneObject obj, HashSet<string> ids, IReadOnlyDictionary<string, AnimationController>? controllers)
    {
        foreach (var component in obj.Components)
        {
            foreach (var field in FieldsOf(component.GetType()))
            {
                switch (field.GetValue(component))
                {
                    case Sprite sprite:
                        ids.Add(sprite.Id);
                        break;
                    case IEnumerable list:
                        foreach (var item in list)
                        {
                            if (item is Sprite s)
                            {
                                ids.Add(s.Id);
                            }
                        }
                        break;
                }
            }
            if (component is Animator animator && controllers != null && controllers.TryGetValue(animator.controller, out var controller))
            {
                foreach (var clip in controller.States.Values)
                {
                    foreach (var track in clip.Tracks)
                    {
                        foreach (var id in track.SpriteIds)
                        {
                            if (id != null)
                            {
                                ids.Add(id);
                            }
                        }
                    }
                }
            }
        }
        foreach (var child in obj.Transform.Children)
        {
            Visit(child.Owner, ids, controllers);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TinyOven.Platform.Trimming.ComponentMembers)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = TinyOven.Platform.Trimming.ComponentMembers)]
    private static FieldInfo[] FieldsOf(Type type)
    {
        if (!SpriteFields.TryGetValue(type, out var fields))
        {
            var found = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType == typeof(Sprite) || (typeof(IEnumerable<Sprite>).IsAssignableFrom(f.FieldType) && f.FieldType != typeof(string)))
                    {
                        found.Add(f);
                    }
                }
            }
            fields = [.. found];
            SpriteFields[type] = fields;
        }
        return fields;
    }
}
