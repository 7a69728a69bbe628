/*
 * Builds three padlocks, each with a badge as its child, and hands the badges to one OneBadge
 * component. The tests lock or open items by switching the padlocks on or off, step a frame so the
 * component can react, and read the badges as a pattern of x and -.
 */
using TinyOven.Game.Tests.Dessert;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Scenes;

namespace TinyOven.Game.Tests.Shell;

[Collection(KitState.Name)]
public class OneBadgeTests
{
    // Which padlocks show ("L" locked, "-" open), and which badges then show ("x").
    [Theory]
    [InlineData("LLL", "x--")]
    [InlineData("-LL", "-x-")]
    [InlineData("--L", "--x")]
    [InlineData("L-L", "x--")]
    [InlineData("---", "---")]
    public void OnlyTheFirstLockedItemWearsTheBadge(string locks, string shown)
    {
        var w = new DessertWorld();
        List<SceneObject> padlocks = [], badges = [];
        w.Load(() =>
        {
            for (int i = 0; i < locks.Length; i++)
            {
                var padlock = w.Picture("Lock" + i);
                padlocks.Add(padlock);
                // The order of this list decides which locked item counts as first.
                badges.Add(w.Picture("Ad", parent: padlock));
            }
            w.Obj("Locks").AddComponent<OneBadge>().listofbadges = badges;
        });

        for (int i = 0; i < locks.Length; i++)
        {
            padlocks[i].SetActive(locks[i] == 'L');
        }
        w.Frame();

        // ActiveSelf is the badge's own flag, whatever its padlock's state. In "L-L" the third
        // badge must therefore be switched off itself, since its padlock is still showing.
        Assert.Equal(shown, string.Concat(badges.Select(b => b.ActiveSelf ? 'x' : '-')));
    }

    [Fact]
    public void WhenTheBadgedItemOpens_TheNextLockedOneTakesTheBadge()
    {
        var w = new DessertWorld();
        List<SceneObject> padlocks = [], badges = [];
        w.Load(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                var padlock = w.Picture("Lock" + i);
                padlocks.Add(padlock);
                badges.Add(w.Picture("Ad", parent: padlock));
            }
            w.Obj("Locks").AddComponent<OneBadge>().listofbadges = badges;
        });
        w.Frame();
        Assert.Equal("x--", string.Concat(badges.Select(b => b.ActiveSelf ? 'x' : '-')));

        // Opening the first item leaves the second as the first locked one, so the mark moves from
        // "x--" to "-x-".
        padlocks[0].SetActive(false);
        w.Frame();

        Assert.Equal("-x-", string.Concat(badges.Select(b => b.ActiveSelf ? 'x' : '-')));
        Assert.Empty(w.Faults);
    }
}
