/*
 * Ties a hand picture to a plate through ShownWith and checks that the hand follows the plate's
 * changes, not its steady state. Selection builds the scene, and each later change is followed by
 * a frame before the hand is read.
 */
using TinyOven.Game.Tests.Dessert;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Scenes;

namespace TinyOven.Game.Tests.Shell;

[Collection(KitState.Name)]
public class ShownWithTests
{
    private readonly DessertWorld w = new();
    private SceneObject plate = null!, hand = null!;

    private void Selection(bool plateShown)
    {
        w.Load(() =>
        {
            plate = w.Picture("Plate", active: plateShown);
            // The hand starts opposite to the plate, so a component that did nothing would fail
            // both cases.
            hand = w.Picture("Hand", active: !plateShown);
            var shown = w.Obj("Hands").AddComponent<ShownWith>();
            shown.with = plate;
            shown.listofobj = [hand];
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHand_StartsAsItsPlate(bool plateShown)
    {
        Selection(plateShown);

        Assert.Equal(plateShown, hand.ActiveSelf);
    }

    [Fact]
    public void TheHand_ComesWithItsPlate_GoesWithIt_AndAHandPutAwayStaysAway()
    {
        Selection(false);

        plate.SetActive(true);
        w.Frame();
        Assert.True(hand.ActiveSelf);

        // A tap on the plate puts the hand away; the plate staying does not bring it back.
        hand.SetActive(false);
        w.Frame();
        w.Frame();
        Assert.False(hand.ActiveSelf);

        plate.SetActive(false);
        // This frame lets the plate's absence take effect, so showing it again counts as a new
        // appearance and brings the hand back.
        w.Frame();
        plate.SetActive(true);
        w.Frame();
        Assert.True(hand.ActiveSelf);
        Assert.Empty(w.Faults);
    }
}
