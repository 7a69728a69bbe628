/*
 * Turns preset YAML into ParticlePreset objects, checking it field by field. LoadFolder and
 * LoadText both hand Read to DefinitionFiles as the callback that builds a single preset. Read
 * starts from a preset holding the defaults, overwrites a property for each key it knows, and
 * folds each field's result into ok. A bad field does not end the pass, so one load can report
 * several faults in the same preset. The check that spans two fields waits until the loop is over.
 */
using TinyOven.Platform.Data;
using TinyOven.Platform.Mathx;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Effects;

/// <summary>
/// Reads particle presets (content/particles/*.yaml): each top-level key is a preset id, its value the
/// preset's fields. Unknown fields, wrong types and impossible values are faults "file:line: message";
/// a preset with faults is left out, the others load.
/// </summary>
public static class ParticleLoader
{
    public static Dictionary<string, ParticlePreset> LoadFolder(string folder, ContentFaults faults) =>
        DefinitionFiles.ReadFolder<ParticlePreset>(folder, "preset", faults, Read);

    public static void LoadText(string file, string text, Dictionary<string, ParticlePreset> into, ContentFaults faults) =>
        DefinitionFiles.Read<ParticlePreset>(file, text, "preset", into, faults, Read);

    /// <summary>
    /// Values are stored even when their check fails, so the returned preset may be used only when
    /// ok is true.
    /// </summary>
    private static ParticlePreset Read(YamlFields y, string id, YamlMappingNode fields, out bool ok)
    {
        // A field the YAML omits keeps the initial value from ParticlePreset, such as a lifetime
        // of 1 second or a spread of 360 degrees.
        var p = new ParticlePreset { Id = id };
        ok = true;
        foreach (var (k, v) in fields.Children)
        {
            // A key that is not a scalar becomes the empty name and ends in the default case as an
            // unknown field.
            string name = (k as YamlScalarNode)?.Value ?? "";
            bool good = true;
            switch (name)
            {
                case "sprite":
                    good = y.String(v, name, out var s);
                    p.Sprite = s;
                    p.SpriteSource = y.Where(v);
                    break;
                case "burst":
                    // Arguments run left to right, so y.Int has assigned burst before the limit is
                    // compared. The other Rule calls here rely on the same order.
                    good = y.Rule(v, y.Int(v, name, out int burst), burst <= 4096, "'burst' must be at most 4096");
                    p.Burst = burst;
                    break;
                case "rate":
                    good = y.Rule(v, y.NonNegative(v, name, out float rate), rate <= 10000, "'rate' must be at most 10000 a second");
                    p.Rate = rate;
                    break;
                case "duration":
                    good = y.Rule(v, y.NonNegative(v, name, out float dur), dur <= 3600, "'duration' must be at most 3600 seconds");
                    p.Duration = dur;
                    break;
                case "loop": good = y.Bool(v, name, out bool loop); p.Loop = loop; break;
                case "lifetime":
                    // Both ends are tested: 0 to 2 is refused because Min is not above 0, while
                    // 0.5 to 600 meets the rule.
                    good = y.Rule(v, y.Range(v, name, out var life), life.Min > 0 && life.Max <= 600, "'lifetime' must lie above 0 and at most 600 seconds");
                    p.Lifetime = life;
                    break;
                case "speed": good = y.Range(v, name, out var speed); p.Speed = speed; break;
                case "direction": good = y.Float(v, name, out float dir); p.Direction = dir; break;
                case "spread": good = y.NonNegative(v, name, out float spread); p.Spread = spread; break;
                case "gravity": good = y.Float(v, name, out float g); p.Gravity = g; break;
                case "shape":
                    // The match is exact and case-sensitive. A list or map reads as the empty
                    // string and is refused like any other word.
                    string shape = (v as YamlScalarNode)?.Value ?? "";
                    if (shape == "point")
                    {
                        p.Shape = EmissionShape.Point;
                    }
                    else if (shape == "circle")
                    {
                        p.Shape = EmissionShape.Circle;
                    }
                    else
                    {
                        y.Fault(v, "'shape' must be point or circle");
                        good = false;
                    }
                    break;
                case "radius": good = y.NonNegative(v, name, out float radius); p.Radius = radius; break;
                case "start_colour": good = y.Colour(v, name, out Colour sc); p.StartColour = sc; break;
                case "end_colour": good = y.Colour(v, name, out Colour ec); p.EndColour = ec; break;
                case "palette":
                    var tints = new List<Colour>();
                    // An empty list is refused too; a preset without tints leaves the key out.
                    if (v is YamlSequenceNode { Children.Count: > 0 } seq)
                    {
                        foreach (var item in seq.Children)
                        {
                            if (y.Colour(item, name, out Colour tint))
                            {
                                tints.Add(tint);
                            }
                            else
                            {
                                // The loop goes on after a bad colour, so later entries are
                                // checked as well.
                                good = false;
                            }
                        }
                    }
                    else
                    {
                        y.Fault(v, "'palette' must be a list of colours");
                        good = false;
                    }
                    p.Palette = tints;
                    break;
                case "start_size": good = y.NonNegative(v, name, out float ss); p.StartSize = ss; break;
                case "end_size": good = y.NonNegative(v, name, out float es); p.EndSize = es; break;
                case "spin": good = y.Range(v, name, out var spin); p.Spin = spin; break;
                case "max":
                    // Only an explicit max can give a pool above 2048, because the derived
                    // capacity is clamped there: a burst of 3000 without max gets 2048 slots. A
                    // max of 0 keeps the derived size.
                    good = y.Rule(v, y.Int(v, name, out int max), max <= 4096, "'max' must be at most 4096");
                    p.Max = max;
                    break;
                default:
                    y.Fault(k, $"preset '{id}': unknown field '{name}'");
                    good = false;
                    break;
            }
            ok &= good;
        }
        // Burst and rate may come in any order, so this must follow the loop. It is skipped after
        // an earlier fault, so a rejected burst does not also bring a complaint that nothing is
        // emitted.
        if (ok && p.Burst == 0 && p.Rate == 0)
        {
            y.Fault(fields, $"preset '{id}' emits nothing: give it a burst or a rate");
            ok = false;
        }
        return p;
    }
}
