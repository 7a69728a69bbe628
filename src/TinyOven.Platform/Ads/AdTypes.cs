namespace TinyOven.Platform.Ads;

/// <summary>The kinds of ad the service serves.</summary>
public enum AdFormat
{
    Banner,
    MediumRectangle,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>Where a banner sits on the canvas. The numbering (0 to 8) is part of the scene data.</summary>
public enum BannerPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    Centered,
    CenterLeft,
    CenterRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

/// <summary>Where an ad view (the medium rectangle) sits on the canvas; same values as <see cref="BannerPosition"/>.</summary>
public enum AdViewPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    Centered,
    CenterLeft,
    CenterRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

/// <summary>What a unit is doing, as the mediation debugger lists it.</summary>
public enum AdUnitState
{
    NotLoaded,
    Loading,
    Loaded,
    Failed,
    Showing,
}

public enum AdErrorCode
{
    /// <summary>The network had no ad to give (the fill rate said no).</summary>
    NoFill,

    /// <summary>A load asked for before the service was initialised, or after initialisation failed.</summary>
    NotInitialised,

    /// <summary>The id is not one of the build's ad units, or belongs to another format.</summary>
    InvalidAdUnit,

    /// <summary>A failure the build's settings asked for.</summary>
    Injected,

    /// <summary>A show asked for while nothing was loaded.</summary>
    NotReady,

    /// <summary>A full-screen show asked for while another full-screen ad was on screen.</summary>
    AlreadyShowing,
}

/// <summary>What the service tells about an ad it loaded or showed.</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, string? Placement, double Revenue);

public sealed record AdError(AdErrorCode Code, string Message);

/// <summary>What a rewarded ad pays; the game ignores both values.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>Sent with the initialised event.</summary>
public sealed record AdSdkConfiguration(string MaskedSdkKey, bool Simulated);

/// <summary>One line of the mediation debugger.</summary>
public readonly record struct AdUnitStatus(string AdUnitId, AdFormat Format, AdUnitState State);
