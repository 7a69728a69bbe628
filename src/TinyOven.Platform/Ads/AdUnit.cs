namespace TinyOven.Platform.Ads;

/// <summary>
/// One ad unit's life: it holds at most one ad, which is asked for ("loading"), arrives ("loaded") or does
/// not ("failed"), and is used up by a show. A full-screen unit is "showing" while its card is up; a view
/// (banner, medium rectangle) is "showing" while it is visible and loaded, and asks again by itself some
/// time after a failure. The service decides when each step happens; the unit only moves between states.
/// </summary>
internal sealed class AdUnit(string id, AdFormat format)
{
    private Slot slot;

    private enum Slot
    {
        Empty,
        Loading,
        Loaded,
        Failed,
    }

    public string Id { get; } = id;

    public AdFormat Format { get; } = format;

    public bool IsView => Format is AdFormat.Banner or AdFormat.MediumRectangle;

    public bool IsLoading => slot == Slot.Loading;

    /// <summary>An ad has arrived and not been shown yet.</summary>
    public bool IsReady => slot == Slot.Loaded;

    /// <summary>When the ad asked for arrives or fails.</summary>
    public double LoadDueAt { get; private set; }

    /// <summary>When the last load failed; NaN once one has succeeded (or none has failed).</summary>
    public double FailedAt { get; private set; } = double.NaN;

    /// <summary>When a view asks again by itself after a failure; NaN when it will not.</summary>
    public double RetryAt { get; private set; } = double.NaN;

    /// <summary>What the network said about the last ad that arrived.</summary>
    public AdInfo? Info { get; private set; }

    /// <summary>A full-screen ad of this unit is on screen.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>A view has been created (once) at <see cref="Position"/>.</summary>
    public bool Created { get; private set; }

    public int Position { get; private set; }

    public bool Visible { get; set; }

    /// <summary>A view that is shown and has its ad, so it is drawn and can be tapped.</summary>
    public bool IsOnScreen => IsView && Visible && IsReady;

    public AdUnitState State =>
        IsShowing || IsOnScreen ? AdUnitState.Showing
        : slot switch
        {
            Slot.Loading => AdUnitState.Loading,
            Slot.Loaded => AdUnitState.Loaded,
            Slot.Failed => AdUnitState.Failed,
            _ => AdUnitState.NotLoaded,
        };

    public bool LoadIsDue(double now) => IsLoading && now >= LoadDueAt;

    public bool RetryIsDue(double now) => IsView && !IsLoading && !IsReady && now >= RetryAt;

    /// <summary>Marks the view created at <paramref name="position"/>; false when it already was.</summary>
    public bool Create(int position)
    {
        if (Created)
        {
            return false;
        }
        Created = true;
        Position = position;
        return true;
    }

    public void StartLoading(double dueAt)
    {
        RetryAt = double.NaN;
        slot = Slot.Loading;
        LoadDueAt = dueAt;
    }

    public void Loaded(AdInfo info)
    {
        slot = Slot.Loaded;
        FailedAt = double.NaN;
        Info = info;
    }

    /// <summary>A view asks again <paramref name="retrySeconds"/> later, as a network's views refresh by themselves.</summary>
    public void LoadFailed(double now, double retrySeconds)
    {
        slot = Slot.Failed;
        FailedAt = now;
        RetryAt = IsView ? now + retrySeconds : double.NaN;
    }

    /// <summary>A show takes the ad whether it then displays or not.</summary>
    public void UseUp() => slot = Slot.Empty;

    public void BeginShowing() => IsShowing = true;

    public void EndShowing() => IsShowing = false;
}
