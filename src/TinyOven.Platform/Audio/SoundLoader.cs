/*
 * Turns the YAML fields of a sound into a SoundDefinition and rejects those that could not be
 * played sensibly. Both public loaders hand Read to DefinitionFiles as the callback for one
 * definition, so text and folders obey the same rules. Read first goes through the fields in
 * whatever order they were written, then runs the checks that need several fields together. A
 * tune's note string goes through ParseNotes, which has TryNote read each token. Nothing is kept
 * between calls; problems are reported as faults and passed upwards as a false or null result.
 */
using System.Globalization;
using TinyOven.Platform.Data;
using TinyOven.Platform.Effects;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Audio;

/// <summary>
/// Reads sound definitions (content/sounds/*.yaml): each top-level key is a clip id that audio sources
/// name. `kind: tune` marks a melody; anything else is an effect. Faults are "file:line: message"; a
/// definition with faults is left out, the others load.
/// </summary>
public static class SoundLoader
{
    /// <summary>The longest clip or tune, in seconds.</summary>
    public const float MaxSeconds = 120f;

    /// <summary>The shortest attack of a tonal effect, in seconds.</summary>
    public const float MinToneAttack = 0.001f;

    public static Dictionary<string, SoundDefinition> LoadFolder(string folder, ContentFaults faults) =>
        DefinitionFiles.ReadFolder<SoundDefinition>(folder, "sound", faults, Read);

    public static void LoadText(string file, string text, Dictionary<string, SoundDefinition> into, ContentFaults faults) =>
        DefinitionFiles.Read<SoundDefinition>(file, text, "sound", into, faults, Read);

    /// <summary>
    /// Returns the definition even when it is faulty, so a caller must look at ok before using it.
    /// A field left out keeps the default from SoundDefinition: an effect that names only its
    /// frequency lasts 0.01 + 0.1 + 0.1 = 0.21 seconds.
    /// </summary>
    private static SoundDefinition Read(YamlFields y, string id, YamlMappingNode fields, out bool ok)
    {
        var d = new SoundDefinition { Id = id };
        ok = true;
        // The notes node is only set aside in the loop, because 'kind' may be written after
        // 'notes' and decides whether notes are allowed at all.
        YamlNode? notesNode = null;
        foreach (var (k, v) in fields.Children)
        {
            // A key that is not a plain scalar becomes an empty name and ends up in the default
            // case as an unknown field.
            string name = (k as YamlScalarNode)?.Value ?? "";
            bool good = true;
            switch (name)
            {
                case "kind":
                    string kind = (v as YamlScalarNode)?.Value ?? "";
                    if (kind is "effect" or "tune")
                    {
                        d.Kind = kind == "tune" ? SoundKind.Tune : SoundKind.Effect;
                    }
                    else
                    {
                        // Kind stays Effect here, so a misspelt tune that has notes gets a second
                        // fault below, saying that notes belong to a tune.
                        y.Fault(v, "'kind' must be effect or tune");
                        good = false;
                    }
                    break;
                case "wave":
                    if (TryWave((v as YamlScalarNode)?.Value, out var wave))
                    {
                        d.Wave = wave;
                    }
                    else
                    {
                        y.Fault(v, "'wave' must be square, saw, sine, noise or triangle");
                        good = false;
                    }
                    break;
                case "attack": good = y.NonNegative(v, name, out float a); d.Attack = a; break;
                case "sustain": good = y.NonNegative(v, name, out float s); d.Sustain = s; break;
                case "decay": good = y.NonNegative(v, name, out float de); d.Decay = de; break;
                case "frequency":
                    // Arguments are evaluated left to right, so f is already set by y.Float when
                    // the range is tested; the same order matters for the other Rule calls.
                    good = y.Rule(v, y.Float(v, name, out float f), f >= 20 && f <= 20000, "'frequency' must lie between 20 and 20000 Hz");
                    d.Frequency = f;
                    break;
                case "slide": good = y.Float(v, name, out float sl); d.Slide = sl; break;
                case "vibrato":
                    good = y.Rule(v, y.NonNegative(v, name, out float vd), vd <= 1, "'vibrato' is a fraction of the frequency, at most 1");
                    d.VibratoDepth = vd;
                    break;
                case "vibrato_rate": good = y.NonNegative(v, name, out float vr); d.VibratoRate = vr; break;
                case "volume":
                    good = y.Rule(v, y.NonNegative(v, name, out float vol), vol <= 1, "'volume' must lie between 0 and 1");
                    d.Volume = vol;
                    break;
                case "repeat":
                    good = y.Rule(v, y.Int(v, name, out int rep), rep >= 1 && rep <= 100, "'repeat' must lie between 1 and 100");
                    d.Repeat = rep;
                    break;
                case "repeat_gap": good = y.NonNegative(v, name, out float gap); d.RepeatGap = gap; break;
                case "repeat_pitch": good = y.Float(v, name, out float rp); d.RepeatPitch = rp; break;
                case "tempo":
                    good = y.Rule(v, y.Float(v, name, out float tempo), tempo >= 1 && tempo <= 1000, "'tempo' must lie between 1 and 1000 beats a minute");
                    d.Tempo = tempo;
                    break;
                case "notes": notesNode = v; break;
                default:
                    y.Fault(k, $"sound '{id}': unknown field '{name}'");
                    good = false;
                    break;
            }
            // One bad field clears ok for good but does not end the loop, so an author sees the
            // faults of the other fields in the same run.
            ok &= good;
        }
        if (d.Kind == SoundKind.Tune)
        {
            if (notesNode is null)
            {
                y.Fault(fields, $"tune '{id}' has no notes");
                ok = false;
            }
            else if (ParseNotes(y, notesNode) is { } notes)
            {
                // Notes must be in place before the length check further down, since a tune's
                // Length is the sum of its beats: 8 beats at tempo 120 give 4 seconds.
                d.Notes = notes;
            }
            else
            {
                ok = false;
            }
        }
        else if (notesNode != null)
        {
            y.Fault(notesNode, $"sound '{id}': 'notes' belong to a tune (kind: tune)");
            ok = false;
        }
        else if (ok && d.Length <= 0)
        {
            y.Fault(fields, $"sound '{id}' is silent: give it an attack, sustain or decay");
            ok = false;
        }
        // Every second is rendered into memory at start; a typo of a few zeros must not take gigabytes.
        if (ok && !(d.Length <= MaxSeconds))
        {
            // The negated comparison also catches a NaN length, which a plain "greater than" would
            // let through. For example, repeat 100 with sustain 2 and the default attack and decay
            // lasts 211 seconds and is refused.
            y.Fault(fields, string.Create(CultureInfo.InvariantCulture, $"sound '{id}' lasts {PastLimit(d.Length)} s; at most {MaxSeconds} s"));
            ok = false;
        }
        // A tone that starts at full level starts with a step, heard as a click; noise is meant to.
        if (ok && d.Kind == SoundKind.Effect && d.Wave != Wave.Noise && d.Attack < MinToneAttack)
        {
            // The default attack of 0.01 passes, so only an attack written in the file can lead
            // here. Tunes are exempt.
            y.Fault(fields, $"sound '{id}' starts at full level (a click): give a tone an attack of at least {MinToneAttack} s");
            ok = false;
        }
        return d;
    }

