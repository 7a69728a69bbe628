/*
 * Tests which cake decorations disappear as the cake is eaten. Each test builds its scene inside
 * the Load callback, which also fills the decoration fields, so these are null until Load has run.
 * Taps are given in world positions, a frame is run after each one, and the result is read from
 * the decorations' sprite renderers and the world's fault list.
 */
using System.Numerics;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Game.Tests.Dessert;

/// <summary>Decorations of the served cake go with the bite they stand in, tapped as a child taps.</summary>
[Collection(KitState.Name)]
public class CakeBitesTests
{
    private readonly DessertWorld w = new();
    private SceneObject candle = null!, berry = null!, bare = null!;

    /// <summary>Three spots in a row two units apart; a candle nearest the left one, a berry nearest the right.</summary>
    private void Cake()
    {
        var crumbs = w.Obj("Crumbs");
        crumbs.AddComponent<ParticleEffect>();
        var sound = w.Obj("Sound");
        sound.AddComponent<AudioSource>();
        var hand = w.Picture("Hand");
        var done = w.Picture("Done", active: false);
        var bites = w.Obj("Bites");
        for (int i = 0; i < 3; i++)
        {
            // The centres fall at x = -2, 0 and 2. With boxes 1.8 wide, a gap of 0.2 lies between
            // neighbours, so each tap below hits one spot.
            var spot = w.Obj("Spot" + i, bites, at: new Vector3(-2f + 2f * i, 0f, 0f));
            spot.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.8f, 0f);
            var mask = w.Obj("Bite", spot);
            mask.AddComponent<SpriteMask>().Enabled = false;
            spot.AddComponent<EattingScene>().listofthings = [mask, crumbs, sound, hand, sound, done, done, sound];
        }
        candle = w.Picture("Candle", DessertWorld.Sprite("candle"));
        candle.Transform.LocalPosition = new Vector3(-2.4f, 0.8f, 0f);
        berry = w.Picture("Berry", DessertWorld.Sprite("berry"));
        // At x = 1.3 the berry is 0.7 from the right centre and 1.3 from the middle one, just
        // inside the right box, which starts at 1.1.
        berry.Transform.LocalPosition = new Vector3(1.3f, -0.5f, 0f);
        // A place the decorating step left empty.
        bare = w.Picture("Bare");
        var takes = w.Obj("Logic").AddComponent<CakeBites>();
        takes.bites = bites;
        takes.listofdeco = [candle, berry, bare];
    }

    /// <summary>
    /// Reads the renderer's Enabled flag, not whether the object is active.
    /// </summary>
    private static bool Shown(SceneObject o) => o.GetComponent<SpriteRenderer>()!.Enabled;

    [Fact]
    public void ABite_TakesOnlyTheDecorationsStandingInIt()
    {
        w.Load(Cake);
        w.Frame();

        w.Tap(0f, 0f);
        w.Frame();
        // The middle box ends at x = 0.9, short of the berry, so this bite takes nothing.
        Assert.Equal((true, true), (Shown(candle), Shown(berry)));

        w.Tap(2f, 0f);
        w.Frame();
        Assert.Equal((true, false), (Shown(candle), Shown(berry)));

        w.Tap(-2f, 0f);
        w.Frame();
        Assert.Equal((false, false), (Shown(candle), Shown(berry)));
        Assert.Equal(3, EattingScene.count);
        Assert.Empty(w.Faults);
    }

    [Fact]
    public void WithoutBiteSpots_NothingIsTakenAndNothingFails()
    {
        w.Load(() =>
        {
            candle = w.Picture("Candle", DessertWorld.Sprite("candle"));
            // The bites field stays unset here while a decoration is still listed.
            w.Obj("Logic").AddComponent<CakeBites>().listofdeco = [candle];
        });
        w.Frame();
        w.Frame();

        Assert.True(Shown(candle));
        Assert.Empty(w.Faults);
    }
}
