using System.Numerics;
using TinyOven.Platform.Ads;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Tests.Ads;

/// <summary>A rewarded card over a scene, wired as the app wires it: pointer, then the ads in front of the UI, then the world.</summary>
public class AdCardPointerTests
{
    [Fact]
    public void WhileARewardedCardIsUp_NoTouchReachesALockButtonOrTheWorldBelow()
    {
        var f = new Input.PointerFixture();
        var ui = f.Engine.AddSystem(new UISystem(f.Engine));
        var ads = f.Engine.AddSystem(new AdService(f.Engine, AdWorld.Base));
        f.Pointer.Ui = ads.InFrontOf(ui);
        ads.SetSdkKey(AdWorld.Key);
        ads.Initialise();
        f.Box("bowl", new Vector2(3, 0), new Vector2(2, 2));
        var locked = f.Engine.CreateObject("lock").AddComponent<Button>();
        locked.size = new Vector2(200, 200);
        int lockTaps = 0;
        locked.Clicked += () => lockTaps++;
        void TapBoth()
        {
            f.PressAt(Vector2.Zero); // the lock button, at the centre
            f.Release();
            f.Drag(new Vector2(3, 0), new Vector2(2, 1), steps: 3); // the bowl, a world object
        }

        ads.Load(AdFormat.Rewarded, AdWorld.Base.RewardedUnitId);
        f.World.Seconds(AdWorld.Base.LoadLatencySeconds + 0.1);
        ads.ShowRewarded(AdWorld.Base.RewardedUnitId);
        f.World.Frame();
        Assert.Equal(AdFormat.Rewarded, ads.ShowingFormat);
        for (int i = 0; i < 3; i++)
        {
            TapBoth();
            f.World.Seconds(2);
        }
        Assert.Equal((0, 0), (lockTaps, f.Journal.Count));

        f.World.Seconds(AdWorld.Base.RewardedSeconds);
        var close = ads.CloseButtonRect;
        f.Pointer.Position = new Vector2(close.X + close.Z / 2, close.Y + close.W / 2); // headless: window = reference size
        f.Pointer.IsDown = true;
        f.World.Frame();
        f.Release();
        Assert.Null(ads.ShowingFormat);
        Assert.Equal((0, 0), (lockTaps, f.Journal.Count));

        TapBoth();
        Assert.Equal(1, lockTaps);
        Assert.Equal("bowl.Down", f.Journal[0]);
    }
}
