/*
 * Turns the YAML text of the ad settings into an AdSettings record, or into one exception that
 * carries all the faults found. Read makes a reader for one document, and ReadDocument walks the
 * root mapping and copies the record once for each known key. The helpers below it convert one
 * node at a time; on a bad value they record a fault in the shared y and return a stand-by value,
 * so the walk goes on and later faults are found too. Read looks at the fault list only after the
 * walk, so a record holding such stand-by values never reaches the caller.
 */
using TinyOven.Platform.Data;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Ads;

/// <summary>Binds content/ads.yaml to <see cref="AdSettings"/>, collecting every fault with its line.</summary>
internal sealed class AdSettingsReader
{
    /// <summary>
    /// Names that Counts and Outcomes accept, matched in exact case. ReadUnits has its own shorter
    /// list, without rewardedInterstitial, so a change here does not alter which ad units can be
    /// named.
    /// </summary>
    private static readonly Dictionary<string, AdFormat> FormatNames = new(StringComparer.Ordinal)
    {
        ["banner"] = AdFormat.Banner,
        ["mediumRectangle"] = AdFormat.MediumRectangle,
        ["interstitial"] = AdFormat.Interstitial,
        ["rewarded"] = AdFormat.Rewarded,
        ["rewardedInterstitial"] = AdFormat.RewardedInterstitial,
        ["appOpen"] = AdFormat.AppOpen,
    };

    /// <summary>
    /// Only feeds the hints of Unknown; the switch in ReadDocument decides what is accepted. A new
    /// setting needs an entry in both, or a near miss of its name gets no suggestion.
    /// </summary>
    private static readonly string[] Settings =
    [
        "sdkKey", "consentKey", "adUnits", "initLatencySeconds", "loadLatencySeconds", "fillRate", "seed", "closeButtonDelaySeconds",
        "rewardedSeconds", "bannerRetrySeconds", "rewardEventsPerView", "failNextLoads", "failNextShows", "loadOutcomes",
    ];

    /// <summary>Durations above an hour are typing mistakes, and each second of a countdown costs memory.</summary>
    public const float MaxSeconds = 3600f;

    /// <summary>Reward events per view and injected failures per format.</summary>
    public const int MaxCount = 1000;

    /// <summary>
    /// Knows the file name and gathers the faults of one reading; the conversion helpers report
    /// into it through Fault.
    /// </summary>
    private readonly YamlFields y;

    private AdSettingsReader(string file)
    {
        y = new YamlFields(file, new ContentFaults());
    }

    /// <summary>
    /// A new reader for each call keeps the faults of one text out of the next. Returns only when
    /// no fault was recorded, otherwise throws with the full list.
    /// </summary>
    public static AdSettings Read(string yaml, string file)
    {
        var reader = new AdSettingsReader(file);
        var settings = reader.ReadDocument(yaml);
        if (reader.y.Faults.Count > 0)
        {
            throw new AdSettingsException(reader.y.Faults);
        }
        return settings;
    }

    private AdSettings ReadDocument(string yaml)
    {
        // The same reading as the other data files: bad YAML, even an unclosed bracket, is a fault with its line.
        var root = y.Root(yaml, "a mapping of ad settings");
        if (root is null)
        {
            // Without a fault here, a null root that came with no complaint would pass Read's
            // check and give plain default settings as if the file had been read.
            if (y.Faults.Count == 0)
            {
                y.Fault(1, "expected a mapping of ad settings");
            }
            return new AdSettings();
        }

        // Starts from the record's own defaults, so a setting the file leaves out keeps them, for
        // example a fill rate of 1 and a load latency of 1 second.
        var s = new AdSettings();
        foreach (var (keyNode, value) in root.Children)
        {
            if (keyNode is not YamlScalarNode { Value: { } key })
            {
                Fault(keyNode, "a setting's name must be a plain word");
                continue;
            }
            switch (key)
            {
                case "sdkKey": s = s with { SdkKey = Text(value, key) }; break;
                case "consentKey": s = s with { ConsentKey = Text(value, key) }; break;
                case "adUnits": s = ReadUnits(s, value); break;
                case "initLatencySeconds": s = s with { InitLatencySeconds = Seconds(value, key) }; break;
                case "loadLatencySeconds": s = s with { LoadLatencySeconds = Seconds(value, key) }; break;
                case "fillRate": s = s with { FillRate = FillRate(value) }; break;
                // The full int range is allowed, so a negative seed is valid.
                case "seed": s = s with { Seed = Integer(value, key, int.MinValue, int.MaxValue) }; break;
                case "closeButtonDelaySeconds": s = s with { CloseButtonDelaySeconds = CloseDelay(value) }; break;
                case "rewardedSeconds": s = s with { RewardedSeconds = Seconds(value, key) }; break;
                case "bannerRetrySeconds": s = s with { BannerRetrySeconds = Seconds(value, key) }; break;
                case "rewardEventsPerView": s = s with { RewardEventsPerView = Integer(value, key, 0, MaxCount) }; break;
                case "failNextLoads": s = s with { FailNextLoads = Counts(value, key) }; break;
                case "failNextShows": s = s with { FailNextShows = Counts(value, key) }; break;
                case "loadOutcomes": s = s with { LoadOutcomes = Outcomes(value) }; break;
                default: Fault(keyNode, Unknown("setting", key, Settings)); break;
            }
        }
        return s;
    }

