/*
 * Checks how the fruit-cutting board reacts to its buttons: choosing a fruit, resetting, and a
 * reset that meets an object without a mask. Load builds a fresh scene and has to run first, since
 * the scene fields are null until then. A test then puts masks or colliders into a state the board
 * must undo, presses a button through the kit, and reads the enabled and active flags back. Errors
 * raised inside a press are collected in world.Faults, so a test can check for them after the
 * click.
 */
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Game.Tests.Pizza;

[Collection(KitState.Name)]
public class Scene3Tests
{
    private readonly KitWorld world = new PizzaSceneWorld().Kit;
    private pizza.Scene3 board = null!;
    private readonly List<SpriteMask> masks = [];
    private BoxCollider knife = null!, firstSlice = null!, otherSlice = null!;
    private SpriteRenderer knifeHint = null!;

    private void Load()
    {
        world.Load(() =>
        {
            board = world.With<pizza.Scene3>("board");
            for (int i = 0; i < 3; i++)
            {
                board.listoffruite.Add(world.Obj("fruit" + i));
                board.listofcutfruite.Add(world.Obj("cut" + i));
            }
            // The masks fill listofthings positions 0 to 9, which puts the knife at 10 and its
            // hint at 11. The board is handed a plain list, so the order of these Add calls
            // matters.
            for (int i = 0; i < 10; i++)
            {
                var mask = world.With<SpriteMask>("mask" + i);
                // Masks 0, 3, 6 and 9 start enabled, so a reset has a mixture of states to clear.
                mask.Enabled = i % 3 == 0;
                masks.Add(mask);
                board.listofthings.Add(mask.Owner);
            }
            knife = world.With<BoxCollider>("knife");
            knife.Enabled = false;
            knifeHint = world.With<SpriteRenderer>("knife hint");
            knifeHint.Enabled = false;
            board.listofthings.Add(knife.Owner);
            board.listofthings.Add(knifeHint.Owner);
            firstSlice = world.With<BoxCollider>("slice0");
            // The slices start the opposite way round from what a reset leaves: those in
            // listofbc_true end enabled and those in listofbc_false end disabled.
            firstSlice.Enabled = false;
            otherSlice = world.With<BoxCollider>("slice1");
            board.listofbc_true.Add(firstSlice);
            board.listofbc_false.Add(otherSlice);
            world.Buttons(board, "btn_fun, 0", "btn_fun, 1", "btn_fun, 2", "Reset_fun");
        });
    }

    [Fact]
    public void ChoosingAnotherFruit_ResetsTheBoard_AndShowsOnlyThatFruitWholeAndCut()
    {
        Load();
        world.Click(board, "btn_fun, 0");
        // Disturbs the board after the first choice, so the checks below pass only if the second
        // choice resets it again.
        masks[4].Enabled = true;
        firstSlice.Enabled = false;
        otherSlice.Enabled = true;

        world.Click(board, "btn_fun, 2");

        Assert.True(firstSlice.Enabled);
        Assert.False(otherSlice.Enabled);
        Assert.All(masks, m => Assert.False(m.Enabled));
        Assert.True(knife.Enabled);
        Assert.True(knifeHint.Enabled);
        Assert.Equal([false, false, true], board.listoffruite.Select(f => f.ActiveSelf));
        Assert.Equal([false, false, true], board.listofcutfruite.Select(f => f.ActiveSelf));
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void Reset_LeavesTheFruitAndTheKnifeAlone()
    {
        Load();
        world.Click(board, "btn_fun, 1");
        masks[9].Enabled = true;

        world.Click(board, "Reset_fun");

        Assert.False(masks[9].Enabled);
        Assert.True(knife.Enabled);
        Assert.True(board.listoffruite[1].ActiveSelf);
    }

    [Fact]
    public void AMaskPositionWithoutAMask_StopsTheResetThere_WithTheEarlierStepsDone()
    {
        Load();
        // Position 5 splits the masks: 2 lies before the gap and is cleared, 7 lies after it and
        // stays on.
        board.listofthings[5] = world.Obj("not a mask");
        masks[2].Enabled = masks[7].Enabled = true;
        firstSlice.Enabled = false;

        world.Click(board, "btn_fun, 1");

        Assert.True(firstSlice.Enabled);
        Assert.False(masks[2].Enabled);
        Assert.True(masks[7].Enabled);
        // Fruit 0 is still active because the fruit is switched after the reset, which stopped
        // early; a finished press would show only fruit 1.
        Assert.True(board.listoffruite[0].ActiveSelf);
        Assert.Contains(world.Faults, f => f.Contains("'not a mask' has no SpriteMask", StringComparison.Ordinal));
    }
}
