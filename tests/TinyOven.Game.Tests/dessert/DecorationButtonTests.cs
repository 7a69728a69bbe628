/*
 * Presses the decoration buttons (S6Scroller) and the reset button (S3SpriteReset) and checks the
 * places on the cake, the next button and the lock cover. Cake must run before Button, which hands
 * those shared objects to the button it builds. A locked button opens when the setting named by
 * its ID and number holds 5, and otherwise a press asks for a rewarded ad. The ad tests load with
 * ads, wait until one is ready, click, and only then watch it, checking the state before and after
 * the reward.
 */
using System.Numerics;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Game.Tests.Dessert;

/// <summary>The decoration buttons and the reset button of the decorating step, with their reward locks.</summary>
[Collection(KitState.Name)]
public class DecorationButtonTests
{
    private static readonly Sprite Cherry = DessertWorld.Sprite("cherry");
    private static readonly Sprite Star = DessertWorld.Sprite("deco_star");

    private readonly DessertWorld w = new();
    private readonly List<SceneObject> places = [];
    private SceneObject next = null!;
    private SceneObject lockCover = null!;

    /// <summary>Three empty, hidden decoration places, a hidden next button and a lock cover.</summary>
    private void Cake()
    {
        for (int i = 0; i < 3; i++)
        {
            places.Add(w.Picture("Place" + i, active: false));
        }
        next = w.Picture("Next", active: false);
        lockCover = w.Picture("Lock", active: false);
    }

    private S6Scroller Button(string name, bool reward = false, bool withPlaces = true, bool effects = true)
    {
        var obj = w.Obj(name);
        var button = obj.AddComponent<S6Scroller>();
        button.listofdeco = [Cherry, Star, Cherry];
        // Copies the places as they are now, so a call made before Cake would leave the button
        // without them.
        button.listofthings = withPlaces ? [.. places] : [];
        button.closebtn = next;
        button.lockedObject = lockCover;
        button.reward = reward;
        // ID and btnNum together name the stored flag, here "deco3". Buttons built by this helper
        // all share it.
        button.ID = "deco";
        button.btnNum = 3;
        if (effects)
        {
            button.particle = obj.AddComponent<ParticleEffect>();
            button.audiosour = obj.AddComponent<AudioSource>();
        }
        w.Canvas.Buttons(button, "btn_fun, 0");
        return button;
    }

    /// <summary>
    /// Gives null for a place that is inactive, has its renderer off or has no sprite, so three
    /// nulls mean that nothing can be seen on the cake.
    /// </summary>
    private Sprite?[] Shown() => [.. places.Select(p => p.ActiveSelf && p.GetComponent<SpriteRenderer>()!.Enabled ? p.GetComponent<SpriteRenderer>()!.sprite : null)];

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AnOpenButton_PlaysItsEffects_ShowsTheNextButton_AndPutsItsSetOnThePlaces_OnEveryPress(bool withPlaces, bool effects)
    {
        S6Scroller button = null!;
        w.Load(() =>
        {
            Cake();
            button = Button("Fruit", withPlaces: withPlaces, effects: effects);
        });

        // The second press shows that the effects start again, with PlayCount going from 1 to 2,
        // while the places and the next button stay as they were.
        for (int press = 1; press <= 2; press++)
        {
            w.Canvas.Click(button, "btn_fun, 0");
            Assert.True(next.ActiveSelf);
            // Without effects the particle field is unset, which counts here as zero plays.
            Assert.Equal(effects ? press : 0, button.particle?.PlayCount ?? 0);
            Assert.Equal(effects ? press : 0, button.audiosour?.PlayCount ?? 0);
            Assert.Equal(withPlaces ? [Cherry, Star, Cherry] : new Sprite?[] { null, null, null }, Shown());
        }
        Assert.False(lockCover.ActiveSelf);
        Assert.Empty(w.Faults);
    }

