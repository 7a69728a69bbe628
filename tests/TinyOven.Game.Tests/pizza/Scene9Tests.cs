/*
 * Checks the eating step: which cuts are shown at the start, what a bite leaves behind, when the
 * way home appears, and how next and back treat the toppings. Scene8.value selects the cut pattern
 * and is read on the first frame, so a test sets it before Load. BiteAt taps the pizza and returns
 * the mark just placed. The bite count and the marks' drawing order outlive a scene, so a second
 * Load within a test continues from the first.
 */
using System.Numerics;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Game.Tests.Pizza;

[Collection(KitState.Name)]
public class Scene9Tests
{
    private readonly PizzaSceneWorld pizzaWorld = new();
    private Scene9 eating = null!;
    private SceneObject done = null!, crumbs = null!;
    private SpriteRenderer hint = null!;
    private AudioSource munch = null!, crunch = null!;

    private KitWorld World => pizzaWorld.Kit;

    /// <summary>
    /// Builds the scene with the given number of cut objects, optionally with a toppings container
    /// that outlives scene loads.
    /// </summary>
    private void Load(int cuts = 4, bool toppings = true)
    {
        World.Load(() =>
        {
            var pizzaObj = World.Obj("pizza", at: new Vector3(0.5f, -0.5f, 0f));
            pizzaObj.AddComponent<BoxCollider>().size = new Vector3(6f, 6f, 1f);
            eating = pizzaObj.AddComponent<Scene9>();
            for (int i = 0; i < cuts; i++)
            {
                eating.listofcutting.Add(World.Obj("cut" + i));
            }
            var mark = World.With<SpriteRenderer>("bite template");
            done = World.Obj("done");
            done.SetActive(false);
            munch = World.With<AudioSource>("munch");
            crunch = World.With<AudioSource>("crunch");
            crumbs = World.Obj("crumbs");
            crumbs.AddComponent<ParticleEffect>();
            hint = World.With<SpriteRenderer>("hint");
            // The order is part of the setup: bite template, finished object, the two sounds,
            // crumbs, hint. The component gets them only as list positions.
            eating.listofthings.AddRange([mark.Owner, done, munch.Owner, crunch.Owner, crumbs, hint.Owner]);
            World.Obj("maskObj");
            if (toppings)
            {
                World.Obj("fruiteObj");
            }
            World.Buttons(eating, "nxt_fun", "back_fun");
        });
        // Carried in from the topping scene.
        World.Engine.Find("fruiteObj")?.SurviveSceneLoads();
    }

    private SceneObject BiteAt(float x, float y)
    {
        World.Tap(eating, x, y);
        return eating.LastPlaced!;
    }

    /// <summary>
    /// Each row gives the choice, how many cuts are shown, and the log lines. Choices 1, 2 and 3
    /// show 1, 2 and 4 cuts; 0, 4 and -1 lie outside that range and show none, without a pattern
    /// line.
    /// </summary>
    public static TheoryData<int, int, string[]> Choices => new()
    {
        { 1, 1, ["Scene9", "list 5", "in List0"] },
        { 2, 2, ["Scene9", "list 5", "in List1"] },
        { 3, 4, ["Scene9", "list 5", "in List2"] },
        { 0, 0, ["Scene9", "list 5"] },
        { 4, 0, ["Scene9", "list 5"] },
        { -1, 0, ["Scene9", "list 5"] },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void FirstFrame_ShowsTheCutsOfTheChosenPattern(int choice, int shown, string[] lines)
    {
        Scene8.value = choice;

        // Five cuts are one more than the largest pattern uses, so choice 3 must leave the last
        // one hidden.
        Load(cuts: 5);

        // Cuts are shown from the front of the list: for choice 2 the expected flags are true,
        // true, false, false, false.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < shown), eating.listofcutting.Select(c => c.ActiveSelf));
        Assert.Equal(lines, World.GameLines);
        Assert.Same(eating, Scene9.instance);
    }

    [Fact]
    public void FirstFrame_WithNoCuts_OnlyLogsTheScene()
    {
        Scene8.value = 2;

        Load(cuts: 0);

        // With an empty list even a valid choice logs neither the list size nor a pattern.
        Assert.Equal(["Scene9"], World.GameLines);
    }

    [Fact]
    public void ABite_LeavesAMarkAtTheFinger_AboveTheLastOne_WithSoundAndCrumbsThere()
    {
        Load();

        var first = BiteAt(1f, 0.5f);
        var second = BiteAt(-1f, -1f);

        Assert.Equal(["value=1", "value=2"], World.GameLines.Where(l => l.StartsWith("value=", StringComparison.Ordinal)));
        Assert.Equal("maskObj", second.Transform.Parent!.Owner.Name);
        // Each mark is drawn one above the last, starting at 11, so a later bite covers an earlier
        // one.
        Assert.Equal([11, 12], new[] { first, second }.Select(m => m.GetComponent<SpriteRenderer>()!.sortingOrder));
        Assert.True(Vector3.Distance(new Vector3(-1f, -1f, 0f), second.Transform.Position) < 1e-3f, $"at {second.Transform.Position}");
        // The crumbs object is moved to the bite, so its position must match the newest mark and
        // not the first.
        Assert.True(Vector3.Distance(second.Transform.Position, crumbs.Transform.Position) < 1e-4f);
        Assert.Equal(2, crumbs.GetComponent<ParticleEffect>()!.PlayCount);
        // Both sounds play on each bite: two bites give two plays of each.
        Assert.Equal((2, 2), (munch.PlayCount, crunch.PlayCount));
        Assert.False(hint.Enabled);
        Assert.False(done.ActiveSelf);
        Assert.Empty(World.Faults);
    }

    [Fact]
    public void TheFifteenthBite_ShowsTheWayHome_AndALaterVisitGoesOnCounting()
    {
        Load();
        // Fourteen bites stay one short of the fifteen that show the finished object.
        for (int i = 0; i < 14; i++)
        {
            BiteAt(0f, 0f);
        }
        Assert.False(done.ActiveSelf);
        BiteAt(0f, 0f);
        Assert.True(done.ActiveSelf);

        // The new scene starts with the finished object hidden again, but the count stays at 15.
        // One more bite makes 16, which is past the limit and shows it straight away.
        Load();
        Assert.False(done.ActiveSelf);
        var mark = BiteAt(0f, 0f);

        Assert.True(done.ActiveSelf);
        Assert.Equal(16, Scene9.value);
        // The first mark had order 11, so the sixteenth has 11 + 15 = 26.
        Assert.Equal(26, mark.GetComponent<SpriteRenderer>()!.sortingOrder);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Next_EatsTheToppingsWhenThereAreAny_AndGoesHomeOneSecondLater(bool toppings)
    {
        Load(toppings: toppings);

        World.Click(eating, "nxt_fun");
        World.Frames(59);
        Assert.Equal("Fixture", World.SceneName);
        World.Frame();

        Assert.Equal("MainSelection", World.SceneName);
        // The container was marked to survive loads, so its absence here means next removed it.
        Assert.Null(pizzaWorld.Survivor("fruiteObj"));
        Assert.Empty(World.Faults);
    }

    [Fact]
    public void Back_GoesToTheCutChoiceAtOnce_KeepingTheToppings()
    {
        Load();

        World.Click(eating, "back_fun");
        World.Frame();

        Assert.Equal("Scene08", World.SceneName);
        // Unlike next, back leaves the toppings alone, so they are still there when the player
        // chooses a cut again.
        Assert.NotNull(pizzaWorld.Survivor("fruiteObj"));
    }
}
