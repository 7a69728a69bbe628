/*
 * Checks that a button press starts the right camera animation. Each test wires a button to a
 * scene component, clicks it, and reads the animator's state and rebind count. The components
 * share a layout in which the camera comes first in listofthings, while the later positions differ
 * from scene to scene. The oven has a second test, because its button must stop responding after
 * one press.
 */
using System.Numerics;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Pizza;

/// <summary>The buttons of the sauce, oven and cut-choice steps that start a scene animation.</summary>
[Collection(KitState.Name)]
public class SceneButtonTests
{
    private readonly PizzaSceneWorld pizzaWorld = new();
    private KitWorld World => pizzaWorld.Kit;

    /// <summary>
    /// Adds only the camera to the list and leaves the hint to the caller, because the oven scene
    /// needs its button between the two. The animator starts disabled so that a press has to enable
    /// it.
    /// </summary>
    private (Animator camera, SpriteRenderer hint) AnimatorAndHint(List<SceneObject> things)
    {
        var camera = World.With<Animator>("camera");
        camera.Enabled = false;
        var hint = World.With<SpriteRenderer>("hint");
        things.Add(camera.Owner);
        return (camera, hint);
    }

    /// <summary>
    /// Pairs each press with the animator state it must play. The names also steer the test: the
    /// switch picks the scene by them, and the last character of a cut choice is the button's
    /// argument.
    /// </summary>
    public static TheoryData<string, string> Presses => new()
    {
        { "sauce and cheese", "maincam4" },
        { "oven", "maincam1" },
        { "cut choice 2", "maincam2" },
        { "cut choice 3", "maincam3" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void APress_PlaysItsStateFromTheDefault_AndRunsTheAnimator(string press, string state)
    {
        Animator camera = null!;
        SpriteRenderer hint = null!;
        Button button = null!;
        World.Load(() =>
        {
            var logic = World.Obj("logic");
            switch (press)
            {
                case "sauce and cheese":
                    var s4 = logic.AddComponent<pizza.Scene4>();
                    (camera, hint) = AnimatorAndHint(s4.listofthings);
                    s4.listofthings.Add(hint.Owner);
                    button = World.OnClick(World.Obj("button"), s4, nameof(s4.btn_fun));
                    break;
                case "oven":
                    var s7 = logic.AddComponent<pizza.Scene7>();
                    (camera, hint) = AnimatorAndHint(s7.listofthings);
                    var ovenButton = World.Obj("oven button");
                    // The oven expects the camera at 0, its own button at 1 and the hint at 2.
                    s7.listofthings.Add(ovenButton);
                    s7.listofthings.Add(hint.Owner);
                    button = World.OnClick(ovenButton, s7, nameof(s7.oven_fun));
                    break;
                default:
                    var s8 = logic.AddComponent<Scene8>();
                    (camera, hint) = AnimatorAndHint(s8.listofthings);
                    // Takes the last character, so "cut choice 3" passes "3" to btn_fun.
                    string choice = press[^1..];
                    button = World.OnClick(World.Obj("button"), s8, nameof(s8.btn_fun), choice);
                    break;
            }
        });

        World.Click(button);

        Assert.Equal(state, camera.CurrentState);
        Assert.True(camera.Enabled);
        // One rebind returns the animator to its default pose before the state plays; a second
        // would mean the press was handled twice.
        Assert.Equal(1, camera.RebindCount);
        // The sauce and oven presses hide the hint. The cut choice is never given it, so there it
        // stays visible.
        Assert.Equal(press.StartsWith("cut", StringComparison.Ordinal), hint.Enabled);
        Assert.Empty(World.Faults);
    }

    [Fact]
    public void AfterTheOvenIsStarted_ItsButtonNoLongerResponds()
    {
        pizza.Scene7 oven = null!;
        Button button = null!;
        World.Load(() =>
        {
            oven = World.With<pizza.Scene7>("logic");
            AnimatorAndHint(oven.listofthings);
            var buttonObj = World.Obj("oven button");
            button = buttonObj.AddComponent<Button>();
            button.size = new Vector2(200f, 200f);
            // Binds by component and method name, as text, so renaming either would break this
            // handler without a compile error.
            button.onClick.Add(new ButtonHandler { target = oven.Owner, component = "pizza.Scene7", method = "oven_fun" });
            oven.listofthings.Add(buttonObj);
            oven.listofthings.Add(World.With<SpriteRenderer>("hint").Owner);
        });
        World.Click(button);
        Assert.Equal(1, oven.listofthings[0].GetComponent<Animator>()!.RebindCount);

        // Taps a point on the canvas instead of the button itself. The result is false because
        // nothing there accepts the tap any more, and the rebind count stays at 1.
        Assert.False(World.Canvas.Tap(new Vector2(960f, 540f)));
        Assert.Equal(1, oven.listofthings[0].GetComponent<Animator>()!.RebindCount);
        Assert.Empty(World.Faults);
    }
}
