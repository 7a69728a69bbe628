/*
 * Follows the way into the game: splash, consent panel, loading bar, main menu, sound button and
 * step badge. Small builders (Consent, Loading, Menu, Sound) set up a scene through
 * ShellWorld.Load, whose first frame lets the components read their settings, so values that
 * matter at start must be stored before the builder is called. The tests then tap wired buttons or
 * step the fixed clock and read back objects, settings, opened links or the scene name. A relaunch
 * is played by a second ShellWorld on the same settings store, which keeps stored values but
 * resets class-wide state.
 */
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Input;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Settings;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Shell;

/// <summary>
/// These tests touch statics such as loadingScript.count, SOUNDBTN.val and AdManager.instance, so
/// they must not run in parallel with others that do; xUnit runs a collection's tests one after
/// another.
/// </summary>
[Collection(KitState.Name)]
public class StartUpTests
{
    [Theory]
    [InlineData(false, "Next")]
    [InlineData(true, "Fixture")]
    public void TheSplash_MovesOnTwoSecondsAfterItsFirstFrame_UnlessNotInTheSplash(bool notInSplash, string after)
    {
        var w = new ShellWorld();
        w.Load(() =>
        {
            var s = w.Obj("Logo").AddComponent<splash>();
            s.scene_name = "Next";
            s.NotInSplash = notInSplash;
        });

        // Load has already run the first frame, so the two seconds count from about here. The ten
        // seconds after the first check give a splash with NotInSplash set ample time to move on
        // wrongly.
        w.Seconds(1.95);
        Assert.Equal("Fixture", w.SceneName);
        w.Seconds(10);
        Assert.Equal(after, w.SceneName);
    }

    /// <summary>
    /// Splash and splash are two different types, told apart only by the capital letter: this one
    /// waits for a tap and loads by the next frame, the other moves on by itself after a delay.
    /// </summary>
    [Fact]
    public void TheLoadSceneControl_LoadsItsScene()
    {
        var w = new ShellWorld();
        Splash control = null!;
        w.Load(() =>
        {
            control = w.Obj("Play").AddComponent<Splash>();
            control.scenename = "Next";
            w.Canvas.Buttons(control, nameof(Splash.splash_fun));
        });

        w.Canvas.Click(control, nameof(Splash.splash_fun));
        w.Frame();

        Assert.Equal("Next", w.SceneName);
    }

    private sealed class Consent
    {
        public PolicyControl Control = null!;
        public List<SceneObject> Objects = [];

        public Consent(ShellWorld w, bool empty = false)
        {
            w.Load(() =>
            {
                Control = w.Obj("Consent").AddComponent<PolicyControl>();
                // The order is a contract with PolicyControl and with Given and Asking below: 0 is
                // the panel, 1 the bar, 2 the play button and 3 the logo, whose animator starts
                // disabled.
                Objects = [w.Obj("Panel"), w.Obj("Bar", active: false), w.Obj("Play", active: false), w.Obj("Logo")];
                Objects[3].AddComponent<Animator>().Enabled = false;
                // Even with the empty option, Objects still holds the four scene objects; only the
                // control's own list is empty.
                Control.listofobj = empty ? [] : [.. Objects];
                w.Canvas.Buttons(Control, nameof(PolicyControl.btn_accept));
            });
            canvas = w.Canvas;
        }

        private readonly CanvasTaps canvas;

        public void Accept() => canvas.Click(Control, nameof(PolicyControl.btn_accept));

        /// <summary>
        /// Given and Asking each require all four objects to be in the right state, so a
        /// half-applied consent makes both false.
        /// </summary>
        public bool Given => !Objects[0].ActiveSelf && Objects[1].ActiveSelf && Objects[2].ActiveSelf && Objects[3].GetComponent<Animator>()!.Enabled;

        public bool Asking => Objects[0].ActiveSelf && !Objects[1].ActiveSelf && !Objects[2].ActiveSelf && !Objects[3].GetComponent<Animator>()!.Enabled;
    }

    [Fact]
    public void Consent_ShowsUntilAcceptedOnce_ThenIsHiddenOnTheFirstFrameOfEveryLaterLaunch()
    {
        var w = new ShellWorld();
        var first = new Consent(w);
        Assert.True(first.Asking);

        first.Accept();

        Assert.True(first.Given);
        Assert.Equal(1, w.Settings.GetInt("panelobj"));
        Assert.Equal(1, w.Settings.GetInt("privacy"));
        // The constructor returns after a single frame, so this also shows that the panel is never
        // left up for a second frame on a later launch.
        Assert.True(new Consent(new ShellWorld(settings: w.Settings)).Given);
    }

