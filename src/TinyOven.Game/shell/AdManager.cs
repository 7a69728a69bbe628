using TinyOven.Platform.Scenes;

/// <summary>The game's one gateway to the ad service, reached through <see cref="instance"/>.</summary>
public partial class AdManager : Component
{
    public static AdManager? instance;

    public void showInterstitial_Pause(bool pausePanel)
    {
        // filled by the ad manager
    }
}
