using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Kit;

[Collection(KitState.Name)]
public class NxtbtnTests
{
    private readonly KitWorld world = new();

    private nxtbtn Load(string name, Action<nxtbtn>? setup = null, bool button = true)
    {
        nxtbtn b = null!;
        world.Load(() =>
        {
            var obj = world.Obj(name);
            if (button)
            {
                obj.AddComponent<Button>();
            }
            b = obj.AddComponent<nxtbtn>();
            b.scene_name = "Next";
            setup?.Invoke(b);
        });
        return b;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Next_WithEmptyLists_DisablesItsOwnButton_AndLoadsOneAndAHalfSecondsLater(bool hasButton)
    {
        var next = Load("next", button: hasButton);
        TriggerScript.val = 3;

        next.nxt_btn();

        Assert.Equal(0, TriggerScript.val);
        if (hasButton)
        {
            Assert.False(next.GetComponent<Button>()!.Enabled);
        }
        world.Frames(89);
        Assert.Equal("Fixture", world.SceneName);
        world.Frame();
        Assert.Equal("Next", world.SceneName);
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void Next_DisablesTheListedButtons_AndHidesTheListedObjects()
    {
        Button reset = null!;
        SceneObject bowl = null!;
        var next = Load("next", b =>
        {
            reset = world.With<Button>("reset");
            bowl = world.Obj("bowl");
            b.listofbtn_false.Add(reset);
            b.listofobj_false.Add(bowl);
        });

        next.nxt_btn();

        Assert.False(reset.Enabled);
        Assert.False(bowl.ActiveSelf);
    }

    [Fact]
    public void Next_PausesTheListedPulses_WithoutStoppingThem()
    {
        SceneObject spoon = null!;
        var next = Load("next", b =>
        {
            spoon = world.Obj("spoon");
            b.listofscale_stop.Add(spoon);
        });
        world.Drift(spoon);

        next.nxt_btn();

        Assert.False(world.Moves(spoon));
        Assert.Equal(1, world.Tweens.CountOf(spoon));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Back_WritesTheAdMark_ResetsTheCounter_AndLeavesInTheSameFrame(int before)
    {
        var back = Load("back");
        world.Engine.Settings.SetInt("showADS", before);
        TriggerScript.val = 2;

        back.back_btn();

        Assert.Equal(5, world.Engine.Settings.GetInt("showADS"));
        Assert.Equal(0, TriggerScript.val);
        world.Frame();
        Assert.Equal("Next", world.SceneName);
    }

    [Fact]
    public void Back_SoonAfterNext_LeavesAtOnce_AndTheNextButtonsPendingLoadGoesWithItsScene()
    {
        nxtbtn next = null!, back = null!;
        world.Load(() =>
        {
            next = world.With<nxtbtn>("next");
            next.scene_name = "Next";
            back = world.With<nxtbtn>("back");
            back.scene_name = "Other";
        });

        next.nxt_btn();
        world.Frames(30);
        back.back_btn();
        world.Frame();
        Assert.Equal("Other", world.SceneName);
        world.Frames(120);

        Assert.Equal("Other", world.SceneName);
    }
}