    [Fact]
    public void Consent_AcceptedWithAnEmptyList_WritesNothing()
    {
        var w = new ShellWorld();
        var c = new Consent(w, empty: true);

        c.Accept();

        // The whole store is checked, not just panelobj and privacy, so a write under any other
        // key fails the test as well.
        Assert.Empty(w.Settings.Values);
        Assert.Empty(w.Faults);
    }

    /// <summary>
    /// Only 1 means accepted. The 5 matters because other flags, such as UnlockMode2 and the cake
    /// keys, use it for unlocked.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Consent_AnyOtherValueUnderPanelobj_ShowsThePanel(int stored)
    {
        var w = new ShellWorld();
        w.Settings.SetInt("panelobj", stored);

        Assert.True(new Consent(w).Asking);
    }

    private sealed class Loading
    {
        public loadingScript Script = null!;
        public Image Bar = null!;
        public SceneObject Play = null!;
        public SceneObject Hint = null!;

        /// <summary>
        /// The designed fill of 0.5 counts only when mine is false; a bar that is mine starts from
        /// empty, which is why the timing test gets a full five seconds out of the same default.
        /// </summary>
        public Loading(ShellWorld w, bool mine = true, float designedFill = 0.5f)
        {
            w.Load(() =>
            {
                Script = w.Obj("Loader").AddComponent<loadingScript>();
                Bar = w.Obj("Bar").AddComponent<Image>();
                Bar.FillAmount = designedFill;
                Play = w.Obj("Play", active: false);
                Hint = w.Obj("Hint");
                Script.fillBar = Bar;
                Script.mine = mine;
                Script.listofobj_true = [Play];
                Script.listofobj_false = [Hint];
                w.Canvas.Buttons(Script, nameof(loadingScript.CrossPrologo_fun));
            });
        }
    }

    [Fact]
    public void TheBar_FillsInFiveSeconds_HidesTheMediumRectangleOnceAtNineTenths_AndRevealsTheFrameAfterFull()
    {
        var w = new ShellWorld();
        var l = new Loading(w);
        // The rectangle must be on screen before the loop, or hidAt would be set on the first
        // frame and prove nothing.
        Assert.True(w.Service.IsMediumRectangleOnScreen("m"));
        double start = w.Engine.Clock.Time;
        double hidAt = -1, fullAt = -1, revealedAt = -1;
        // Six seconds of single frames cover the five-second fill with room for the reveal. The -1
        // marks an event not seen yet, so each time is taken once, at the first frame that shows
        // it.
        for (int i = 0; i < 6 * 60; i++)
        {
            w.Frame();
            double t = w.Engine.Clock.Time - start;
            if (hidAt < 0 && !w.Service.IsMediumRectangleOnScreen("m"))
            {
                hidAt = t;
            }
            if (fullAt < 0 && l.Bar.FillAmount >= 1f)
            {
                fullAt = t;
            }
            if (revealedAt < 0 && l.Play.ActiveSelf)
            {
                revealedAt = t;
            }
        }

        // Nine tenths of five seconds is 4.5 s, and the range allows three frames either way.
        Assert.InRange(hidAt, 4.45, 4.55);
        Assert.InRange(fullAt, 4.95, 5.05);
        // The reveal comes exactly one frame after the bar is full: 1/60 s, compared to six
        // decimals.
        Assert.Equal(fullAt + 1 / 60.0, revealedAt, 6);
        Assert.False(l.Hint.ActiveSelf);
        Assert.True(l.Script.banner && l.Script.oneTime);

        // The reveal ran once: what the child closes after it stays closed.
        l.Play.SetActive(false);
        // A reveal that ran on every frame with a full bar would turn Play on again during this
        // second.
        w.Seconds(1);
        Assert.False(l.Play.ActiveSelf);
    }

    [Fact]
    public void ABarThatIsNotMine_StartsFromItsDesignedFill_AndNeverShowsTheMediumRectangle()
    {
        var w = new ShellWorld();
        var l = new Loading(w, mine: false, designedFill: 0.5f);

        // One frame has already run and adds 1/60 of a second out of five, about 0.0033, so the
        // fill is slightly over 0.5.
        Assert.InRange(l.Bar.FillAmount, 0.5f, 0.51f);
        // The remaining half takes 2.5 s, and 2.6 s leaves time for the reveal one frame later.
        w.Seconds(2.6);
        Assert.True(l.Play.ActiveSelf);
        Assert.False(w.Service.IsMediumRectangleOnScreen("m"));
    }

