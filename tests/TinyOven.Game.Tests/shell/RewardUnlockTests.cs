/*
 * Checks four list unlocks, for ice creams, spoons, toppings and cakes, against one shared set of
 * expectations. ListFixture builds the chosen component with a cover and a usable part per row,
 * and maps its differently named members to Request, Reward and MyId so that the tests need not
 * know which one they drive. A test sets up a ShellWorld with its stored flags, calls Enable so
 * the component reads them, requests a row, and lets an ad be watched, skipped or fail. The stored
 * value 5 under a row's key is what opens that row.
 */
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Ads;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Settings;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Shell;

/// <summary>
/// Classes in the same collection do not run beside each other, which matters because the ad
/// manager and its reward callback are class-wide.
/// </summary>
[Collection(KitState.Name)]
public class RewardUnlockTests
{
    /// <summary>One list unlock under test, built the same way whichever of the four it is.</summary>
    public sealed record Kind(string Name, int Rows, Type Part)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Rows is the number of list entries the fixture makes, and Part is the component that gets
    /// switched on when a row opens. Spoons are touched through a collider, the other three through
    /// a button.
    /// </summary>
    private static readonly Kind IceCreams = new("ice creams", 7, typeof(Button));
    private static readonly Kind Spoons = new("spoons", 2, typeof(BoxCollider));
    private static readonly Kind Toppings = new("toppings", 7, typeof(Button));
    private static readonly Kind Cakes = new("cakes", 4, typeof(Button));

    public static readonly TheoryData<Kind> Kinds = [IceCreams, Spoons, Toppings, Cakes];

    /// <summary>A list unlock in a fixture scene: row i has key "key{i}", cover "Cover{i}" and usable "Item{i}".</summary>
    private sealed class ListFixture
    {
        /// <summary>
        /// Leaves the holder inactive, so nothing has been read from the settings until Enable is
        /// called.
        /// </summary>
        public ListFixture(ShellWorld w, Kind kind)
        {
            World = w;
            Kind = kind;
            w.Load(() =>
            {
                var holder = w.Obj("Unlocks", active: false);
                for (int i = 0; i < kind.Rows; i++)
                {
                    var item = w.Obj("Item" + i);
                    item.AddComponent(kind.Part);
                    Items.Add(item);
                    Covers.Add(w.Obj("Cover" + i));
                }
                // The keys carry no kind name, so two kinds sharing one settings store would share
                // flags.
                string[] keys = [.. Enumerable.Range(0, kind.Rows).Select(i => "key" + i)];
                // The choice goes by name, so a copy such as IceCreams with fewer rows still
                // builds the ice cream component.
                switch (kind.Name)
                {
                    case "ice creams":
                        var ic = holder.AddComponent<RewardIcecream>();
                        ic.allIceCreams = [.. keys.Select((k, i) => new lockedIceCream { ID = k, iceCreamLocked = Covers[i], iceCreamUnlocked = Items[i] })];
                        (Request, Reward, MyId) = (ic.unlockIceCream, ic.unlokcTheIceCream, () => ic.myID);
                        break;
                    case "spoons":
                        var sp = holder.AddComponent<rewardSpoons>();
                        sp.allSpoons = [.. keys.Select((k, i) => new lockedSpoons { ID = k, spoonLocked = Covers[i], spoonUnlocked = Items[i] })];
                        (Request, Reward, MyId) = (sp.UnlockSpoon, sp.unlockTheSpoon, () => sp.myID);
                        break;
                    case "toppings":
                        var tp = holder.AddComponent<RewardTopping>();
                        tp.allToppings = [.. keys.Select((k, i) => new lockedTopping { ID = k, toppingLocked = Covers[i], toppingUnlocked = Items[i] })];
                        (Request, Reward, MyId) = (tp.unlockTopping, tp.unlockTheTopping, () => tp.myID);
                        break;
                    // Only the cakes reach this branch; a new kind needs a case of its own or it
                    // would be built as a cake list.
                    default:
                        var sel = holder.AddComponent<SelectionScene>();
                        sel.lockedCakes = [.. keys.Select((k, i) => new cake { ID = k, cakeLocked = Covers[i], cakeUnlocked = Items[i] })];
                        (Request, Reward, MyId) = (sel.UnlockCake, sel.unlockTheCake, () => sel.myID);
                        break;
                }
                Holder = holder;
            });
            // Enabled after the flags of the test are in place, as a scene reached later would be.
        }

        public ShellWorld World { get; }

        public Kind Kind { get; }

        public SceneObject Holder { get; private set; } = null!;

        public List<SceneObject> Items { get; } = [];

        public List<SceneObject> Covers { get; } = [];

        public Action<int> Request { get; private set; } = null!;

