/*
 * Checks two answers of the play feel system to a touch: the "nope" for a switched-off button and
 * the sound when an ad card closes. Each test adds just the systems it needs to a fresh world,
 * sends one press, runs a frame and reads the result.
 */
using System.Numerics;
using TinyOven.Platform.Ads;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Feel;
using TinyOven.Platform.Input;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Tests.Feel;

public class PlayFeelSystemTests
{
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void TapOnAButton_SaysNopeOnlyWhenTheButtonIsSwitchedOff(bool interactable, int nopes)
    {
        var w = new TestWorld();
        var pointer = w.Engine.AddSystem(new PointerSystem());
        w.Engine.AddSystem(new UISystem(w.Engine));
        var feel = w.Engine.AddSystem(new PlayFeelSystem(new PlayFeelSettings()));
        var button = w.Engine.CreateObject("next").AddComponent<Button>();
        button.size = new Vector2(300, 300);
        button.interactable = interactable;

        pointer.Events.Tap(new Vector2(960, 540));
        w.Frame();

        Assert.Equal(nopes, feel.NopeCount);
        // Holds in both rows: even a counted nope on a button leaves no object wiggling.
        Assert.Null(feel.Wiggling);
    }

    [Theory]
    [InlineData(true, 1)]   // the cross, once it shows: the card closes with a sound
    [InlineData(false, 0)]  // a tap on the card itself is a click on the ad, not a close
    public void ClosingAnAdCard_PlaysTheCloseSound(bool onTheCross, int sounds)
    {
        var w = new Tests.Ads.AdWorld();
        w.World.Engine.AddSystem(new AudioSystem());
        w.World.Engine.AddSystem(new PlayFeelSystem(new PlayFeelSettings { CloseSound = "shut" }));
        w.LoadAndWait(AdFormat.Interstitial, "i");
        w.Ads.ShowInterstitial("i");
        w.Seconds(3.5);
        var c = w.Ads.CloseButtonRect;
        // The card takes the press in both rows, so the sound depends on where it landed and not
        // on whether it was handled.
        Assert.True(w.Ads.HandlePress(onTheCross ? new(c.X + c.Z / 2, c.Y + c.W / 2) : new(500, 500)));
        w.Frame();
        // A missing object or audio source counts as no plays, which is what the row without a
        // sound expects.
        var played = w.World.Engine.Find("PlayFeel")?.GetComponent<AudioSource>();
        Assert.Equal(sounds, played?.PlayCount ?? 0);
        Assert.True(sounds == 0 || played!.clip == "shut");
    }
}
