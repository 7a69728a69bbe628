/*
 * Builds one scene that uses sprites, triggers, tweens, particles, audio, an animator and UI
 * together, and checks that running it allocates no managed memory once warmed up. The Busy
 * component is dragged by a moving pointer and counts its updates, drags and events, which proves
 * that work went on while memory was measured. The test runs a warm-up and a measured stretch
 * twice: first with the pointer holding the box, then with it holding the button.
 */
using System.Numerics;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Input;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Tests.Scenes;

public class SteadyStateTests
{
    /// <summary>What a game component does every frame: follows the held pointer, counts, takes animation events.</summary>
    private sealed class Busy : Component, IContactReceiver
    {
        public int updates;
        public int events;
        public int drags;

        protected internal override void Update() => updates++;

        protected internal override void OnPointerDrag()
        {
            drags++;
            var p = Engine.System<PointerSystem>().WorldPoint(Engine)!.Value;
            Transform.Position = new Vector3(p.X, p.Y, 0);
        }

        public void OnContact(BoxCollider other) => events++;

        /// <summary>
        /// Integer division, so an argument of 0 or 1 adds nothing to the count.
        /// </summary>
        public void Ev(int n) => events += n / 2;
    }

    [Fact]
    public void BusyScene_AllocatesNothingPerFrame_AfterWarmUp()
    {
        var rig = new EngineRig();
        var e = rig.Engine;
        rig.AddCamera();
        var sprite = new Sprite("dot", 64, 64, new Vector2(0.5f, 0.5f));
        // A ten by ten grid with x and y from -5 to 4. Every tenth dot is the one at x = -5, so
        // the triggers form the left column, which the pointer reaches at the end of its swing.
        for (int i = 0; i < 100; i++)
        {
            var o = e.CreateObject("s" + i);
            o.Transform.LocalPosition = new Vector3(i % 10 - 5, i / 10 - 5, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingOrder = i % 3;
            if (i % 10 == 0)
            {
                EngineRig.Collider(o, 0.5f, trigger: true);
            }
        }
        var held = e.CreateObject("held");
        EngineRig.Collider(held);
        held.AddComponent<SpriteRenderer>().sprite = sprite;
        var busy = new Busy();
        held.Attach(busy);
        held.Attach(new Animator { controller = "beat" });
        var spinner = e.CreateObject("spinner");
        // Both tweens repeat, so they are still working in the measured frames; one that had ended
        // would no longer show its cost.
        rig.Tweens.Rotate(spinner, new AxisTarget(null, null, 360f), new TweenOptions(1f, Loop: LoopType.loop));
        rig.Tweens.Move(spinner, AxisTarget.XY(3, 3), new TweenOptions(0.7f, Ease: EaseType.easeInOutSine, Loop: LoopType.pingPong));
        var fx = e.CreateObject("fx").AddComponent<ParticleEffect>();
        fx.preset = "stream";
        fx.Play();
        var tune = e.CreateObject("tune").AddComponent<AudioSource>();
        tune.loop = true;
        tune.Play();
        var canvas = e.CreateObject("canvas");
        EngineRig.Button(canvas, held, nameof(Busy), nameof(Busy.Ev));
        canvas.AddComponent<Image>().FillAmount = 0.5f;
        canvas.AddComponent<Text>().text = "3";
        rig.Pointer.Position = rig.ScreenOf(Vector2.Zero);
        rig.Pointer.IsDown = true;

        // Warm-up: the pointer has pressed, the drag sweeps the held box across the triggers, every pool has grown.
        void Frames(int n, int from)
        {
            // k runs on from call to call (0 to 299, then 300 to 899), so the pointer's path does
            // not jump when measuring starts.
            for (int k = from; k < from + n; k++)
            {
                rig.Pointer.Position = rig.ScreenOf(new Vector2(MathF.Sin(k * 0.05f) * 5f, MathF.Sin(k * 0.03f) * 4f));
                rig.World.Frame();
            }
        }
        Frames(300, 0);
        int updates = busy.updates, drags = busy.drags, events = busy.events;
        // Counts the allocations of this thread only. The asserts allocate too, so they wait until
        // the second reading is taken.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600, 300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // These checks show that the scene was really at work; without them, zero bytes could also
        // mean that nothing ran.
        Assert.Same(held, rig.Pointer.Pressed);
        Assert.Equal(updates + 600, busy.updates);
        Assert.Equal(drags + 600, busy.drags);
        Assert.True(busy.events > events + 50, $"animation events and contacts should keep coming ({busy.events - events})");
        Assert.True(fx.LiveCount > 0);
        Assert.Equal(2, rig.Tweens.CountOf(spinner));
        // The 100 dots and the held box alone make 101 sprites.
        Assert.True(rig.Render.DrawList.WorldCount > 100);
        Assert.Equal(0, allocated);

        // The same scene with the press held on the button instead.
        rig.Release();
        rig.Pointer.Position = EngineRig.ButtonCentre;
        rig.Pointer.IsDown = true;
        // Pressing the button takes paths that the drag did not, so they get a warm-up of their
        // own before measuring.
        rig.World.Frames(60);
        before = GC.GetAllocatedBytesForCurrentThread();
        rig.World.Frames(300);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(rig.Pointer.UiHeld);
        Assert.True(canvas.GetComponent<Button>()!.IsHeld);
        Assert.Equal(0, allocated);
    }
}
