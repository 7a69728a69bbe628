/*
 * Drives the mode choice (MainSelection) and the cake carousel (SelectionScene) with canvas taps
 * and checks the visible objects, stored settings, log lines and active scene. Modes and Carousel
 * build their scenes through ShellWorld.Load, which also runs the first frame, so the stored state
 * is already applied when their constructors return. Time then moves only when a test steps the
 * world with Frame, Seconds or WatchAd. SelectionScene.selcount and value are static and outlive a
 * scene, so a test creates its ShellWorld, which calls ClassWideState.Reset, before the fixture.
 */
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Shell;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because the tests
/// share statics such as SelectionScene.selcount and AdManager.NotifyReward.
/// </summary>
[Collection(KitState.Name)]
public class SelectionTests
{
    private sealed class Modes
    {
        public MainSelection Selection = null!;
        public SceneObject Dessert = null!, Pizza = null!, Locked = null!;

        public Modes(ShellWorld w)
        {
            w.Load(() =>
            {
                Dessert = w.ButtonObj("Dessert");
                Pizza = w.ButtonObj("Pizza");
                Locked = w.Obj("PizzaLock");
                Selection = w.Obj("Selection").AddComponent<MainSelection>();
                Selection.listofthings = [Dessert, Pizza];
                Selection.unlockedMode2 = Pizza;
                Selection.lockedMode2 = Locked;
                // Tap looks a button up by this same string, so a handler with an argument must be
                // spelled the same in both places, comma and space included.
                w.Canvas.Buttons(Selection, nameof(MainSelection.unlockMode), "btn_fun, CakeSelection");
            }, "MainSelectionFixture");
            canvas = w.Canvas;
        }

        private readonly CanvasTaps canvas;

        public void Tap(string handler) => canvas.Click(Selection, handler);

        /// <summary>
        /// Open and Shut are not opposites: with both objects shown, or both hidden, the two are
        /// false, so asserting either one checks the pair.
        /// </summary>
        public bool Open => Pizza.ActiveSelf && !Locked.ActiveSelf;

        public bool Shut => !Pizza.ActiveSelf && Locked.ActiveSelf;
    }

    [Fact]
    public void TheSecondMode_IsLockedOnAFreshInstall_AndAWatchedAdOpensItForGood()
    {
        var w = new ShellWorld();
        var m = new Modes(w);
        Assert.True(m.Shut);

        m.Tap(nameof(MainSelection.unlockMode));
        w.WatchAd();

        Assert.True(m.Open);
        Assert.Equal(5, w.Settings.GetInt("UnlockMode2"));
        // The second world has a new engine but the same settings store, so the 5 under
        // UnlockMode2 is what carries the unlock over a restart.
        Assert.True(new Modes(new ShellWorld(settings: w.Settings)).Open);
    }

    /// <summary>
    /// Only exactly 5 unlocks: 1 rules out a test for any non-zero value, and 55 rules out a test
    /// for 5 or more.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(55)]
    public void AnUnlockMode2OtherThanFive_ShowsTheModeLocked(int stored)
    {
        var w = new ShellWorld();
        w.Settings.SetInt("UnlockMode2", stored);

        Assert.True(new Modes(w).Shut);
    }

    [Fact]
    public void WithoutAManager_TheLockDoesNothing()
    {
        var w = new ShellWorld(withManager: false);
        var m = new Modes(w);

        m.Tap(nameof(MainSelection.unlockMode));
        // Eleven seconds outlast the ten of a rewarded ad, so a reward that was still on its way
        // would have arrived by the checks below.
        w.Seconds(11);

        Assert.True(m.Shut);
        Assert.Null(AdManager.NotifyReward);
    }

    [Fact]
    public void AMode_DisablesBothButtons_AndLoadsItsSceneTwoSecondsLater()
    {
        var w = new ShellWorld();
        var m = new Modes(w);

        m.Tap("btn_fun, CakeSelection");

        Assert.Equal("CakeSelection", m.Selection.scenename);
        Assert.False(m.Dessert.GetComponent<Button>()!.Enabled);
        Assert.False(m.Pizza.GetComponent<Button>()!.Enabled);
        // Together the two waits bracket the delay: 1.95 s is 117 steps of 1/60 s, short of the
        // 120 that make two seconds, and 0.1 s more brings it to 123.
        w.Seconds(1.95);
        Assert.Equal("MainSelectionFixture", w.SceneName);
        w.Seconds(0.1);
        Assert.Equal("CakeSelection", w.SceneName);
    }

