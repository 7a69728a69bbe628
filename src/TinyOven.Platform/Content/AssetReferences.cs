using TinyOven.Platform.Animation;
using TinyOven.Platform.Data;
using TinyOven.Platform.Effects;

namespace TinyOven.Platform.Content;

/// <summary>
/// The sprites that data files other than scenes name: a particle preset's picture and an animation's
/// sprite keys. At run time an unknown one is a magenta placeholder, or a key frame that shows nothing
/// new (the egg that never cracks), so each is a fault where it is written.
/// </summary>
internal static class AssetReferences
{
    public static void Check(AssetCatalog catalog, AnimationLibrary animations, IReadOnlyDictionary<string, ParticlePreset> particles, ContentFaults faults)
    {
        foreach (var preset in particles.Values)
        {
            if (preset.SpriteSource is { } at && catalog.Sprite(preset.Sprite) is null)
            {
                Add(faults, at, $"preset '{preset.Id}': unknown sprite '{preset.Sprite}'{NearestName.Hint(preset.Sprite, catalog.SpriteIds)}{Drawn()}");
            }
        }
        foreach (var controller in animations.Controllers.Values)
        {
            foreach (var state in controller.States.Values)
            {
                foreach (var track in state.Tracks)
                {
                    if (track.Property != AnimatedProperty.Sprite)
                    {
                        continue;
                    }
                    foreach (var id in track.SpriteIds.Distinct())
                    {
                        if (id != null && catalog.Sprite(id) is null)
                        {
                            Add(faults, track.Source, $"animation '{controller.Id}', state '{state.Name}': unknown sprite '{id}'{NearestName.Hint(id, catalog.SpriteIds)}{Drawn()}");
                        }
                    }
                }
            }
        }
    }

    private static string Drawn() => " (a sprite is an SVG under content/art, or a variant in content/art/variants.yaml)";

    /// <summary>Sources are "file:line", as the readers keep them.</summary>
    private static void Add(ContentFaults faults, string source, string message)
    {
        int colon = source.LastIndexOf(':');
        long line = colon > 0 && long.TryParse(source[(colon + 1)..], out long l) ? l : 1;
        faults.Add(colon > 0 ? source[..colon] : source, line, message);
    }
}