    [Fact]
    public void ALockedButton_WithItsFlagStored_StartsOpen_AndAppliesAtOnce()
    {
        // Stored before the load, because the button looks at its flag when it is enabled.
        w.Engine.Settings.SetInt("deco3", 5);
        S6Scroller button = null!;
        w.Load(() =>
        {
            Cake();
            // The cover starts visible here, so its absence after the load is the button's doing.
            lockCover.SetActive(true);
            button = Button("Stars", reward: true);
        });

        Assert.False(lockCover.ActiveSelf);
        w.Canvas.Click(button, "btn_fun, 0");
        Assert.Equal([Cherry, Star, Cherry], Shown());
        Assert.True(next.ActiveSelf);
    }

    [Fact]
    public void ALockedButton_AsksForARewardedAd_AndTheRewardStoresTheFlag_AppliesTheSet_AndRemovesTheLock()
    {
        S6Scroller button = null!;
        w.Load(() =>
        {
            Cake();
            button = Button("Stars", reward: true);
        }, withAds: true);
        // Cake made the cover inactive, so it was the locked button that showed it.
        Assert.True(lockCover.ActiveSelf);
        w.UntilRewardedReady();

        w.Canvas.Click(button, "btn_fun, 0");
        // The press alone must change nothing: no sprites, no next button and no effect until the
        // reward arrives.
        Assert.Equal(new Sprite?[3], Shown());
        Assert.False(next.ActiveSelf);
        Assert.Equal(0, button.particle!.PlayCount);

        w.WatchRewardedAd();
        // The same value that makes a button start open when it is stored beforehand.
        Assert.Equal(5, w.Engine.Settings.GetInt("deco3"));
        Assert.Equal([Cherry, Star, Cherry], Shown());
        Assert.True(next.ActiveSelf);
        Assert.False(lockCover.ActiveSelf);
        Assert.Equal(1, button.particle.PlayCount);
        Assert.Empty(w.Faults);
    }

    [Fact]
    public void ARewardThatArrivesAfterTheStepWasLeft_StillUnlocksForGood()
    {
        S6Scroller button = null!;
        w.Load(() =>
        {
            Cake();
            button = Button("Stars", reward: true);
        }, withAds: true);
        w.UntilRewardedReady();
        var asked = button;
        w.Canvas.Click(asked, "btn_fun, 0");

        // The scene is replaced between the press and the reward, so the reward reaches a button
        // that is already destroyed. The flag must still be stored, and no fault may come from
        // touching the old objects.
        Assert.True(w.Engine.Scenes.LoadNow("Again"));
        w.WatchRewardedAd();

        Assert.True(asked.IsDestroyed);
        Assert.Equal(5, w.Engine.Settings.GetInt("deco3"));
        Assert.Empty(w.Faults);
    }

    [Fact]
    public void ALockedButton_WithoutAnAdManager_DoesNothing()
    {
        S6Scroller button = null!;
        w.Load(() =>
        {
            Cake();
            button = Button("Stars", reward: true);
        });

        // The world was loaded without ads, so the press finds nobody to ask, and the lock must
        // stay without a fault.
        w.Canvas.Click(button, "btn_fun, 0");
        Assert.True(lockCover.ActiveSelf);
        Assert.False(next.ActiveSelf);
        Assert.Equal(new Sprite?[3], Shown());
        Assert.Empty(w.Faults);
    }

    [Fact]
    public void TwoButtonsWithOneKey_ShareTheFlag_TheOtherOpensWhenItIsNextEnabled()
    {
        S6Scroller first = null!, second = null!;
        SceneObject secondLock = null!;
        w.Load(() =>
        {
            Cake();
            first = Button("Stars", reward: true);
            second = Button("StarsAgain", reward: true);
            secondLock = w.Picture("Lock2");
            // Button gave both the same cover, so the second gets its own to let the two locks be
            // told apart.
            second.lockedObject = secondLock;
        }, withAds: true);
        Assert.True(secondLock.ActiveSelf);
        w.UntilRewardedReady();

        w.Canvas.Click(first, "btn_fun, 0");
        w.WatchRewardedAd();
        Assert.True(secondLock.ActiveSelf);
        // The reward opens only the button that was pressed. Switching the other off and on
        // enables it again, and it then finds the shared flag.
        second.Owner.SetActive(false);
        second.Owner.SetActive(true);
        Assert.False(secondLock.ActiveSelf);
    }