    /// <summary>
    /// Returns the record with the ids found added to it, or unchanged when the node is not a
    /// mapping.
    /// </summary>
    private AdSettings ReadUnits(AdSettings s, YamlNode node)
    {
        if (node is not YamlMappingNode map)
        {
            Fault(node, "adUnits: expected a mapping of format to ad unit id");
            return s;
        }
        foreach (var (keyNode, value) in map.Children)
        {
            if (keyNode is not YamlScalarNode { Value: { } key })
            {
                Fault(keyNode, "adUnits: a format's name must be a plain word");
                continue;
            }
            string id = Text(value, "adUnits." + key);
            switch (key)
            {
                case "banner": s = s with { BannerUnitId = id }; break;
                case "mediumRectangle": s = s with { MediumRectangleUnitId = id }; break;
                case "interstitial": s = s with { InterstitialUnitId = id }; break;
                case "rewarded": s = s with { RewardedUnitId = id }; break;
                case "appOpen": s = s with { AppOpenUnitId = id }; break;
                default: Fault(keyNode, "adUnits: " + Unknown("format", key, ["banner", "mediumRectangle", "interstitial", "rewarded", "appOpen"])); break;
            }
        }
        return s;
    }

    /// <summary>
    /// Reads {rewarded: 3} as one entry, Rewarded to 3. An entry with an unknown format is reported
    /// by Format and left out, and its count is then not checked.
    /// </summary>
    private Dictionary<AdFormat, int> Counts(YamlNode node, string key)
    {
        var result = new Dictionary<AdFormat, int>();
        if (node is not YamlMappingNode map)
        {
            Fault(node, $"{key}: expected a mapping of format to a count, e.g. {{rewarded: 3}}");
            return result;
        }
        foreach (var (keyNode, value) in map.Children)
        {
            if (Format(keyNode, key) is { } format)
            {
                result[format] = Integer(value, $"{key}.{AdService.Name(format)}", 0, MaxCount);
            }
        }
        return result;
    }

    private Dictionary<AdFormat, IReadOnlyList<bool>> Outcomes(YamlNode node)
    {
        var result = new Dictionary<AdFormat, IReadOnlyList<bool>>();
        if (node is not YamlMappingNode map)
        {
            Fault(node, "loadOutcomes: expected a mapping of format to a list of ok/fail");
            return result;
        }
        foreach (var (keyNode, value) in map.Children)
        {
            // A bad name does not end the entry here: its list is still checked, so faults in both
            // show up in one reading. The list is stored below only if the format is known.
            var format = Format(keyNode, "loadOutcomes");
            if (value is not YamlSequenceNode seq)
            {
                Fault(value, "loadOutcomes: expected a list such as [fail, fail, ok]");
                continue;
            }
            var list = new List<bool>();
            foreach (var item in seq.Children)
            {
                // A nested list or mapping is no scalar, so it gives null here and falls to the
                // default case as a fault. [fail, fail, ok] becomes false, false, true.
                switch ((item as YamlScalarNode)?.Value)
                {
                    case "ok": list.Add(true); break;
                    case "fail": list.Add(false); break;
                    default: Fault(item, "loadOutcomes: each entry is 'ok' or 'fail'"); break;
                }
            }
            if (format is { } f)
            {
                result[f] = list;
            }
        }
        return result;
    }

    /// <summary>
    /// Null means the fault is already recorded, so callers only skip the entry. A key that is not
    /// a scalar counts as an empty name and is reported the same way.
    /// </summary>
    private AdFormat? Format(YamlNode keyNode, string setting)
    {
        string name = (keyNode as YamlScalarNode)?.Value ?? "";
        if (FormatNames.TryGetValue(name, out var f))
        {
            return f;
        }
        Fault(keyNode, $"{setting}: " + Unknown("format", name, [.. FormatNames.Keys]));
        return null;
    }