    [Fact]
    public void WithoutAManager_TheBarStillFillsAndReveals()
    {
        var w = new ShellWorld(withManager: false);
        var l = new Loading(w);

        w.Seconds(5.1);

        Assert.True(l.Play.ActiveSelf);
        // The banner flag is set at its point in the fill even when there is no manager whose
        // rectangle could be hidden.
        Assert.True(l.Script.banner);
        Assert.Empty(w.Faults);
    }

    /// <summary>
    /// Of the counts tried, the even ones 0, 2 and 4 open the first game and the odd ones 1 and 5
    /// the second; 6 and -1 lie outside the range and open nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "https://example.test/one")]
    [InlineData(2, "https://example.test/one")]
    [InlineData(4, "https://example.test/one")]
    [InlineData(1, "https://example.test/two")]
    [InlineData(5, "https://example.test/two")]
    [InlineData(6, null)]
    [InlineData(-1, null)]
    public void CrossPromotion_OpensTheGameItsCountPicks(int count, string? opened)
    {
        var w = new ShellWorld();
        var l = new Loading(w);
        // The count is static and belongs to the type, not to l.Script, so it is set after the
        // scene has loaded and just before the tap that reads it.
        loadingScript.count = count;

        w.Canvas.Click(l.Script, nameof(loadingScript.CrossPrologo_fun));

        Assert.Equal(opened is null ? [] : [opened], w.Opened);
    }

    private static (MainMenu menu, SceneObject exit) Menu(ShellWorld w)
    {
        MainMenu menu = null!;
        SceneObject exit = null!;
        w.Load(() =>
        {
            exit = w.Obj("ExitPanel", active: false);
            menu = w.Obj("Menu").AddComponent<MainMenu>();
            menu.ExistPanel = exit;
            w.Canvas.Buttons(menu, nameof(MainMenu.ExitApplication), nameof(MainMenu.nxt_fun), nameof(MainMenu.MoreGames), nameof(MainMenu.RateUsLink), nameof(MainMenu.PrivacyPolicyLink));
        });
        return (menu, exit);
    }

    [Fact]
    public void TheBackKey_OpensTheExitPanel_WhichStaysOpen_AndConfirmQuits()
    {
        var w = new ShellWorld();
        var (menu, exit) = Menu(w);
        var pointer = w.Engine.System<PointerSystem>();

        w.Seconds(1);
        Assert.False(exit.ActiveSelf);
        pointer.PressBack();
        w.Frame();
        w.Frame();
        Assert.True(exit.ActiveSelf);
        // A second press must leave the panel open instead of toggling it, and the back key alone
        // must not quit; only the confirm button does.
        pointer.PressBack();
        w.Frame();
        Assert.True(exit.ActiveSelf);
        Assert.False(w.Engine.QuitRequested);

        w.Canvas.Click(menu, nameof(MainMenu.ExitApplication));
        Assert.True(w.Engine.QuitRequested);
    }

    [Fact]
    public void Play_LoadsTheModeSelectionTwoSecondsAfterThePress()
    {
        var w = new ShellWorld();
        var (menu, _) = Menu(w);

        w.Canvas.Click(menu, nameof(MainMenu.nxt_fun));
        // 117 steps of 1/60 s stay short of the two seconds, and the 0.1 s below passes them.
        w.Seconds(1.95);
        Assert.Equal("Fixture", w.SceneName);
        w.Seconds(0.1);
        Assert.Equal("MainSelection", w.SceneName);
    }

    [Fact]
    public void TheMenuLinks_OpenTheBuildsLinks()
    {
        var w = new ShellWorld();
        var (menu, _) = Menu(w);

        w.Canvas.Click(menu, nameof(MainMenu.MoreGames));
        w.Canvas.Click(menu, nameof(MainMenu.RateUsLink));
        w.Canvas.Click(menu, nameof(MainMenu.PrivacyPolicyLink));

        // Opened is read from the engine log in the order of the lines, so the clicks above and
        // this list must keep the same order.
        Assert.Equal(["https://example.test/more", "https://example.test/rate", "https://example.test/privacy"], w.Opened);
    }