    [Fact]
    public void AModeRewardAfterTheSelectionWasLeft_KeepsTheFlag()
    {
        var w = new ShellWorld();
        var m = new Modes(w);
        // The ad opened here stays on screen across the scene change, since WatchAd first asserts
        // that a rewarded ad is showing. The reward then arrives when the selection's scene is
        // gone, and it must still store the flag without logging a fault.
        m.Tap(nameof(MainSelection.unlockMode));
        w.Engine.Scenes.Load("Next");
        w.Frame();

        w.WatchAd();

        Assert.Equal(5, w.Settings.GetInt("UnlockMode2"));
        Assert.Empty(w.Faults);
    }

    private sealed class Carousel
    {
        public SelectionScene Scene = null!;
        public List<SceneObject> Cakes = [];
        public SceneObject Right = null!, Left = null!;
        public AudioSource Paging = null!;

        public Carousel(ShellWorld w)
        {
            w.Load(() =>
            {
                for (int i = 0; i < 5; i++)
                {
                    var c = w.ButtonObj("Cake" + i);
                    // x = 50 is the place of the cake on show and 1653 the waiting place to its
                    // right; cakes already paged past end at -1653.
                    c.Transform.LocalPosition = ShellWorld.X(i == 0 ? 50 : 1653);
                    Cakes.Add(c);
                }
                Right = w.Obj("Right");
                Left = w.Obj("Left", active: false);
                var sound = w.Obj("Paging");
                Paging = sound.AddComponent<AudioSource>();
                Scene = w.Obj("Carousel").AddComponent<SelectionScene>();
                Scene.listofbtn = Cakes;
                Scene.listofthings = [Right, Left, sound];
                // Rows count from 0 but cakes from 1: row 0 holds cake1 and Cakes[1], row 3 holds
                // cake4 and Cakes[4]. Cakes[0] has no row and so no lock.
                Scene.lockedCakes = [.. Enumerable.Range(1, 4).Select(i => new cake { ID = "cake" + i, cakeLocked = w.Obj("Lock" + i), cakeUnlocked = Cakes[i] })];
                w.Canvas.Buttons(Scene, [nameof(SelectionScene.right_fun), nameof(SelectionScene.left_fun), .. Enumerable.Range(0, 5).Select(i => $"btnclick_fun, {i}"), .. Enumerable.Range(1, 4).Select(i => $"UnlockCake, {i}")]);
            }, "CakeSelectionFixture");
            canvas = w.Canvas;
        }

        private readonly CanvasTaps canvas;

        public void Tap(string handler) => canvas.Click(Scene, handler);

        public float X(int i) => Cakes[i].Transform.LocalPosition.X;
    }

    [Fact]
    public void TheRightArrow_PagesFourTimes_ThenHides_AndAFifthPressDoesNothing()
    {
        var w = new ShellWorld();
        var c = new Carousel(w);

        for (int i = 0; i < 5; i++)
        {
            c.Tap(nameof(SelectionScene.right_fun));
            // Half a second outlasts the 0.4 s slide, so the next press starts with the cakes at
            // rest.
            w.Seconds(0.5);
        }

        Assert.Equal(4, SelectionScene.selcount);
        // The fifth press must not even log, because the list is compared as a whole. The taps go
        // to buttons wired for the handlers and not to the Right object, so hiding that arrow does
        // not stop the press from reaching right_fun.
        Assert.Equal(["Sel Count=1", "Sel Count=2", "Sel Count=3", "Sel Count=4"], w.GameLines.Where(l => l.StartsWith("Sel", StringComparison.Ordinal)));
        Assert.False(c.Right.ActiveSelf);
        Assert.True(c.Left.ActiveSelf);
        Assert.Equal(4, c.Paging.PlayCount);
        Assert.Equal([-1653f, -1653f, -1653f, -1653f, 50f], Enumerable.Range(0, 5).Select(c.X));
    }

