using System.Numerics;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Kit;

/// <summary>One step as the player meets it: drag the milk onto the bowl, watch it pour, press next.</summary>
[Collection(KitState.Name)]
public class KitWalkthroughTests
{
    private readonly KitWorld world = new();
    private Drag milk = null!;
    private BoxCollider milkBox = null!;
    private TriggerScript bowl = null!;
    private SpriteRenderer milkSprite = null!, hint = null!;
    private Animator pour = null!;
    private AudioSource glug = null!;
    private Button next = null!;
    private nxtbtn nextStep = null!;

    private void Load()
    {
        world.Load(() =>
        {
            var bowlObj = world.Obj("bowl", at: new Vector3(0f, -1f, 0f));
            bowlObj.AddComponent<BoxCollider>().isTrigger = true;
            bowl = bowlObj.AddComponent<TriggerScript>();

            var milkObj = world.Obj("milk", at: new Vector3(4f, 2f, 0f));
            milkBox = milkObj.AddComponent<BoxCollider>();
            milkSprite = milkObj.AddComponent<SpriteRenderer>();
            milk = milkObj.AddComponent<Drag>();
            hint = world.With<SpriteRenderer>("hint hand");
            hint.Enabled = false;
            milk.listofSortingOrder.Add(milkSprite);
            milk.listofhand_true.Add(hint);

            pour = world.With<Animator>("pour");
            pour.Enabled = false;
            glug = world.With<AudioSource>("glug");
            var nextObj = world.Obj("next");
            next = nextObj.AddComponent<Button>();
            next.Enabled = false;
            nextStep = nextObj.AddComponent<nxtbtn>();
            nextStep.scene_name = "Next";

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
        world.PointAt(4f, 2f);
        world.Press(milk);
        Assert.Equal("layer1", milkSprite.sortingLayerName);
        Assert.True(hint.Enabled);

        for (int i = 1; i <= 10; i++)
        {
            world.DragTo(milk, 4f - 0.4f * i, 2f - 0.3f * i);
            world.Frame();
        }
        world.Contact(bowl, milkBox);
        world.Release(milk);
        world.Frame();

        Assert.Equal(["count= 1"], world.GameLines);
        Assert.True(milk.IsDestroyed);
        Assert.Equal(new Vector3(0f, -0.8f, 0f), milk.Transform.Position, new Tolerance());
        Assert.Equal("layer1", milkSprite.sortingLayerName);
        Assert.True(hint.Enabled);
        Assert.Equal((1, true), (pour.RebindCount, pour.Enabled));
        Assert.True(glug.IsPlaying);
        Assert.True(next.Enabled);

        nextStep.nxt_btn();
        Assert.Equal(0, TriggerScript.val);
        world.Frames(90);
        Assert.Equal("Next", world.SceneName);
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void DroppingTheMilkBesideTheBowl_PutsItBack()
    {
        Load();
        world.PointAt(4f, 2f);
        world.Press(milk);
        world.DragTo(milk, 2f, 3f);

        world.Release(milk);

        Assert.Equal(new Vector3(4f, 2f, 0f), milk.Transform.Position);
        Assert.Equal("Default", milkSprite.sortingLayerName);
        Assert.False(hint.Enabled);
        Assert.Empty(world.GameLines);
    }

    private sealed class Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
