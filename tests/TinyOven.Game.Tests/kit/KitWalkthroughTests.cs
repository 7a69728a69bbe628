/*
 * Plays one cooking step from press to scene change in a KitWorld, with a milk that can be
 * dragged, a bowl that triggers on it and a next button. Load must run first in each test, since
 * it fills the fields and wires the recipe. The first test drives the pointer by hand, the second
 * does the same through a text script and the headless runner, and the third drops the milk off
 * target. The recipe's log line "count= 1" is the sign that the contact was counted.
 */
using System.Numerics;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Kit;

/// <summary>
/// One step as the player meets it, through the engine's own pointer routing and contacts: drag the milk
/// onto the bowl, watch it pour, press next.
/// </summary>
[Collection(KitState.Name)]
public class KitWalkthroughTests
{
    private readonly KitWorld world = new();
    private Drag milk = null!;
    private TriggerScript bowl = null!;
    private SpriteRenderer milkSprite = null!, hint = null!;
    private Animator pour = null!;
    private AudioSource glug = null!;
    private Button next = null!;

    private void Load()
    {
        world.Load(() =>
        {
            var bowlObj = world.Obj("bowl", at: new Vector3(0f, -1f, 0f));
            bowlObj.AddComponent<BoxCollider>().isTrigger = true;
            bowl = bowlObj.AddComponent<TriggerScript>();

            var milkObj = world.Obj("milk", at: new Vector3(4f, 2f, 0f));
            milkObj.AddComponent<BoxCollider>();
            milkSprite = milkObj.AddComponent<SpriteRenderer>();
            milk = milkObj.AddComponent<Drag>();
            hint = world.With<SpriteRenderer>("hint hand");
            // Starts hidden, so that seeing it enabled later proves the press switched it on.
            hint.Enabled = false;
            milk.listofSortingOrder.Add(milkSprite);
            milk.listofhand_true.Add(hint);

            pour = world.With<Animator>("pour");
            pour.Enabled = false;
            glug = world.With<AudioSource>("glug");
            var nextObj = world.Obj("next");
            next = nextObj.AddComponent<Button>();
            // Starts disabled; the recipe's listofbtn_true has to enable it before a click can
            // work.
            next.Enabled = false;
            // Measured from the centre of a 1920 by 1080 canvas, this is screen point 960 + 700,
            // 540 + 400, the 1660,940 that the script taps.
            next.position = new Vector2(700f, 400f);
            // Component and method are plain strings, so the compiler won't catch a rename of
            // either.
            next.onClick.Add(new ButtonHandler { target = nextObj, component = "nxtbtn", method = "nxt_btn" });
            nextObj.AddComponent<nxtbtn>().scene_name = "Next";

            bowl.parent_name = "bowl";
            bowl.child_name = "milk";
            bowl.listofdrag_false.Add(milk);
            bowl.listofanimator_true.Add(pour);
            bowl.listofaudio.Add(glug);
            bowl.listofbtn_true.Add(next);
            bowl.count = 1;
        });
    }

    [Fact]
    public void DraggingTheMilkOntoTheBowl_RunsTheRecipe_LeavesTheMilkThere_AndNextLeavesTheStep()
    {
        Load();
        world.Press(milk, 4f, 2f);
        Assert.Equal("layer1", milkSprite.sortingLayerName);
        Assert.True(hint.Enabled);

        var dropped = Vector3.Zero;
        // Moves by (-0.25, -0.2) per frame until the recipe logs, so dropped ends as the milk's
        // position in the contact frame. The limit of 20 steps, ending at (-1, -2), turns a missed
        // contact into a failed check instead of an endless loop.
        for (int i = 0; i < 20 && world.GameLines.Count == 0; i++)
        {
            world.DragTo(4f - 0.25f * (i + 1), 2f - 0.2f * (i + 1));
            dropped = milk.Transform.Position;
        }
        // The finger goes on after the contact; a Drag still alive would pull the milk along and
        // break the comparison with dropped.
        world.DragTo(-3f, -3f, 10);
        world.Release();
        world.Frames(10);

        Assert.Equal(["count= 1"], world.GameLines);
        // milk is the Drag component: it is destroyed while its object stays in the scene.
        Assert.True(milk.IsDestroyed);
        Assert.Equal(dropped, milk.Transform.Position);
        Assert.InRange(dropped.X, -1f, 1f);
        // Layer and hint keep their pressed state because the destroyed Drag no longer handles the
        // release, unlike in the drop beside the bowl.
        Assert.Equal("layer1", milkSprite.sortingLayerName);
        Assert.True(hint.Enabled);
        Assert.Equal((1, true), (pour.RebindCount, pour.Enabled));
        Assert.True(glug.IsPlaying);
        Assert.True(next.Enabled);

        world.Click(next);
        Assert.Equal(0, TriggerScript.val);
        // 90 frames at 60 Hz are the 1.5 seconds between the click and the load.
        world.Frames(90);
        Assert.Equal("Next", world.SceneName);
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void Script_DragsTheMilkOntoTheBowl_AndTapsNext()
    {
        Load();
        // The 1.6 seconds allowed leave a little room over the button's wait of 1.5.
        var player = ScriptPlayer.FromText("""
            drag milk to bowl over 1
            expect log "count= 1"
            expect active milk
            tap screen 1660,940
            expect scene Next within 1.6
            """, "milk.walk", out var errors);
        Assert.Empty(errors);
        var err = new StringWriter();

        int code = HeadlessRunner.Run(world.Engine, 10, player, err);

        // Checked before the exit code, so a failure shows the runner's own message.
        Assert.Equal("", err.ToString());
        Assert.Equal(HeadlessRunner.ExitOk, code);
        Assert.Equal(["count= 1"], world.GameLines);
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void DroppingTheMilkBesideTheBowl_PutsItBack_AndCountsNothing()
    {
        Load();
        world.Press(milk, 4f, 2f);
        world.DragTo(3f, 3.5f, 10);
        // The milk is held 0.2 above the finger, hence 3.7 for a finger at 3.5; the tolerance
        // covers rounding in the camera conversions.
        Assert.True(Vector3.Distance(new Vector3(3f, 3.7f, 0f), milk.Transform.Position) < 1e-4f, $"held at {milk.Transform.Position}");

        world.Release();

        // Compared exactly, because the release must restore the start position itself.
        Assert.Equal(new Vector3(4f, 2f, 0f), milk.Transform.Position);
        Assert.Equal("Default", milkSprite.sortingLayerName);
        Assert.False(hint.Enabled);
        Assert.Empty(world.GameLines);
        Assert.Equal(0, TriggerScript.val);
    }
}