    [Fact]
    public void TheLeftArrowAtTheStart_LogsAndDoesNothingElse()
    {
        var w = new ShellWorld();
        var c = new Carousel(w);

        c.Tap(nameof(SelectionScene.left_fun));
        w.Seconds(0.5);

        // The left handler logs the count before it decides, so a press at 0 still leaves a line,
        // while the sound, the cakes and the right arrow stay as they were.
        Assert.Equal(["Sel Count3 =0"], w.GameLines.Where(l => l.StartsWith("Sel", StringComparison.Ordinal)));
        Assert.Equal(0, c.Paging.PlayCount);
        Assert.Equal(50f, c.X(0));
        Assert.True(c.Right.ActiveSelf);
    }

    [Fact]
    public void RightThenLeft_BringsTheFirstCakeBack_InFourTenthsOfASecond_AndHidesTheLeftArrow()
    {
        var w = new ShellWorld();
        var c = new Carousel(w);
        c.Tap(nameof(SelectionScene.right_fun));
        w.Seconds(0.2);
        // Halfway through the slide the cake must be strictly between its two places, which a jump
        // to the end would fail. The 0.25 s that follow bring the wait to 0.45 s, past the end of
        // the slide.
        Assert.InRange(c.X(1), 50f + 1f, 1653f - 1f);
        w.Seconds(0.25);

        c.Tap(nameof(SelectionScene.left_fun));
        w.Seconds(0.45);

        Assert.Equal(50f, c.X(0), 3);
        Assert.Equal(1653f, c.X(1), 3);
        Assert.False(c.Left.ActiveSelf);
        Assert.True(c.Right.ActiveSelf);
        // The logged count is the one before the step back: the line says 1 although selcount ends
        // at 0.
        Assert.Contains("Sel Count3 =1", w.GameLines);
        Assert.Equal(0, SelectionScene.selcount);
    }

    [Fact]
    public void TappingACake_RemembersIt_HidesTheArrows_AndLoadsTheBatterTwoSecondsLater()
    {
        var w = new ShellWorld();
        var c = new Carousel(w);

        c.Tap("btnclick_fun, 2");

        Assert.Equal(2, SelectionScene.value);
        Assert.False(c.Cakes[2].GetComponent<Button>()!.Enabled);
        Assert.False(c.Right.ActiveSelf || c.Left.ActiveSelf);
        w.Seconds(1.95);
        Assert.Equal("CakeSelectionFixture", w.SceneName);
        w.Seconds(0.1);
        Assert.Equal("Scene1", w.SceneName);
    }

    [Fact]
    public void ComingBack_ResetsThePosition_ButKeepsTheChoiceUntilANewTap()
    {
        var w = new ShellWorld();
        var c = new Carousel(w);
        c.Tap(nameof(SelectionScene.right_fun));
        c.Tap("btnclick_fun, 1");
        w.Seconds(2.1);

        // The same world is used, so ClassWideState.Reset does not run again: selcount returns to
        // 0 because the scene was loaded anew, while value keeps the last tapped cake.
        var again = new Carousel(w);

        Assert.Equal(0, SelectionScene.selcount);
        Assert.Equal(1, SelectionScene.value);
        Assert.Equal(50f, again.X(0));
    }

    [Fact]
    public void LockedCakesCannotBeTapped_AndTheRewardOpensTheRowOfTheLatestRequest()
    {
        var w = new ShellWorld();
        w.Settings.SetInt("cake2", 5);
        var c = new Carousel(w);

        Assert.True(c.Cakes[0].GetComponent<Button>()!.Enabled);
        // Only cake2 was stored as 5, so only the second entry, Cakes[2], can be tapped.
        Assert.Equal([false, true, false, false], Enumerable.Range(1, 4).Select(i => c.Cakes[i].GetComponent<Button>()!.Enabled));

        c.Tap("UnlockCake, 1");
        // The ad it opened is in front of the canvas, so a second request cannot come from a tap.
        c.Scene.UnlockCake(3);
        w.WatchAd();

        // The later request replaced the row, so the one reward opens row 3 (the fifth cake) only.
        Assert.Equal([0, 5, 0, 5], Enumerable.Range(1, 4).Select(i => w.Settings.GetInt("cake" + i)));
        Assert.True(c.Cakes[4].GetComponent<Button>()!.Enabled);
        Assert.False(c.Cakes[1].GetComponent<Button>()!.Enabled);
    }
}
