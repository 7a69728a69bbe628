/*
 * Builds small scenes in a ShellWorld and compares what CanvasMotion, LockBurst and FillChime
 * leave behind with values worked out by hand. Lock puts a cover together with its particle effect
 * and fanfare, and MainSelectionLikeCover sets the cover's first state during the frame that Load
 * runs. Sounds and bursts are judged by their PlayCount. LockBurst answers at once when its cover
 * is hidden, whereas the bar and motion checks need frames to pass after a change.
 */
using System.Numerics;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Shell;

/// <summary>The scene helpers of the way in: canvas motion, the padlock's burst and the loading bar's tones.</summary>
[Collection(KitState.Name)]
public class ShellHelpersTests
{
    [Fact]
    public void CanvasMotion_OffsetsAndSizesEveryElementOfItsObject_FromTheObjectsWorldPlace()
    {
        var w = new ShellWorld();
        SceneObject parent = null!, obj = null!;
        w.Load(() =>
        {
            parent = w.Obj("Carousel");
            parent.Transform.LocalPosition = new Vector3(-50, 0, 0);
            obj = w.Obj("Cake", parent);
            obj.Transform.LocalPosition = new Vector3(1653, 20, 0);
            obj.Transform.LocalScale = new Vector3(4, 3, 1);
            var img = obj.AddComponent<Image>();
            // This position, set before the scene runs, becomes the image's offset from the
            // object; the button has none and so marks the object's own place.
            img.position = new Vector2(10, 5);
            obj.AddComponent<Button>();
            obj.AddComponent<CanvasMotion>();
        });
        var image = obj.GetComponent<Image>()!;
        var button = obj.GetComponent<Button>()!;

        // y up in the world is y down on the canvas.
        Assert.Equal(new Vector2(1613, -15), image.position);
        // The size follows the object's scale at 100 canvas units for each unit: 4 by 3 becomes
        // 400 by 300.
        Assert.Equal(new Vector2(400, 300), image.size);
        Assert.Equal(new Vector2(1603, -20), button.position);

        // The move is local, so x = 50 under a parent at -50 ends at 0 in the world; the null
        // leaves y alone. The image keeps its offset and ends at 10.
        w.Tweens.Move(obj, new AxisTarget(50, null), new TweenOptions(0.4f, Local: true));
        w.Seconds(0.5);

        Assert.Equal(new Vector2(0, -20), button.position);
        Assert.Equal(new Vector2(10, -15), image.position);
    }

    private sealed class Lock
    {
        public SceneObject Cover = null!;
        public ParticleEffect Burst = null!;
        public AudioSource Fanfare = null!;

        public Lock(ShellWorld w, bool coverShown = true)
        {
            w.Load(() =>
            {
                Burst = w.Obj("Burst").AddComponent<ParticleEffect>();
                Fanfare = w.Obj("Fanfare").AddComponent<AudioSource>();
                Cover = w.Obj("Cover");
                var b = Cover.AddComponent<LockBurst>();
                (b.key, b.burst, b.fanfare) = ("cake3", Burst, Fanfare);
                // The cover is assigned after AddComponent, and OnEnable dereferences it, so this
                // relies on OnEnable running only after the build callback has finished.
                var s = w.Obj("Selection").AddComponent<MainSelectionLikeCover>();
                s.cover = Cover;
                s.shown = coverShown;
            });
        }

        /// <summary>
        /// The sum is 0 only if neither the particles nor the fanfare played.
        /// </summary>
        public int Bursts => Burst.PlayCount + Fanfare.PlayCount;
    }

    /// <summary>Shows or hides the cover on enable, in the same frame as the cover's own enable, as the selections do.</summary>
    private sealed class MainSelectionLikeCover : Component
    {
        public SceneObject? cover;
        public bool shown;

        protected override void OnEnable() => cover!.SetActive(shown);
    }

    [Fact]
    public void ACoverTakenAwayByAReward_Bursts_Once()
    {
        var w = new ShellWorld();
        var l = new Lock(w);
        w.Frame();

        // The flag has to be stored before the cover is hidden, since a cover hidden while its key
        // is still locked stays quiet. The second hiding, with the flag still at 5, must not burst
        // again.
        w.Settings.SetInt("cake3", 5);
        l.Cover.SetActive(false);
        l.Cover.SetActive(true);
        l.Cover.SetActive(false);

        Assert.Equal((1, 1), (l.Burst.PlayCount, l.Fanfare.PlayCount));
    }

    /// <summary>
    /// The words of each row also pick its branch through Contains, so rewording a row can change
    /// what it tests.
    /// </summary>
    [Theory]
    [InlineData("hidden at the start because it was unlocked before")]
    [InlineData("hidden while still locked")]
    [InlineData("gone with its scene")]
    public void ACoverHiddenForAnyOtherReason_StaysQuiet(string why)
    {
        var w = new ShellWorld();
        if (why.Contains("before", StringComparison.Ordinal))
        {
            w.Settings.SetInt("cake3", 5);
        }
        var l = new Lock(w, coverShown: !why.Contains("before", StringComparison.Ordinal));
        w.Frame();

        if (why.Contains("still locked", StringComparison.Ordinal))
        {
            l.Cover.SetActive(false);
        }
        else if (why.Contains("scene", StringComparison.Ordinal))
        {
            // With the flag at 5 the cover counts as unlocked, so its removal along with the scene
            // is the only thing left that can keep the burst from playing.
            w.Settings.SetInt("cake3", 5);
            w.Engine.Scenes.Load("Next");
            w.Frame();
        }

        Assert.Equal(0, l.Bursts);
        Assert.Empty(w.Faults);
    }

    [Fact]
    public void TheLoadingTones_RingOneByOneAtEachFifth_AndTheLastOnlyWhenFull()
    {
        var w = new ShellWorld();
        Image bar = null!;
        var tones = new List<AudioSource>();
        w.Load(() =>
        {
            bar = w.Obj("Bar").AddComponent<Image>();
            // The bar is empty before the frame that Load runs, so no tone has been reached when
            // the loop starts.
            bar.FillAmount = 0f;
            for (int i = 0; i < 5; i++)
            {
                tones.Add(w.Obj("Tone" + i).AddComponent<AudioSource>());
            }
            var chime = w.Obj("Chime").AddComponent<FillChime>();
            chime.bar = bar;
            chime.tones = tones;
        });

        var rungAt = new List<float>();
        // The steps fall below, on and past the fifths: 0.25 and 0.39 stay within a fifth already
        // rung, 0.41 is the first value past 0.4, 0.99 is not yet full, and the second 1 must not
        // ring again.
        foreach (float f in new[] { 0.1f, 0.2f, 0.25f, 0.39f, 0.41f, 0.6f, 0.8f, 0.99f, 1f, 1f })
        {
            bar.FillAmount = f;
            int before = tones.Sum(t => t.PlayCount);
            w.Frame();
            if (tones.Sum(t => t.PlayCount) > before)
            {
                rungAt.Add(f);
            }
        }

        Assert.Equal([0.2f, 0.41f, 0.6f, 0.8f, 1f], rungAt);
        // Five entries in rungAt and one play for each of the five tones together show that no
        // frame rang two tones at once.
        Assert.All(tones, t => Assert.Equal(1, t.PlayCount));
    }
}
