/*
 * Taps a row of cake spots through the engine's pointer and checks what a bite does to the shared
 * props, the log and the static EattingScene.count. Each test first passes Table to
 * DessertWorld.Load, which builds the scene and sets the camera that Bite needs to turn a spot's
 * index into a tap. The fields point into the scene built last, because Table refills them on
 * every load.
 */
using System.Numerics;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Game.Tests.Dessert;

/// <summary>Eating the served cake: bite spots tapped through the engine's pointer, as a child taps them.</summary>
[Collection(KitState.Name)]
public class EattingSceneTests
{
    /// <summary>
    /// One spot more than the 35 bites that bring the celebration, so a bite after it can be tested
    /// too.
    /// </summary>
    private const int Spots = 36;

    private readonly DessertWorld w = new();
    private readonly List<EattingScene> spots = [];
    private SceneObject crumbs = null!, crunch = null!, munch = null!, hand = null!, balloons = null!, home = null!, cheer = null!;

    /// <summary>Thirty-six spots in a row one unit apart from x = -18, each with its own bite mask.</summary>
    private void Table()
    {
        // Table runs again when "Again" is loaded; without this, spots[4] would still be a
        // component of the earlier scene.
        spots.Clear();
        crumbs = w.Obj("Crumbs");
        crumbs.AddComponent<ParticleEffect>();
        crunch = w.Obj("Crunch");
        crunch.AddComponent<AudioSource>();
        munch = w.Obj("Munch");
        munch.AddComponent<AudioSource>();
        hand = w.Picture("Hand");
        balloons = w.Picture("Balloons", active: false);
        home = w.Picture("Home", active: false);
        cheer = w.Obj("Cheer");
        cheer.AddComponent<AudioSource>();
        for (int i = 0; i < Spots; i++)
        {
            var spot = w.Obj("Spot" + i, at: new Vector3(-18f + i, 0f, 0f));
            // Boxes 0.9 wide and one unit apart leave gaps of 0.1, so a tap less than 0.45 from a
            // centre lands on that spot alone.
            spot.AddComponent<BoxCollider>().size = new Vector3(0.9f, 0.9f, 0f);
            var mask = w.Obj("Bite", spot);
            mask.AddComponent<SpriteMask>().Enabled = false;
            var bite = spot.AddComponent<EattingScene>();
            // Entry 0 must stay the spot's own mask, which the tests read by index. The other
            // seven objects are shared by all spots, so their play counts add up.
            bite.listofthings = [mask, crumbs, crunch, hand, munch, balloons, home, cheer];
            spots.Add(bite);
        }
    }

    private void Bite(int spot, float dx = 0f, float dy = 0f) => w.Tap(-18f + spot + dx, dy);

    private static int Plays(SceneObject o) => o.GetComponent<AudioSource>()!.PlayCount;

    [Fact]
    public void ABite_MovesTheCrumbsToTheFinger_PlaysThem_OpensTheSpotsMask_AndSoundsBothBites()
    {
        w.Load(Table);

        Bite(4, 0.3f, -0.2f);

        var at = crumbs.Transform.LocalPosition;
        // Spot 4 stands at -18 + 4 = -14 and the tap adds 0.3, giving -13.7.
        Assert.True(Vector3.Distance(new Vector3(-13.7f, -0.2f, 0f), at) < 1e-3f, $"crumbs at {at}");
        Assert.Equal(1, crumbs.GetComponent<ParticleEffect>()!.PlayCount);
        Assert.True(spots[4].listofthings[0].GetComponent<SpriteMask>()!.Enabled);
        Assert.False(spots[5].listofthings[0].GetComponent<SpriteMask>()!.Enabled);
        Assert.Equal((1, 1), (Plays(crunch), Plays(munch)));
        Assert.False(hand.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(spots[4].GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(["Count=1", "in sprite"], w.GameLines);
        Assert.Empty(w.Faults);
    }

    [Fact]
    public void ASpotBittenOnce_TakesNoSecondTap_SoTheCountRisesByOnePerSpot()
    {
        w.Load(Table);

        Bite(7);
        // The first bite left the spot's collider off, so the repeated taps find nothing there.
        Bite(7);
        Bite(7, 0.2f);
        Assert.Equal(1, EattingScene.count);
        Assert.Equal(1, Plays(crunch));
        Bite(8);
        Assert.Equal(2, EattingScene.count);
    }

    [Fact]
    public void The35thBite_BringsTheCelebration_NotThe34th_AndEveryLaterBiteCheersAgain()
    {
        w.Load(Table);

        for (int i = 0; i < 34; i++)
        {
            Bite(i);
        }
        Assert.Equal(34, EattingScene.count);
        Assert.False(balloons.ActiveSelf);
        Assert.False(home.ActiveSelf);
        Assert.Equal(0, Plays(cheer));

        Bite(34);
        Assert.True(balloons.ActiveSelf);
        Assert.True(home.ActiveSelf);
        Assert.Equal(1, Plays(cheer));

        balloons.SetActive(false);
        Bite(35);
        Assert.True(balloons.ActiveSelf);
        Assert.Equal(2, Plays(cheer));
        // A bite logs its count and then "in sprite", which puts the count second from the end.
        Assert.Equal("Count=36", w.GameLines[^2]);
    }

    [Fact]
    public void ASecondVisit_CountsFromZeroAgain()
    {
        w.Load(Table);
        // 30 bites here and 5 after the reload make 35, so a count carried over would bring out
        // the balloons.
        for (int i = 0; i < 30; i++)
        {
            Bite(i);
        }

        Assert.True(w.Engine.Scenes.LoadNow("Again"));
        w.Frame();
        Assert.Equal(0, EattingScene.count);
        for (int i = 0; i < 5; i++)
        {
            Bite(i);
        }
        Assert.Equal(5, EattingScene.count);
        Assert.False(balloons.ActiveSelf);
    }
}