        public Action Reward { get; private set; } = null!;

        /// <summary>
        /// A function rather than a number, so that a test reads the row recorded at that moment
        /// and not the one at set-up.
        /// </summary>
        public Func<int> MyId { get; private set; } = null!;

        /// <summary>
        /// Turns the holder on and runs a frame, then returns the fixture for chaining. To have the
        /// flags read again, the holder must be made inactive first.
        /// </summary>
        public ListFixture Enable()
        {
            Holder.SetActive(true);
            World.Frame();
            return this;
        }

        public bool Usable(int row) => Items[row].GetComponent(Kind.Part)!.Enabled;

        /// <summary>
        /// Open and Locked are not opposites: a row whose cover is gone but whose part is still off
        /// is neither. Tests therefore assert the one they mean instead of negating the other.
        /// </summary>
        public bool Open(int row) => Usable(row) && !Covers[row].ActiveSelf;

        public bool Locked(int row) => !Usable(row) && Covers[row].ActiveSelf;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void FreshInstall_EveryRowShowsItsCover_AndItsUsablePartIsOff(Kind kind)
    {
        var f = new ListFixture(new ShellWorld(), kind).Enable();

        Assert.All(Enumerable.Range(0, kind.Rows), i => Assert.True(f.Locked(i), "row " + i));
        Assert.Empty(f.World.Faults);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AWatchedAd_OpensTheLastRowAskedFor_AtOnceAndAfterARestart(Kind kind)
    {
        // The last row is used so that all the rows before it can be checked as still locked; for
        // cakes that is row 3, with rows 0 to 2 untouched.
        int row = kind.Rows - 1;
        var w = new ShellWorld();
        var f = new ListFixture(w, kind).Enable();

        f.Request(row);
        w.WatchAd();

        Assert.Equal(5, w.Settings.GetInt("key" + row));
        Assert.True(f.Open(row));
        Assert.All(Enumerable.Range(0, row), i => Assert.True(f.Locked(i), "row " + i));

        // A new world over the same settings plays the part of a restart, as only the stored flags
        // carry over.
        var again = new ListFixture(new ShellWorld(settings: w.Settings), kind).Enable();
        Assert.True(again.Open(row));
        Assert.True(again.Locked(0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(50)]
    [InlineData(-5)]
    public void AnyFlagButFive_ShowsTheItemLocked(int stored)
    {
        var w = new ShellWorld();
        w.Settings.SetInt("key1", stored);
        // Row 2 holds the real unlock value as a control, so the test cannot pass by everything
        // staying locked.
        w.Settings.SetInt("key2", 5);
        var f = new ListFixture(w, IceCreams).Enable();

        Assert.True(f.Locked(1));
        Assert.True(f.Open(2));
    }

    [Fact]
    public void ASpoonOpenedByAReward_TakesTouchesAtOnce()
    {
        var w = new ShellWorld();
        var f = new ListFixture(w, Spoons).Enable();
        // The collider is fetched before the reward, so the same instance must change state,
        // without a reload or another enable.
        var collider = f.Items[1].GetComponent<BoxCollider>()!;
        Assert.False(collider.IsActiveAndEnabled);

        f.Request(1);
        w.WatchAd();

        Assert.True(collider.IsActiveAndEnabled);
    }

    [Fact]
    public void RequestsWhileNoAdIsReady_OpenNothing_AndOnlyTheRowOfTheRequestThatCompletesOpens()
    {
        // The first load takes 5 s, so the first two taps find nothing to show.
        var w = new ShellWorld(ShellWorld.Ads with { LoadLatencySeconds = 5f });
        var f = new ListFixture(w, IceCreams).Enable();

        f.Request(2);
        f.Request(5);
        Assert.Null(w.Service.ShowingFormat);
        // The second tap has replaced row 2 as the recorded row even though no ad was shown.
        Assert.Equal(5, f.MyId());
        // After these 5 seconds the first load has finished, so the next request finds an ad.
        w.Seconds(5);
        f.Request(5);
        w.WatchAd();

        Assert.True(f.Open(5));
        Assert.True(f.Locked(2));
        // Row 2 was asked for but never paid, so its flag reads as the default 0.
        Assert.Equal(0, w.Settings.GetInt("key2"));
    }

    /// <summary>
    /// Three ways to earn nothing: no ad is offered, the first three rewarded loads fail, or the ad
    /// loads but its first showing fails. The text is used as the message when the lock check
    /// fails.
    /// </summary>
    public static readonly TheoryData<string, AdSettings> AdsThatPayNothing = new()
    {
        { "no fill", ShellWorld.Ads with { FillRate = 0.0 } },
        { "load fails", ShellWorld.Ads with { LoadOutcomes = new Dictionary<AdFormat, IReadOnlyList<bool>> { [AdFormat.Rewarded] = [false, false, false] } } },
        { "display fails", ShellWorld.Ads with { FailNextShows = new Dictionary<AdFormat, int> { [AdFormat.Rewarded] = 1 } } },
    };

    [Theory]
    [MemberData(nameof(AdsThatPayNothing))]
    public void AnAdThatFailsOrIsNotFilled_LeavesTheItemLocked_WithNothingReported(string why, AdSettings ads)
    {
        var w = new ShellWorld(ads);
        var f = new ListFixture(w, Cakes).Enable();
        // Start-up may already have written to the game log, so only lines added after this point
        // count as a report.
        int gameLines = w.GameLines.Count;

        f.Request(3);
        w.Seconds(12);

        Assert.True(f.Locked(3), why);
        Assert.Equal(0, w.Settings.GetInt("key3"));
        Assert.Equal(gameLines, w.GameLines.Count);
        Assert.Empty(w.Faults);
    }

    [Fact]
    public void AnAdClosedBeforeItsReward_LeavesTheItemLocked_AndTheChildMayTapAgain()
    {
        var w = new ShellWorld();
        var f = new ListFixture(w, Toppings).Enable();

        f.Request(4);
        w.SkipAd();
        Assert.True(f.Locked(4));

        w.Seconds(1);
        f.Request(4);
        w.WatchAd();
        Assert.True(f.Open(4));
    }

    [Fact]
    public void ManyTapsWhileTheAdShows_GiveOneAd_AndOneUnlock()
    {
        var w = new ShellWorld();
        var f = new ListFixture(w, Cakes).Enable();
        // Five requests, one frame apart, so the later ones arrive while the first ad is already
        // up.
        for (int i = 0; i < 5; i++)
        {
            f.Request(1);
            w.Frame();
        }

        w.WatchAd();
        w.Seconds(2);

        // The engine log has one such line per rewarded ad shown, so a single match means the
        // extra taps neither opened nor queued another, even two seconds after the first ended.
        Assert.Single(w.Engine.EngineLog.Memory.Lines, l => l.StartsWith("ads: showing rewarded", StringComparison.Ordinal));
        Assert.True(f.Open(1));
        // Filtering the row numbers by Open must leave just row 1, which also rules out a
        // neighbour being opened.
        Assert.Equal([1], Enumerable.Range(0, 4).Where(f.Open));
    }

    [Fact]
    public void ARewardAfterTheSceneWasLeft_StoresTheFlag_AndTouchesNothingThatIsGone()
    {
        var w = new ShellWorld();
        var f = new ListFixture(w, Cakes).Enable();
        f.Request(2);
        w.Engine.Scenes.Load("Scene1");
        w.Frame();
        // Confirms that the covers are really gone while the ad is still up; otherwise the reward
        // would not be tested against destroyed objects.
        Assert.True(f.Covers[2].IsDestroyed);

        w.WatchAd();

        Assert.Equal("Scene1", w.SceneName);
        // The flag is still written after the scene change, so the cake will be open when its list
        // is next enabled.
        Assert.Equal(5, w.Settings.GetInt("key2"));
        Assert.Empty(w.Faults);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void WithoutAManager_ARequestRecordsTheRow_AndDoesNothingElse(Kind kind)
    {
        var w = new ShellWorld(withManager: false);
        var f = new ListFixture(w, kind).Enable();

        f.Request(1);
        w.Seconds(1);

        Assert.Equal(1, f.MyId());
        Assert.True(f.Locked(1));
        // No setting of any kind may be written, not just the flag of the requested row.
        Assert.Empty(w.Settings.Values);
    }

    [Fact]
    public void AFlagWrittenElsewhere_ShowsOnTheNextEnable()
    {
        var w = new ShellWorld();
        var f = new ListFixture(w, Toppings).Enable();
        Assert.True(f.Locked(6));

        w.Settings.SetInt("key6", 5);
        // The holder goes off first so that Enable switches it on anew, which is when the changed
        // flag is read.
        f.Holder.SetActive(false);
        f.Enable();

        Assert.True(f.Open(6));
    }

    [Fact]
    public void AListShorterThanItsUsedRows_IsOneLoggedFault_AfterTheRowsItHolds()
    {
        var w = new ShellWorld();
        // The component works on seven ice creams, but this list ends after row 4.
        var f = new ListFixture(w, IceCreams with { Rows = 5 }).Enable();

        // Row 4 is the last one present, so its locked state shows that the rows before the gap
        // were handled before the fault.
        Assert.True(f.Locked(4));
        Assert.Single(w.Faults);
    }
}