    /// <summary>
    /// Takes any scalar as it is written, so an unquoted 123 is the text "123"; a list or mapping
    /// is a fault.
    /// </summary>
    private string Text(YamlNode node, string key)
    {
        if (node is YamlScalarNode { Value: { } v })
        {
            return v;
        }
        Fault(node, $"{key}: expected a text");
        return "";
    }

    private float Seconds(YamlNode node, string key)
    {
        double v = Number(node, key);
        // Written as a negated range so that NaN, which fails every comparison, is refused too.
        // The 0 that Number returns after a fault lies within the range, so one bad value is not
        // reported twice.
        if (!(v >= 0 && v <= MaxSeconds))
        {
            Fault(node, $"{key}: expected seconds from 0 to {MaxSeconds}");
            return 0f;
        }
        return (float)v;
    }

    private float CloseDelay(YamlNode node)
    {
        float v = Seconds(node, "closeButtonDelaySeconds");
        // Seconds has allowed up to 3600 by now; this is the tighter limit. 5 passes, while 6 is a
        // fault and stops the whole reading.
        if (v > AdSettings.MaxCloseButtonDelaySeconds)
        {
            Fault(node, $"closeButtonDelaySeconds: at most {AdSettings.MaxCloseButtonDelaySeconds} seconds");
        }
        return v;
    }

    private double FillRate(YamlNode node)
    {
        double v = Number(node, "fillRate");
        // As in Seconds, NaN fails this test, and the 0 from a failed Number passes it without a
        // second fault.
        if (!(v >= 0 && v <= 1))
        {
            Fault(node, "fillRate: expected a number from 0 to 1");
            return 1;
        }
        return v;
    }

    private double Number(YamlNode node, string key)
    {
        if (Scalars.TryDouble(node, out double v))
        {
            return v;
        }
        Fault(node, $"{key}: expected a number");
        return 0;
    }

    /// <summary>
    /// Both limits are inclusive. After a fault it returns 0, or min where that is above 0, so the
    /// stand-by value is not below the range.
    /// </summary>
    private int Integer(YamlNode node, string key, int min, int max)
    {
        if (Scalars.TryInt(node, out int v) && v >= min && v <= max)
        {
            return v;
        }
        // Only a range that starts at 0 is spelled out; the seed, whose min is int.MinValue, gets
        // the shorter message.
        Fault(node, min == 0 ? $"{key}: expected a whole number from 0 to {max}" : $"{key}: expected a whole number");
        return Math.Max(min, 0);
    }

    /// <summary>
    /// An unknown name is echoed only when it is a near miss of a known one: a line that lost its key
    /// name may hold the SDK key itself, and that must never reach a log.
    /// </summary>
    private static string Unknown(string what, string name, string[] known)
    {
        // Takes the first known name within two edits, in list order, not the closest one. Case is
        // ignored here but not by the switches, so "fillrate" is refused as a setting and answered
        // with "fillRate" at distance 0.
        string? near = known.FirstOrDefault(k => Distance(k, name) <= 2);
        return near != null
            ? $"unknown {what} '{name}' (did you mean '{near}'?)"
            : $"unknown {what} (its name is not shown, in case it is the SDK key; the {what}s are {string.Join(", ", known)})";
    }

    /// <summary>
    /// Edit distance (insert, remove or replace one letter), ignoring case, kept in a single row of
    /// the usual table. "sed" against "seed" gives 1.
    /// </summary>
    private static int Distance(string a, string b)
    {
        // The distance is at least the difference in length, so such a pair can't pass the limit
        // of 2 in Unknown and the table is not needed.
        if (Math.Abs(a.Length - b.Length) > 2)
        {
            return int.MaxValue;
        }
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
        {
            // Turning an empty text into the first j letters of b takes j insertions.
            row[j] = j;
        }
        for (int i = 1; i <= a.Length; i++)
        {
            // Holds the previous row's value one column to the left, which the loop overwrites
            // before the next column needs it.
            int diag = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int up = row[j];
                // The smallest of removing a letter of a, inserting a letter of b, and keeping or
                // replacing the pair. At this point row[j] is still the previous row's value and
                // row[j - 1] already the new one, so the loop must run from left to right.
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diag + (char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1));
                diag = up;
            }
        }
        return row[b.Length];
    }

    private void Fault(YamlNode node, string message) => y.Fault(node, message);
}