    /// <summary>
    /// Only 5 asks for the overlay, and it is used up by being rewritten to 1, even when there is
    /// no manager to show it. The values 1 and 0 are left as they are.
    /// </summary>
    [Theory]
    [InlineData(5, true, true, 1)]
    [InlineData(5, false, false, 1)]
    [InlineData(1, true, false, 1)]
    [InlineData(0, true, false, 0)]
    public void TheMenu_ShowsTheOverlayOnceAfterABackButton(int showAds, bool withManager, bool overlay, int after)
    {
        var w = new ShellWorld(withManager: withManager);
        // This must be stored before Load, because MenuScript acts on it in the first frame.
        w.Settings.SetInt("showADS", showAds);
        var things = new List<SceneObject>();
        w.Load(() =>
        {
            things.AddRange([w.Obj("Hat", active: false), w.Obj("Mitts", active: false)]);
            w.Obj("Menu").AddComponent<MenuScript>().listofthings = things;
        });

        Assert.All(things, t => Assert.True(t.ActiveSelf));
        // Without a manager the chain of null checks yields null, which counts as no overlay.
        Assert.Equal(overlay, AdManager.instance?.loading?.ActiveSelf ?? false);
        Assert.Equal(after, w.Settings.GetInt("showADS"));
        if (overlay)
        {
            w.Seconds(3.05);
            Assert.False(AdManager.instance!.loading!.ActiveSelf);
        }
    }

    private static (SOUNDBTN sound, SceneObject on, SceneObject off) Sound(ShellWorld w, string scene)
    {
        SOUNDBTN sound = null!;
        SceneObject on = null!, off = null!;
        w.Load(() =>
        {
            on = w.Obj("On");
            off = w.Obj("Off");
            sound = w.Obj("Sound").AddComponent<SOUNDBTN>();
            (sound.soundOnBtn, sound.soundOffBtn) = (on, off);
            w.Canvas.Buttons(sound, nameof(SOUNDBTN.SoundOn), nameof(SOUNDBTN.SoundOff));
        }, scene);
        return (sound, on, off);
    }

    [Fact]
    public void SoundTurnedOff_StaysOffInTheNextScene_AndTheNextLaunchStartsWithSoundOn()
    {
        var w = new ShellWorld();
        var (sound, on, off) = Sound(w, "Menu");
        Assert.True(on.ActiveSelf && !off.ActiveSelf);
        // val reads 2 before any button has been pressed and 1 after SoundOn below, so the two
        // states with sound on can be told apart.
        Assert.Equal(2, SOUNDBTN.val);

        w.Canvas.Click(sound, nameof(SOUNDBTN.SoundOff));
        Assert.Equal(0f, w.Audio.GlobalVolume);
        Assert.True(off.ActiveSelf && !on.ActiveSelf);

        // A second scene in the same world gets new buttons, yet they come up as off, because the
        // choice outlives the scene that made it.
        var (sound2, on2, off2) = Sound(w, "Selection");
        Assert.True(off2.ActiveSelf && !on2.ActiveSelf);
        Assert.Equal(0f, w.Audio.GlobalVolume);
        w.Canvas.Click(sound2, nameof(SOUNDBTN.SoundOn));
        Assert.Equal((1, 1f), (SOUNDBTN.val, w.Audio.GlobalVolume));

        // Sound is turned off again before the relaunch; otherwise starting with sound on would
        // prove nothing about forgetting the choice.
        w.Canvas.Click(sound2, nameof(SOUNDBTN.SoundOff));
        var relaunch = new ShellWorld(settings: w.Settings);
        var (_, on3, off3) = Sound(relaunch, "Menu");
        Assert.True(on3.ActiveSelf && !off3.ActiveSelf);
        Assert.Equal(1f, relaunch.Audio.GlobalVolume);
    }

    /// <summary>
    /// Only a flag of exactly 1 shows the badge. An empty or null key, or a step without an object,
    /// leaves it hidden and logs no fault.
    /// </summary>
    [Theory]
    [InlineData("Scene06", 1, true, true)]
    [InlineData("Scene06", 5, true, false)]
    [InlineData("Scene06", 0, true, false)]
    [InlineData("", 1, true, false)]
    [InlineData(null, 1, true, false)]
    [InlineData("Scene06", 1, false, false)]
    public void TheBadge_ShowsOnlyWhenItsStepsFlagHoldsOne(string? key, int flag, bool withObject, bool shown)
    {
        var w = new ShellWorld();
        // The flag is stored under Scene06 in each row, so the rows with an empty or null key show
        // that it is looked up by the plate's own key.
        w.Settings.SetInt("Scene06", flag);
        SceneObject badge = null!;
        w.Load(() =>
        {
            badge = w.Obj("Badge", active: false);
            var s = w.Obj("Plate").AddComponent<Scene01>();
            s.scenename = key;
            s.nxtObj = withObject ? badge : null;
        });

        Assert.Equal(shown, badge.ActiveSelf);
        Assert.Empty(w.Faults);
    }
}