    /// <summary>A length over the limit, with as many decimals as it takes not to read as the limit itself.</summary>
    private static string PastLimit(float seconds)
    {
        // 120.5 is shown as it is, but 120.004 would round to "120" and seem to be within the
        // limit, so it is written in full instead.
        string shown = seconds.ToString("0.##", CultureInfo.InvariantCulture);
        return float.Parse(shown, CultureInfo.InvariantCulture) > MaxSeconds ? shown : seconds.ToString("R", CultureInfo.InvariantCulture);
    }

    private static bool TryWave(string? s, out Wave wave)
    {
        // An unknown or missing name maps to -1, below every named wave, and the sign alone then
        // tells success from failure.
        wave = s switch
        {
            "square" => Wave.Square,
            "saw" => Wave.Saw,
            "sine" => Wave.Sine,
            "noise" => Wave.Noise,
            "triangle" => Wave.Triangle,
            _ => (Wave)(-1),
        };
        return (int)wave >= 0;
    }

    /// <summary>"C5 E5:2 R:0.5 F#4" — a note name and octave (or R for a rest), then ":beats" (1 when left out).</summary>
    private static List<Note>? ParseNotes(YamlFields y, YamlNode node)
    {
        if (node is not YamlScalarNode { Value: { } text })
        {
            y.Fault(node, "'notes' must be one string of notes such as \"C5 E5:2 R G4:0.5\"");
            return null;
        }
        var notes = new List<Note>();
        // Line breaks separate notes too, so a long melody may span several lines, and runs of
        // blanks yield no empty tokens.
        foreach (var token in text.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (!TryNote(token, out var note))
            {
                y.Fault(node, $"'notes': cannot read '{token}' (a note like C5, F#4 or Bb3, or R, then :beats)");
                return null;
            }
            notes.Add(note);
        }
        if (notes.Count == 0)
        {
            y.Fault(node, "'notes' is empty");
            return null;
        }
        return notes;
    }

    private static bool TryNote(string token, out Note note)
    {
        note = default;
        string pitch = token;
        float beats = 1f;
        int colon = token.IndexOf(':');
        if (colon >= 0)
        {
            pitch = token[..colon];
            if (!Scalars.TryFloat(token[(colon + 1)..], out beats) || beats <= 0)
            {
                return false;
            }
        }
        if (pitch == "R")
        {
            // Any negative number means a rest to Note.IsRest.
            note = new Note(-1, beats);
            return true;
        }
        // A pitch needs at least a letter and an octave digit; this also keeps the look at
        // pitch[1] below within bounds.
        if (pitch.Length < 2)
        {
            return false;
        }
        int semitone = pitch[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -100,
        };
        // Tested before the accidental is applied, because a valid Cb brings the semitone to -1.
        if (semitone < 0)
        {
            return false;
        }
        int i = 1;
        if (pitch[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (pitch[i] == 'b')
        {
            semitone--;
            i++;
        }
        // NumberStyles.None refuses signs and blanks, so the octave runs from 0 to 8; "C#" leaves
        // nothing to parse and fails.
        if (!int.TryParse(pitch.AsSpan(i), NumberStyles.None, CultureInfo.InvariantCulture, out int octave) || octave > 8)
        {
            return false;
        }
        // C4 gives (4 + 1) * 12 + 0 = 60 and F#4 gives 66. Cb4 gives 59, the same as B3. The
        // lowest result, Cb0, is 11, so a pitched note can't be mistaken for a rest.
        note = new Note((octave + 1) * 12 + semitone, beats);
        return true;
    }
}
