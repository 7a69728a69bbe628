/*
 * Clicks the step buttons' handlers, nxt_btn and back_btn, on both modes' nxtbtn components, and
 * checks the counters, the pending load and the objects they change. A loader builds the fixture
 * scene through KitWorld and leaves the wired button in clicked; the test then sets counters,
 * settings or tweens, clicks, and counts frames on the 60 Hz clock. The step counters are static,
 * but xUnit makes a new instance of the class for each case, and the KitWorld made with it resets
 * the class-wide state first.
 */
using System.Numerics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Kit;

/// <summary>The step buttons of both modes, one table over the kit where the two behave alike or differ by a value.</summary>
[Collection(KitState.Name)]
public class NxtbtnTests
{
    private readonly KitWorld world = new();

    /// <summary>
    /// Set while the scene is built, so it is null until Load or LoadKit has returned.
    /// </summary>
    private Button clicked = null!;

    /// <summary>The step-leaving component and the button whose click calls <paramref name="method"/> on it: its own, or one beside it.</summary>
    private nxtbtn Load(string name, string method, Action<nxtbtn>? setup = null, bool button = true)
    {
        nxtbtn b = null!;
        world.Load(() =>
        {
            var obj = world.Obj(name);
            b = obj.AddComponent<nxtbtn>();
            b.scene_name = "Next";
            // With button false the handler hangs on a separate object, so the component has no
            // button beside it on its own object to disable.
            clicked = world.OnClick(button ? obj : world.Obj("button beside"), b, method);
            // Runs inside the build, so objects the setup creates are staged into the fixture
            // scene along with the button.
            setup?.Invoke(b);
        });
        return b;
    }

    private const string Dessert = "dessert", Pizza = "pizza";

    /// <summary>The step-leaving component of a kit on an object whose click (its own button, or one beside it) calls <paramref name="method"/>.</summary>
    private Component LoadKit(string kit, string method, bool button = true)
    {
        Component b = null!;
        world.Load(() =>
        {
            var obj = world.Obj("step button");
            // The fields are set on the concrete type before the component is kept as a plain
            // Component; the handler is wired by its name, so both types need methods with the
            // same names.
            if (kit == Pizza)
            {
                var p = obj.AddComponent<pizza.nxtbtn>();
                p.scene_name = "Next";
                b = p;
            }
            else
            {
                var d = obj.AddComponent<nxtbtn>();
                d.scene_name = "Next";
                b = d;
            }
            clicked = world.OnClick(button ? obj : world.Obj("button beside"), b, method);
        });
        return b;
    }

    /// <summary>Both modes' step counters at 3; after the click, (this kit's, the other's).</summary>
    private static void SetCounters() => (TriggerScript.val, pizza.TriggerScript.val) = (3, 3);

    /// <summary>
    /// Puts the clicked kit's counter first, so one expected pair, (0, 3), serves both kits: its
    /// own reset, the other's 3 untouched.
    /// </summary>
    private static (int Own, int Other) Counters(string kit) =>
        kit == Pizza ? (pizza.TriggerScript.val, TriggerScript.val) : (TriggerScript.val, pizza.TriggerScript.val);

    [Theory]
    [InlineData(Dessert, true)]
    [InlineData(Dessert, false)]
    [InlineData(Pizza, true)]
    public void Next_WithEmptyLists_DisablesItsOwnButton_ResetsOnlyItsModesCounter_AndLoadsOneAndAHalfSecondsLater(string kit, bool hasButton)
    {
        var next = LoadKit(kit, nameof(nxtbtn.nxt_btn), button: hasButton);
        SetCounters();

        world.Click(clicked);

        Assert.Equal((0, 3), Counters(kit));
        if (hasButton)
        {
            Assert.False(next.GetComponent<Button>()!.Enabled);
        }
        // At 60 frames a second, 1.5 seconds is 90 frames: after 89 the fixture is still active,
        // and the 90th brings the new scene.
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
            // Moved aside so that it does not lie under the pointer when the step button is
            // clicked.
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
        world.Drift(spoon);

        world.Click(clicked);

        Assert.False(world.Moves(spoon));
        // A killed tween would stand still too; the count of 1 shows that it is only paused.
        Assert.Equal(1, world.Tweens.CountOf(spoon));
    }

    // "showADS" before the press, and after it: the dessert back button writes the menu's ad mark, the pizza one leaves it.
    [Theory]
    [InlineData(Dessert, 0, 5)]
    [InlineData(Dessert, 5, 5)]
    [InlineData(Pizza, 0, 0)]
    [InlineData(Pizza, 1, 1)]
    [InlineData(Pizza, 5, 5)]
    public void Back_ResetsOnlyItsModesCounter_AndLeavesInTheSameFrame_WithTheAdMarkOnlyFromDessert(string kit, int before, int after)
    {
        LoadKit(kit, nameof(nxtbtn.back_btn));
        world.Engine.Settings.SetInt("showADS", before);
        SetCounters();

        world.Click(clicked);

        Assert.Equal(after, world.Engine.Settings.GetInt("showADS"));
        Assert.Equal((0, 3), Counters(kit));
        // No frame is run after the click, so a delayed load would still show the fixture here.
        Assert.Equal("Next", world.SceneName);
    }

    [Fact]
    public void Back_SoonAfterNext_LeavesAtOnce_AndTheNextButtonsPendingLoadGoesWithItsScene()
    {
        Button next = null!, back = null!;
        world.Load(() =>
        {
            // The two buttons lead to different scenes, so the active scene's name tells whose
            // load went through.
            var n = world.With<nxtbtn>("next");
            n.scene_name = "Next";
            next = world.OnClick(n.Owner, n, nameof(nxtbtn.nxt_btn));
            var b = world.With<nxtbtn>("back");
            b.scene_name = "Other";
            back = world.OnClick(b.Owner, b, nameof(nxtbtn.back_btn));
            back.position = new Vector2(-600f, -300f);
        });

        world.Click(next);
        // Half a second, well inside the 90-frame wait of the next button.
        world.Frames(30);
        world.Click(back);
        Assert.Equal("Other", world.SceneName);
        // Only 60 frames of that wait were left, so a load that outlived its scene would have
        // switched to "Next" by now.
        world.Frames(120);

        Assert.Equal("Other", world.SceneName);
    }
}
