/*
 * Checks an item that is locked behind a rewarded ad until the value 5 is stored under its key,
 * and that runs its configured handlers when tapped once unlocked. The Item helper loads a scene
 * with the item inactive and then enables it, so a test that wants it unlocked from the start must
 * write the setting before calling Item. Taps go through the canvas to rewardDone, and the outcome
 * is read from the cover, the recorded runs, the settings and the logs.
 */
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Shell;

[Collection(KitState.Name)]
public class GetRewardItemTests
{
    /// <summary>The item's action in the fixtures: counts its runs and the argument it was given.</summary>
    public sealed class Action : Component
    {
        public List<string> Runs { get; } = [];

        public void run_fun(string what) => Runs.Add(what);
    }

    /// <summary>
    /// Returns only after the item has been enabled and one frame has run, so the cover already
    /// reflects the stored flag. The locals are filled by the callback given to Load, hence the
    /// null! placeholders.
    /// </summary>
    private static (getRewardItem item, Action action, SceneObject cover) Item(ShellWorld w, string id, int btnNum)
    {
        getRewardItem item = null!;
        Action action = null!;
        SceneObject cover = null!;
        w.Load(() =>
        {
            var actor = w.Obj("Actor");
            action = actor.AddComponent<Action>();
            cover = w.Obj("Lock");
            item = w.Obj("Deco", active: false).AddComponent<getRewardItem>();
            item.lockedObject = cover;
            item.ID = id;
            item.btnNum = btnNum;
            // Two handlers call the same method with different arguments, so Runs shows both that
            // the whole list ran and in which order.
            item.functionPerform =
            [
                new ButtonHandler { target = actor, component = nameof(Action), method = "run_fun", argument = "first" },
                new ButtonHandler { target = actor, component = nameof(Action), method = "run_fun", argument = "second" },
            ];
            w.Canvas.Buttons(item, nameof(item.rewardDone));
        });
        item.Owner.SetActive(true);
        w.Frame();
        return (item, action, cover);
    }

    [Theory]
    [InlineData("cake", 12, "cake12")]
    [InlineData("deco", 3, "deco3")]
    [InlineData("deco", 0, "deco0")]
    [InlineData("set", -1, "set-1")]
    [InlineData(null, 7, "7")]
    public void TheKey_IsTheIdStraightFollowedByTheNumber(string? id, int btnNum, string key)
    {
        var w = new ShellWorld();
        // The flag is stored under the expected key only, so a lifted cover proves the item built
        // exactly that key. For example, "set" with -1 must read "set-1", and a null id leaves
        // just the number.
        w.Settings.SetInt(key, 5);
        var (_, _, cover) = Item(w, id!, btnNum);

        Assert.False(cover.ActiveSelf);
    }

    [Fact]
    public void Locked_TheFirstTapShowsAnAd_TheRewardLiftsTheCoverOnly_AndTheNextTapRunsTheAction()
    {
        var w = new ShellWorld();
        var (item, action, cover) = Item(w, "deco", 4);
        Assert.True(cover.ActiveSelf);

        w.Canvas.Click(item, nameof(item.rewardDone));
        w.WatchAd();

        Assert.Equal(5, w.Settings.GetInt("deco4"));
        Assert.False(cover.ActiveSelf);
        // The reward must not run the action by itself; that is left to the second tap.
        Assert.Empty(action.Runs);

        w.Canvas.Click(item, nameof(item.rewardDone));
        Assert.Equal(["first", "second"], action.Runs);
        Assert.Null(w.Service.ShowingFormat);
    }

    [Fact]
    public void Unlocked_ATapRunsTheActionAndAsksForNoAd_EvenAfterARestart()
    {
        var w = new ShellWorld();
        w.Settings.SetInt("deco1", 5);
        var (item, action, cover) = Item(w, "deco", 1);

        w.Canvas.Click(item, nameof(item.rewardDone));

        Assert.False(cover.ActiveSelf);
        Assert.Equal(["first", "second"], action.Runs);
        // A null callback shows that the tap never registered for a reward.
        Assert.Null(AdManager.NotifyReward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LockedWithNoAdToShow_ATapDoesNothing(bool withManager)
    {
        // With a fill rate of 0 no ad can be had even when a manager exists, so both cases must
        // end alike.
        var w = new ShellWorld(ShellWorld.Ads with { FillRate = 0.0 }, withManager: withManager);
        var (item, action, cover) = Item(w, "deco", 2);

        w.Canvas.Click(item, nameof(item.rewardDone));
        w.Seconds(11);

        Assert.True(cover.ActiveSelf);
        Assert.Empty(action.Runs);
        Assert.Equal(0, w.Settings.GetInt("deco2"));
        Assert.Empty(w.Faults);
    }

    [Fact]
    public void AFaultInOneCallOfTheAction_IsLogged_AndTheNextCallStillRuns()
    {
        var w = new ShellWorld();
        w.Settings.SetInt("deco5", 5);
        var (item, action, _) = Item(w, "deco", 5);
        // The handler without a target goes in front, so the two good ones run only if its failure
        // does not stop the loop.
        item.functionPerform.Insert(0, new ButtonHandler { target = null, method = "run_fun" });

        w.Canvas.Click(item, nameof(item.rewardDone));

        Assert.Equal(["first", "second"], action.Runs);
        Assert.Contains(w.Engine.EngineLog.Memory.Lines, l => l.Contains("getRewardItem 'Deco'", StringComparison.Ordinal));
    }
}
