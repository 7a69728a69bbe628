namespace TinyOven.Platform.Ads;

/// <summary>
/// The events of one ad format. They are raised only by <see cref="AdService"/> in its BeforeUpdate, on the
/// main thread between frames, so handlers may change scene objects and the settings store directly.
/// Each handler runs inside the fault barrier on its own: one that throws does not stop the next.
/// </summary>
public class AdEvents
{
    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdError>? LoadFailed;

    public event Action<string, AdInfo>? Displayed;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? RevenuePaid;

    /// <summary>The full-screen ad was closed (or a banner hidden by the player's press).</summary>
    public event Action<string, AdInfo>? Hidden;

    public event Action<string, AdError, AdInfo>? DisplayFailed;

    internal virtual void Raise(AdEvent e, AdDelivery delivery)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded: delivery.Each(Loaded, h => h(e.AdUnitId, e.Info!)); break;
            case AdEventKind.LoadFailed: delivery.Each(LoadFailed, h => h(e.AdUnitId, e.Error!)); break;
            case AdEventKind.Displayed: delivery.Each(Displayed, h => h(e.AdUnitId, e.Info!)); break;
            case AdEventKind.Clicked: delivery.Each(Clicked, h => h(e.AdUnitId, e.Info!)); break;
            case AdEventKind.RevenuePaid: delivery.Each(RevenuePaid, h => h(e.AdUnitId, e.Info!)); break;
            case AdEventKind.Hidden: delivery.Each(Hidden, h => h(e.AdUnitId, e.Info!)); break;
            case AdEventKind.DisplayFailed: delivery.Each(DisplayFailed, h => h(e.AdUnitId, e.Error!, e.Info!)); break;
        }
    }
}

/// <summary>The events of the rewarded formats: the others plus the reward.</summary>
public sealed class RewardedAdEvents : AdEvents
{
    public event Action<string, AdReward, AdInfo>? RewardReceived;

    internal override void Raise(AdEvent e, AdDelivery delivery)
    {
        if (e.Kind == AdEventKind.RewardReceived)
        {
            delivery.Each(RewardReceived, h => h(e.AdUnitId, e.Reward!, e.Info!));
            return;
        }
        base.Raise(e, delivery);
    }
}

internal enum AdEventKind
{
    Initialised,
    Loaded,
    LoadFailed,
    Displayed,
    Clicked,
    RevenuePaid,
    Hidden,
    DisplayFailed,
    RewardReceived,
}

internal readonly record struct AdEvent(
    AdEventKind Kind, AdFormat Format, string AdUnitId, AdInfo? Info = null, AdError? Error = null, AdReward? Reward = null);

/// <summary>Calls each handler of an event on its own inside the engine's fault barrier.</summary>
internal sealed class AdDelivery(Scenes.FaultBarrier faults)
{
    public void Each<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                call((T)d);
            }
            catch (Exception ex)
            {
                faults.Report(ex, d.Target as Scenes.Component, d.Method.Name);
            }
        }
    }
}
