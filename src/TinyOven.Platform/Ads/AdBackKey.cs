using TinyOven.Platform.Input;

namespace TinyOven.Platform.Ads;

/// <summary>
/// The back key over a full-screen card or the mediation debugger: the card takes it, as it takes every
/// press, and closes only where its close button would close it now. A rewarded card counting down stays,
/// so the back key neither ends the ad early nor steps the game behind it back a scene.
/// </summary>
public sealed partial class AdService : IBackKeyTarget
{
    public bool OfferBack()
    {
        if (IsMediationDebuggerOpen)
        {
            HideMediationDebugger();
            return true;
        }
        if (showing is null)
        {
            return false;
        }
        if (IsCloseButtonVisible)
        {
            CloseFullScreen();
        }
        return true;
    }
}
