namespace TinyOven.Platform.Ads;

/// <summary>
/// What one of our house ads advertises: a picture of a made-up toy or app (a 4:3 sprite drawn in the game's
/// own style, content/art/ads) and its name with one line about it, for the grown-up who reads the card.
/// </summary>
public sealed record AdCreative(string SpriteId, string Text)
{
    /// <summary>Width over height of every creative's picture.</summary>
    public const float Aspect = 4f / 3f;

    public static readonly AdCreative WobbleJelly = new("ad_toy_jelly", "Wobble Jelly - squish it, hug it!");

    public static readonly AdCreative CloudKite = new("ad_toy_kite", "Cloud Kite - up, up it flies!");

    public static readonly AdCreative SproutPatch = new("ad_app_garden", "Sprout Patch - grow a garden!");

    /// <summary>Every creative, so the art can be ready before a card first shows.</summary>
    public static readonly IReadOnlyList<AdCreative> All = [WobbleJelly, CloudKite, SproutPatch];

    /// <summary>Each kind of ad has its own creative, so the banner and the card it opens do not look alike.</summary>
    public static AdCreative For(AdFormat format) => format switch
    {
        AdFormat.Banner => WobbleJelly,
        AdFormat.MediumRectangle => SproutPatch,
        AdFormat.Interstitial => CloudKite,
        AdFormat.AppOpen => SproutPatch,
        _ => WobbleJelly,
    };
}
