using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.UI;
using PNxtbtn = pizza.nxtbtn;
using PTrigger = pizza.TriggerScript;

namespace TinyOven.Game.Tests.Pizza;

[Collection(KitState.Name)]
public class PizzaNxtbtnTests
{
    private readonly KitWorld world = PizzaWorld.Create();

    private PNxtbtn Load()
    {
        PNxtbtn button = null!;
        world.Load(() =>
        {
            var obj = world.Obj("next");
            obj.AddComponent<Button>();
            button = obj.AddComponent<PNxtbtn>();
            button.scene_name = "Next";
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
        var button = Load();
        world.Engine.Settings.SetInt("showADS", showAds);
        (PTrigger.val, TriggerScript.val) = (3, 3);

        button.back_btn();
        world.Frame();

        Assert.Equal(showAds, world.Engine.Settings.GetInt("showADS"));
        Assert.Equal((0, 3), (PTrigger.val, TriggerScript.val));
        Assert.Equal("Next", world.SceneName);
    }

    [Fact]
    public void Next_ClosesTheStep_ResetsOnlyThePizzaCounter_AndLeavesOneAndAHalfSecondsLater()
    {
        var button = Load();
        (PTrigger.val, TriggerScript.val) = (3, 3);

        button.nxt_btn();

        Assert.False(button.GetComponent<Button>()!.Enabled);
        Assert.Equal((0, 3), (PTrigger.val, TriggerScript.val));
        world.Frames(89);
        Assert.Equal("Fixture", world.SceneName);
        world.Frame();
        Assert.Equal("Next", world.SceneName);
    }
}
