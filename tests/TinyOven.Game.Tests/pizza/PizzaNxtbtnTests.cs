/*
 * Clicks a button bound to the pizza nxtbtn component and checks the counters, the saved setting
 * and the time at which the next scene loads.
 */
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.UI;
using PNxtbtn = pizza.nxtbtn;
using PTrigger = pizza.TriggerScript;

namespace TinyOven.Game.Tests.Pizza;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because both val
/// counters are static.
/// </summary>
[Collection(KitState.Name)]
public class PizzaNxtbtnTests
{
    private readonly KitWorld world = PizzaWorld.Create();

    /// <summary>The step-leaving component on the button whose click calls <paramref name="method"/> on it.</summary>
    private PNxtbtn Load(string method)
    {
        PNxtbtn button = null!;
        world.Load(() =>
        {
            var obj = world.Obj("next");
            button = obj.AddComponent<PNxtbtn>();
            button.scene_name = "Next";
            // Also provides the Button that the tests fetch, as none is added here.
            world.OnClick(obj, button, method);
        });
        return button;
    }

    // "showADS" before the press, then what the pizza back button leaves there (the dessert one writes 5).
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void Back_LeavesShowAdsAsItWas_ResetsOnlyThePizzaCounter_AndLeavesAtOnce(int showAds)
    {
        var button = Load(nameof(PNxtbtn.back_btn));
        world.Engine.Settings.SetInt("showADS", showAds);
        (PTrigger.val, TriggerScript.val) = (3, 3);

        world.Click(button.GetComponent<Button>()!);

        Assert.Equal(showAds, world.Engine.Settings.GetInt("showADS"));
        // Both counters start at 3, so the untouched dessert one shows that only the pizza counter
        // is reset.
        Assert.Equal((0, 3), (PTrigger.val, TriggerScript.val));
        Assert.Equal("Next", world.SceneName);
    }

    [Fact]
    public void Next_ClosesTheStep_ResetsOnlyThePizzaCounter_AndLeavesOneAndAHalfSecondsLater()
    {
        var button = Load(nameof(PNxtbtn.nxt_btn));
        (PTrigger.val, TriggerScript.val) = (3, 3);

        world.Click(button.GetComponent<Button>()!);

        Assert.False(button.GetComponent<Button>()!.Enabled);
        Assert.Equal((0, 3), (PTrigger.val, TriggerScript.val));
        // One and a half seconds are 90 frames: nothing after 89, the new scene on the next.
        world.Frames(89);
        Assert.Equal("Fixture", world.SceneName);
        world.Frame();
        Assert.Equal("Next", world.SceneName);
    }
}
