using TinyOven.Platform.Scenes;

/// <summary>Shows the interstitial, when one is loaded, whenever its object is deactivated.</summary>
// The scene files bind the designers' own lower-case class name.
#pragma warning disable CS8981
public class callingInterstitial : Component
#pragma warning restore CS8981
{
    protected override void OnDisable()
    {
        var ads = AdManager.instance;
        if (ads != null && !ads.IsDestroyed)
        {
            ads.ShowInterstitial_AD();
        }
    }
}
