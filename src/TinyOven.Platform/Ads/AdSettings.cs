using System.Globalization;
using System.Text;

namespace TinyOven.Platform.Ads;

/// <summary>
/// The build's ad settings: the SDK key, the five ad unit ids, and how the simulated network behaves
/// (latency, fill rate, injected failures, seed) so the game's retry and reward paths can be exercised.
/// The key never appears in <see cref="ToString"/> or in a log; use <see cref="MaskedSdkKey"/>.
/// </summary>
public sealed partial record AdSettings
{
    /// <summary>Overrides the key of the settings file, so a release key need not live in the repository.</summary>
    public const string SdkKeyVariable = "TINYOVEN_AD_SDK_KEY";

    /// <summary>Interstitial and app-open cards never keep the player waiting longer than this for a close button.</summary>
    public const float MaxCloseButtonDelaySeconds = 5f;

    public string SdkKey { get; init; } = "";

    /// <summary>False for a build without ad settings: the service then loads and shows nothing, and says nothing.</summary>
    public bool Available { get; init; } = true;

    /// <summary>The settings of a build that runs without ads (no ads.yaml, or one that cannot be read).</summary>
    public static AdSettings Off { get; } = new() { Available = false };

    /// <summary>Where the key came from ("settings" or the variable's name), for the log.</summary>
    public string SdkKeySource { get; init; } = "settings";

    /// <summary>
    /// The settings-store key under which the player's consent is recorded (1: given). When set, the service
    /// carries out nothing that is asked of it until the key holds 1, and then everything in the order asked,
    /// as a network does that needs consent first. Empty: this build asks no consent.
    /// </summary>
    public string ConsentKey { get; init; } = "";

    public string BannerUnitId { get; init; } = "";

    public string MediumRectangleUnitId { get; init; } = "";

    public string InterstitialUnitId { get; init; } = "";

    public string RewardedUnitId { get; init; } = "";

    public string AppOpenUnitId { get; init; } = "";

    /// <summary>Game seconds from the initialise request to the initialised event.</summary>
    public float InitLatencySeconds { get; init; }

    /// <summary>Game seconds from a load request (or from initialisation, if later) to its outcome.</summary>
    public float LoadLatencySeconds { get; init; } = 1f;

    /// <summary>Chance from 0 to 1 that a load the settings do not force is filled.</summary>
    public double FillRate { get; init; } = 1.0;

    public int Seed { get; init; } = 1;

    /// <summary>Game seconds before the close button of an interstitial or app-open card appears (at most 5).</summary>
    public float CloseButtonDelaySeconds { get; init; } = 3f;

    /// <summary>Game seconds a rewarded card counts down before it pays.</summary>
    public float RewardedSeconds { get; init; } = 10f;

    /// <summary>Game seconds before a banner or medium rectangle that failed to load tries again by itself.</summary>
    public float BannerRetrySeconds { get; init; } = 30f;

    /// <summary>Reward events sent for one rewarded ad that ran to its end (networks do send duplicates).</summary>
    public int RewardEventsPerView { get; init; } = 1;

    /// <summary>The next N loads of a format fail, before the outcome list and the fill rate are asked.</summary>
    public IReadOnlyDictionary<AdFormat, int> FailNextLoads { get; init; } = new Dictionary<AdFormat, int>();

    /// <summary>Outcomes of the loads of a format in order (true: filled); once used up, the fill rate decides.</summary>
    public IReadOnlyDictionary<AdFormat, IReadOnlyList<bool>> LoadOutcomes { get; init; } = new Dictionary<AdFormat, IReadOnlyList<bool>>();

    /// <summary>The next N shows of a format fail to display (the loaded ad is used up).</summary>
    public IReadOnlyDictionary<AdFormat, int> FailNextShows { get; init; } = new Dictionary<AdFormat, int>();

    public string MaskedSdkKey => Mask(SdkKey);

    public float EffectiveCloseButtonDelay => Math.Clamp(CloseButtonDelaySeconds, 0f, MaxCloseButtonDelaySeconds);

