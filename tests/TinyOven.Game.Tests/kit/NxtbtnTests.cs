/*
 * Checks the two ways nxtbtn leaves a step: nxt_btn, which switches things off and loads its scene
 * after 1.5 seconds, and back_btn, which loads in the same frame. Load builds a scene with one
 * nxtbtn and a button wired to the chosen method, and keeps that button in clicked for the test to
 * press. Both methods reset the class-wide TriggerScript.val, so tests set it to a nonzero number
 * first when they check this.
 */
using System.Numerics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Kit;

[Collection(KitState.Name)]
public class NxtbtnTests
{
    private readonly KitWorld world = new();

    private Button clicked = null!;

    /// <summary>The step-leaving component and the button whose click calls <paramref name="method"/> on it: its own, or one beside it.</summary>
    private nxtbtn Load(string name, string method, Action<nxtbtn>? setup = null, bool button = true)
    {
        // Set inside the callback, which has run by the time world.Load returns.
        nxtbtn b = null!;
        world.Load(() =>
        {
            var obj = world.Obj(name);
            b = obj.AddComponent<nxtbtn>();
            b.scene_name = "Next";
            // Without a button of its own, the component is called from a neighbour and finds no
            // Button on its object.
            clicked = world.OnClick(button ? obj : world.Obj("button beside"), b, method);
            // Runs while the fixture is still being built, so objects made in setup join the
            // scene, and after the defaults, so it can override them.
            setup?.Invoke(b);
        });
        return b;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Next_WithEmptyLists_DisablesItsOwnButton_AndLoadsOneAndAHalfSecondsLater(bool hasButton)
    {
        var next = Load("next", nameof(nxtbtn.nxt_btn), button: hasButton);
        TriggerScript.val = 3;

        world.Click(clicked);

        Assert.Equal(0, TriggerScript.val);
        if (hasButton)
        {
            Assert.False(next.GetComponent<Button>()!.Enabled);
        }
        // The load falls exactly on frame 90 after the click: frame 89 must still show the
        // fixture.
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
        var next = Load("next", nameof(nxtbtn.nxt_btn), b =>
        {
            reset = world.With<Button>("reset");
            // Clicks go through the pointer, so the two buttons must not lie on top of each other.
            reset.position = new Vector2(-600f, -300f);
            bowl = world.Obj("bowl");
            b.listofbtn_false.Add(reset);
            b.listofobj_false.Add(bowl);
        });

        world.Click(clicked);

        Assert.False(reset.Enabled);
        Assert.False(bowl.ActiveSelf);
    }

    [Fact]
    public void Next_PausesTheListedPulses_WithoutStoppingThem()
    {
        SceneObject spoon = null!;
        var next = Load("next", nameof(nxtbtn.nxt_btn), b =>
        {
            spoon = world.Obj("spoon");
            b.listofscale_stop.Add(spoon);
        });
        // Gives the spoon a running tween before the click; otherwise there would be nothing to
        // pause.
        world.Drift(spoon);

        world.Click(clicked);

        Assert.False(world.Moves(spoon));
        // The count of 1 tells a paused tween from one that was stopped and removed.
        Assert.Equal(1, world.Tweens.CountOf(spoon));
    }

    /// <summary>
    /// Starting from 5 shows that the mark is written, not added to, which would give 10.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Back_WritesTheAdMark_ResetsTheCounter_AndLeavesInTheSameFrame(int before)
    {
        Load("back", nameof(nxtbtn.back_btn));
        world.Engine.Settings.SetInt("showADS", before);
        TriggerScript.val = 2;

        world.Click(clicked);

        Assert.Equal(5, world.Engine.Settings.GetInt("showADS"));
        Assert.Equal(0, TriggerScript.val);
        Assert.Equal("Next", world.SceneName);
    }

    [Fact]
    public void Back_SoonAfterNext_LeavesAtOnce_AndTheNextButtonsPendingLoadGoesWithItsScene()
    {
        Button next = null!, back = null!;
        world.Load(() =>
        {
            var n = world.With<nxtbtn>("next");
            n.scene_name = "Next";
            next = world.OnClick(n.Owner, n, nameof(nxtbtn.nxt_btn));
            var b = world.With<nxtbtn>("back");
            b.scene_name = "Other";
            back = world.OnClick(b.Owner, b, nameof(nxtbtn.back_btn));
            back.position = new Vector2(-600f, -300f);
        });

        world.Click(next);
        // Half a second in, the first button's load is still 60 frames away. The 120 frames after
        // the back click run well past that moment, so a surviving load would show as "Next".
        world.Frames(30);
        world.Click(back);
        Assert.Equal("Other", world.SceneName);
        world.Frames(120);

        Assert.Equal("Other", world.SceneName);
    }
}