    [Fact]
    public void ASetPutOnAfterTheReset_ShowsAgain()
    {
        S6Scroller button = null!;
        S3SpriteReset reset = null!;
        w.Load(() =>
        {
            Cake();
            button = Button("Fruit");
            reset = w.Obj("Reset").AddComponent<S3SpriteReset>();
            w.Canvas.Buttons(reset, "Reset_sp");
            reset.liistofsp = [.. places];
        });

        w.Canvas.Click(button, "btn_fun, 0");
        w.Canvas.Click(reset, "Reset_sp");
        // The reset turns the renderers off, so the next press must turn them on again and not
        // just assign the sprites.
        Assert.Equal(new Sprite?[3], Shown());
        w.Canvas.Click(button, "btn_fun, 0");
        Assert.Equal([Cherry, Star, Cherry], Shown());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheReset_HidesTheSprites_AndWithPosflag_PutsThemBackWithZZero(bool posflag)
    {
        S3SpriteReset reset = null!;
        w.Load(() =>
        {
            Cake();
            reset = w.Obj("Reset").AddComponent<S3SpriteReset>();
            w.Canvas.Buttons(reset, "Reset_sp");
            reset.liistofsp = [.. places];
            // The positions are filled in both cases, so only posflag decides whether they are
            // used.
            reset.liistofpos = [new(1, 2), new(3, 4), new(5, 6)];
            reset.posflag = posflag;
        });
        // A Z of 7 makes the difference visible: with posflag it becomes 0, without it the whole
        // position stays.
        var moved = new Vector3(9, 9, 7);
        foreach (var p in places)
        {
            p.SetActive(true);
            p.Transform.LocalPosition = moved;
        }

        w.Canvas.Click(reset, "Reset_sp");
        Assert.All(places, p => Assert.False(p.GetComponent<SpriteRenderer>()!.Enabled));
        // The reset hides a place through its renderer only, so the object must still be active.
        Assert.All(places, p => Assert.True(p.ActiveSelf));
        Assert.Equal(
            posflag ? [new(1, 2, 0), new(3, 4, 0), new(5, 6, 0)] : new[] { moved, moved, moved },
            places.Select(p => p.Transform.LocalPosition));
    }

    [Fact]
    public void ALockedReset_ResetsOnlyAfterTheReward()
    {
        S3SpriteReset reset = null!;
        w.Load(() =>
        {
            Cake();
            reset = w.Obj("Reset").AddComponent<S3SpriteReset>();
            w.Canvas.Buttons(reset, "Reset_sp");
            reset.liistofsp = [.. places];
            reset.reward = true;
            reset.ID = "reset";
            // With the ID "reset" this gives the flag "reset0", which the reward sets to 5 as it
            // does for a decoration button.
            reset.btnNum = 0;
            reset.lockedObject = lockCover;
        }, withAds: true);
        Assert.True(lockCover.ActiveSelf);
        places[0].SetActive(true);
        w.UntilRewardedReady();

        w.Canvas.Click(reset, "Reset_sp");
        // Before the reward the renderer must still be on, which shows that the press alone did
        // not reset.
        Assert.True(places[0].GetComponent<SpriteRenderer>()!.Enabled);
        w.WatchRewardedAd();
        Assert.Equal(5, w.Engine.Settings.GetInt("reset0"));
        Assert.False(places[0].GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(lockCover.ActiveSelf);
    }
}
