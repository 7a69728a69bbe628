using TinyOven.Platform.Scenes;

/// <summary>Shows the ad manager's loading overlay whenever its object is activated.</summary>
// The scene files bind the designers' own lower-case class name.
#pragma warning disable CS8981
public class showInterstitialAD : Component
#pragma warning restore CS8981
{
    protected override void OnEnable()
    {
        var ads = AdManager.instance;
        if (ads != null && !ads.IsDestroyed)
        {
            ads.showInterstitial_Pause(false);
        }
    }
}
