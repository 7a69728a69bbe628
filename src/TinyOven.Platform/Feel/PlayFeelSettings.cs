using System.Numerics;
using TinyOven.Platform.Data;
using TinyOven.Platform.Effects;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Feel;

/// <summary>
/// How every scene answers a touch, from content/feel.yaml (every field optional; these are the defaults):
/// <code>
/// nope_sound: nope          # clip played by a tap on something that cannot be used now
/// close_sound: card_close   # clip played when the player closes an ad card
/// hint_sprite: hint_hand    # the idle hint's hand
/// idle_seconds: 6           # no touch for this long shows the idle hint
/// wiggle_seconds: 0.4       # the wrong tap's squash-and-wiggle
/// wiggle_degrees: 10
/// squash: 0.12              # how much flatter (and wider) the wiggle starts
/// held_grow: 1.1            # a held object is drawn this much bigger ...
/// shadow_offset: [0.16, -0.3]    # ... over a shadow this far away (world units)
/// shadow_alpha: 0.3
/// glide_seconds: 0.28       # a dropped object's flight home, at most
/// </code>
/// </summary>
public sealed class PlayFeelSettings
{
    public string NopeSound { get; set; } = "nope";

    /// <summary>Played when the player closes a full-screen ad card with its close button.</summary>
    public string CloseSound { get; set; } = "card_close";

    public string HintSprite { get; set; } = "hint_hand";

    public float IdleSeconds { get; set; } = 6f;

    public float WiggleSeconds { get; set; } = 0.4f;

    public float WiggleDegrees { get; set; } = 10f;

    public float Squash { get; set; } = 0.12f;

    public float HeldGrow { get; set; } = 1.1f;

    public Vector2 ShadowOffset { get; set; } = new(0.16f, -0.3f);

    public float ShadowAlpha { get; set; } = 0.3f;

    public float GlideSeconds { get; set; } = 0.28f;

    /// <summary>Reads <paramref name="path"/>; a missing file gives the defaults. Faults are "file:line: message".</summary>
    public static PlayFeelSettings Load(string path, string shownName, ContentFaults faults)
    {
        var settings = new PlayFeelSettings();
        if (!File.Exists(path))
        {
            return settings;
        }
        var y = new YamlFields(shownName, faults);
        if (YamlText.ReadFile(path, shownName, faults) is not { } text || y.Root(text, "a mapping of play feel settings") is not { } root)
        {
            return settings;
        }
        foreach (var (k, v) in root.Children)
        {
            string name = (k as YamlScalarNode)?.Value ?? "";
            switch (name)
            {
                case "nope_sound": settings.NopeSound = Text(y, v, name) ?? settings.NopeSound; break;
                case "close_sound": settings.CloseSound = Text(y, v, name) ?? settings.CloseSound; break;
                case "hint_sprite": settings.HintSprite = Text(y, v, name) ?? settings.HintSprite; break;
                case "idle_seconds": if (Positive(y, v, name, out float idle)) { settings.IdleSeconds = idle; } break;
                case "wiggle_seconds": if (Positive(y, v, name, out float ws)) { settings.WiggleSeconds = ws; } break;
                case "wiggle_degrees": if (y.NonNegative(v, name, out float wd)) { settings.WiggleDegrees = wd; } break;
                case "squash": if (y.Rule(v, y.NonNegative(v, name, out float sq), sq < 1, "'squash' must lie between 0 and 1")) { settings.Squash = sq; } break;
                case "held_grow": if (Positive(y, v, name, out float g)) { settings.HeldGrow = g; } break;
                case "shadow_alpha": if (y.Rule(v, y.NonNegative(v, name, out float a), a <= 1, "'shadow_alpha' must lie between 0 and 1")) { settings.ShadowAlpha = a; } break;
                case "glide_seconds": if (y.NonNegative(v, name, out float gs)) { settings.GlideSeconds = gs; } break;
                case "shadow_offset":
                    if (v is YamlSequenceNode { Children.Count: 2 } pair && y.Float(pair.Children[0], name, out float sx) && y.Float(pair.Children[1], name, out float sy))
                    {
                        settings.ShadowOffset = new Vector2(sx, sy);
                    }
                    else if (v is not YamlSequenceNode { Children.Count: 2 })
                    {
                        y.Fault(v, "'shadow_offset' is [x, y] in world units");
                    }
                    break;
                default:
                    y.Fault(k, $"unknown field '{name}'");
                    break;
            }
        }
        return settings;
    }

    private static string? Text(YamlFields y, YamlNode v, string name)
    {
        if (v is YamlScalarNode { Value: { Length: > 0 } s })
        {
            return s;
        }
        y.Fault(v, $"'{name}' must be an id");
        return null;
    }

    private static bool Positive(YamlFields y, YamlNode v, string name, out float value) =>
        y.Rule(v, y.Float(v, name, out value), value > 0, $"'{name}' must be above 0");
}