    /// <summary>The format a unit id belongs to among the five, or null for an id the build does not have.</summary>
    public AdFormat? FormatOf(string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId))
        {
            return null;
        }
        if (adUnitId == BannerUnitId)
        {
            return AdFormat.Banner;
        }
        if (adUnitId == MediumRectangleUnitId)
        {
            return AdFormat.MediumRectangle;
        }
        if (adUnitId == InterstitialUnitId)
        {
            return AdFormat.Interstitial;
        }
        if (adUnitId == RewardedUnitId)
        {
            return AdFormat.Rewarded;
        }
        if (adUnitId == AppOpenUnitId)
        {
            return AdFormat.AppOpen;
        }
        return null;
    }

    /// <summary>Shows the last four characters of a long key and nothing of a short one.</summary>
    public static string Mask(string? key) => Diagnostics.PrintedText.Mask(key);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"ad settings (key {MaskedSdkKey} from {SdkKeySource}, latency {LoadLatencySeconds} s, fill {FillRate}, seed {Seed})");

    /// <summary>Reads a settings file; every fault is reported at once, with file and line.</summary>
    public static AdSettings Load(string path, Func<string, string?>? environment = null) =>
        Load(path, Path.GetFileName(path), environment);

    /// <param name="shown">How the file is named in faults.</param>
    public static AdSettings Load(string path, string shown, Func<string, string?>? environment = null)
    {
        var faults = new Data.ContentFaults();
        var text = Data.YamlText.ReadFile(path, shown, faults) ?? throw new AdSettingsException(faults);
        return Parse(text, shown, environment);
    }

    public static AdSettings Parse(string yaml, string fileName, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var fromEnv = environment(SdkKeyVariable);
        // Whatever prints a line from now on (a fault of this file, a scene field that holds the key), neither
        // key of the build may show in it.
        Diagnostics.PrintedText.Hide(fromEnv);
        HideKeyInText(yaml);
        AdSettings settings;
        try
        {
            settings = AdSettingsReader.Read(yaml, fileName);
        }
        catch (AdSettingsException e)
        {
            throw new AdSettingsException([.. e.Faults.Select(Diagnostics.PrintedText.Clean)]);
        }
        Diagnostics.PrintedText.Hide(settings.SdkKey);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            settings = settings with { SdkKey = fromEnv.Trim(), SdkKeySource = SdkKeyVariable };
        }
        return settings;
    }
}

public sealed partial record AdSettings
{
    /// <summary>
    /// The key as the file writes it, found by line, so a file too broken to read still has it masked; an
    /// alias or an anchor (<c>*name</c>, <c>&amp;name</c>) is hidden by its name too, which YAML's faults quote.
    /// </summary>
    private static void HideKeyInText(string yaml)
    {
        foreach (var raw in yaml.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("sdkKey:", StringComparison.Ordinal))
            {
                continue;
            }
            var value = line["sdkKey:".Length..].Trim();
            int hash = value.IndexOf(" #", StringComparison.Ordinal);
            value = (hash >= 0 ? value[..hash] : value).Trim();
            Diagnostics.PrintedText.Hide(value);
            Diagnostics.PrintedText.Hide(value.Trim('"', '\''));
            if (value.Length > 1 && value[0] is '*' or '&')
            {
                var name = value[1..];
                int space = name.IndexOfAny([' ', '\t']);
                Diagnostics.PrintedText.Hide(space >= 0 ? name[..space] : name);
                Diagnostics.PrintedText.Hide(space >= 0 ? name[(space + 1)..].Trim('"', '\'') : null);
            }
        }
    }
}

/// <summary>A settings file that could not be read; the message lists every fault.</summary>
public sealed class AdSettingsException(IReadOnlyList<string> faults)
    : Exception(new StringBuilder().AppendJoin('\n', faults).ToString())
{
    public IReadOnlyList<string> Faults { get; } = faults;
}
