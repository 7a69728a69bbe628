using TinyOven.Platform.Feel;

namespace TinyOven.Platform.Ads;

/// <summary>
/// The service of a build without ads (<see cref="AdSettings.Off"/>): nothing initialises, loads or shows,
/// no event is sent and nothing is logged beyond the start's one line. The game asks whether an ad is ready
/// only when a child has tapped for one (a padlock): the answer is no, and the tap answers as a tap on
/// something that cannot be used now does, with the play feel's "nope".
/// </summary>
public sealed partial class AdService
{
    private bool Off => !Settings.Available;

    private bool NoneWithoutAds(AdFormat format)
    {
        if (format is not (AdFormat.Banner or AdFormat.MediumRectangle))
        {
            engine.GetSystem<PlayFeelSystem>()?.Refuse(engine);
        }
        return false;
    }
}
