using System.Numerics;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Input;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;

namespace TinyOven.Platform.Feel;

/// <summary>
/// Makes every touch answer, in every scene, without touching what the game's components do: it only
/// watches the pointer and tells the draw list how to draw. Four rules:
///  - a press that nothing takes (a wall, a trigger zone, an ingredient whose turn has not come, a button
///    that is switched off) plays the "nope" sound and gives the thing under the finger a short
///    squash-and-wiggle (a world object; the canvas does not wiggle);
///  - an object held by a component that follows drags is drawn a little bigger, over a shadow;
///  - an object that its release handlers put somewhere else (a drop beside the target sends it home)
///    is drawn flying there from where it was let go; its transform is already where the handlers put it;
///  - after some seconds without a touch, a hand shows on something the child can use now (what the
///    scene's own hand points at, else what pulses and can be used; <see cref="HintTarget"/>), and it
///    wiggles now and then. While it shows, the scene's own hands are not drawn, so there is one hand at
///    a time; on a canvas button it is drawn on the canvas, over the buttons.
/// All of it lives in the draw list (see <see cref="Adjust"/>): transforms, colliders and contacts
/// never see it, so a scene plays exactly as its components say. Runs after the pointer in BeforeUpdate.
/// </summary>
public sealed class PlayFeelSystem(PlayFeelSettings settings) : IFrameSystem
{
    private const float IdleCycleSeconds = 1.6f;

    private Scene? scene;
    private double lastTouch;
    private AudioSource? nope;
    private AudioSource? close;
    private SceneObject? wiggle;
    private double wiggleStart;
    private float wiggleAge;
    private SceneObject? glide;
    private Vector3 glideFrom;
    private double glideStart;
    private float glideSeconds;
    private SceneObject? idle;
    private double idleSince;
    private float idleTime;
    private double idlePicked = double.NegativeInfinity;
    private HintTarget? hintTarget;

    public PlayFeelSettings Settings { get; } = settings;

    /// <summary>Looks up the idle hint's sprite by id; without it the hint only wiggles.</summary>
    public Func<string, Sprite?>? SpriteLookup { get; set; }

    /// <summary>Taps that nothing took, since the start (each played the nope sound once).</summary>
    public int NopeCount { get; private set; }

    /// <summary>What the last unanswered tap wiggles while its wiggle lasts; null otherwise.</summary>
    public SceneObject? Wiggling { get; private set; }

    /// <summary>The object drawn lifted now (held by a component that follows drags).</summary>
    public SceneObject? Held { get; private set; }

    /// <summary>The object drawn in flight now, and how far from its transform it is drawn.</summary>
    public SceneObject? Gliding { get; private set; }

    public Vector3 GlideOffset { get; private set; }

    /// <summary>What the idle hint points at now; null while someone is playing.</summary>
    public SceneObject? IdleHint => idle;

    /// <summary>True while the idle hint's hand is drawn: the scene's own hands are left out meanwhile.</summary>
    public bool HidesSceneHands => idle is { IsDestroyed: false } && HandSprite != null;

    /// <summary>The hint's hand, which is also the sprite of the scene's own pointing hands; null when the content has none.</summary>
    public Sprite? HandSprite => SpriteLookup?.Invoke(Settings.HintSprite);

    /// <summary>True when some object is drawn other than its transform says.</summary>
    public bool Adjusting => Held != null || Wiggling != null || Gliding != null;

    public void BeforeUpdate(Engine engine)
    {
        double now = engine.Clock.Time;
        if (!ReferenceEquals(scene, engine.Scenes.Active))
        {
            scene = engine.Scenes.Active;
            lastTouch = now;
            wiggle = glide = idle = null;
            // Made here, not when the first quiet begins: a still frame allocates nothing.
            hintTarget ??= new HintTarget(engine);
        }
        var pointer = engine.GetSystem<PointerSystem>();
        if (pointer != null)
        {
            Watch(engine, pointer, now);
        }
        Held = pointer?.Pressed is { IsDestroyed: false } p && PointerSystem.AnyFollowsDrags(p) ? p : null;
        UpdateWiggle(now);
        UpdateGlide(now);
        UpdateIdle(engine, pointer, now);
    }

    private void Watch(Engine engine, PointerSystem pointer, double now)
    {
        if (pointer.PressBegan)
        {
            lastTouch = now;
            if (!pointer.PressAnswered)
            {
                Nope(engine, pointer);
            }
        }
        if (pointer.IsDown || pointer.Pressed != null)
        {
            lastTouch = now;
        }
        if (pointer.Released is { IsDestroyed: false } released)
        {
            var home = released.Transform.Position;
            float distance = Vector2.Distance(new Vector2(home.X, home.Y), new Vector2(pointer.ReleasedFrom.X, pointer.ReleasedFrom.Y));
            if (distance > 0.05f && Settings.GlideSeconds > 0f)
            {
                glide = released;
                glideFrom = pointer.ReleasedFrom - home;
                glideStart = now;
                // Short hops are quick; long ones take a little longer, never long enough to be in the way.
                glideSeconds = MathF.Min(Settings.GlideSeconds, 0.12f + 0.03f * distance);
            }
        }
    }

    /// <summary>A tap that something took but cannot act on now (a padlock whose ad cannot come): it says nope all the same.</summary>
    public void Refuse(Engine engine)
    {
        NopeCount++;
        PlayNope(engine);
    }

    private void Nope(Engine engine, PointerSystem pointer)
    {
        NopeCount++;
        PlayNope(engine);
        // A switched-off button says nope too, but the world behind it does not wiggle.
        var target = pointer.UiHeld ? null
            : pointer.Pressed ?? (pointer.WorldPoint(engine) is { } w ? SpritePick.At(engine, new Vector2(w.X, w.Y)) : null);
        if (target != null)
        {
            wiggle = target;
            wiggleStart = engine.Clock.Time;
        }
    }

    private void PlayNope(Engine engine) => PlayOwn(engine, ref nope, Settings.NopeSound);

    private static void PlayOwn(Engine engine, ref AudioSource? source, string clip)
    {
        if (source is null || source.IsDestroyed)
        {
            // One object for the whole run, kept through scene loads, so no scene has to carry the sound.
            var holder = engine.CreateObject("PlayFeel");
            holder.SurviveSceneLoads();
            source = holder.AddComponent<AudioSource>();
            source.clip = clip;
        }
        source.Play();
    }

    /// <summary>The player closed an ad card with its cross: that touch is answered with a sound, as every other is.</summary>
    public void CardClosed(Engine engine) => PlayOwn(engine, ref close, Settings.CloseSound);

    private void UpdateWiggle(double now)
    {
        wiggleAge = (float)(now - wiggleStart);
        Wiggling = wiggle is { IsDestroyed: false } && wiggleAge < Settings.WiggleSeconds ? wiggle : null;
        if (Wiggling is null)
        {
            wiggle = null;
        }
    }

    private void UpdateGlide(double now)
    {
        Gliding = null;
        GlideOffset = Vector3.Zero;
        if (glide is null)
        {
            return;
        }
        float t = glideSeconds <= 0f ? 1f : (float)((now - glideStart) / glideSeconds);
        if (t >= 1f || glide.IsDestroyed || ReferenceEquals(glide, Held))
        {
            glide = null;
            return;
        }
        float left = 1f - t;
        Gliding = glide;
        GlideOffset = glideFrom * (left * left * left); // ease-out cubic: fast away from the finger, soft landing
    }

    private void UpdateIdle(Engine engine, PointerSystem? pointer, double now)
    {
        if (now - lastTouch < Settings.IdleSeconds || pointer?.Pressed != null)
        {
            idle = null;
            idlePicked = double.NegativeInfinity;
            return;
        }
        // The choice walks the scene, so it is made when the quiet begins and again once a cycle, in case
        // what can be used has changed meanwhile (a timed step switched something on).
        if (now - idlePicked >= IdleCycleSeconds || idle is { IsDestroyed: true })
        {
            idlePicked = now;
            hintTarget ??= new HintTarget(engine);
            var target = hintTarget.Pick(Settings.HintSprite);
            if (!ReferenceEquals(target, idle))
            {
                idle = target;
                idleSince = now;
            }
        }
        if (idle is null)
        {
            return;
        }
        idleTime = (float)(now - idleSince);
        // Each cycle starts with a wiggle of the thing to touch, unless a tap is already wiggling something.
        if (idleTime % IdleCycleSeconds < engine.Clock.DeltaTime + 1e-4f && Wiggling is null)
        {
            wiggle = idle;
            wiggleStart = now;
            wiggleAge = 0f;
            Wiggling = idle;
        }
    }

    /// <summary>
    /// How to draw a sprite of <paramref name="owner"/>: <paramref name="world"/> is changed when the object
    /// or one above it is wiggling, held or gliding. A held one also gets a shadow, drawn with
    /// <paramref name="shadowWorld"/>. False (nothing changed) for everything else.
    /// </summary>
    public bool Adjust(SceneObject owner, ref Matrix4x4 world, out bool shadow, out Matrix4x4 shadowWorld)
    {
        shadow = false;
        shadowWorld = default;
        if (!Adjusting)
        {
            return false;
        }
        bool changed = false;
        for (var t = owner.Transform; t != null; t = t.Parent)
        {
            var o = t.Owner;
            if (ReferenceEquals(o, Wiggling))
            {
                world *= About(o, WiggleMatrix());
                changed = true;
            }
            if (ReferenceEquals(o, Held))
            {
                shadowWorld = world * Matrix4x4.CreateTranslation(Settings.ShadowOffset.X, Settings.ShadowOffset.Y, 0f);
                world *= About(o, Matrix4x4.CreateScale(Settings.HeldGrow, Settings.HeldGrow, 1f));
                shadow = true;
                changed = true;
            }
            if (ReferenceEquals(o, Gliding))
            {
                world *= Matrix4x4.CreateTranslation(GlideOffset);
                changed = true;
            }
        }
        return changed;
    }

    /// <summary>The shadow's colour for a sprite tinted <paramref name="tint"/>.</summary>
    public Mathx.Colour ShadowColour(Mathx.Colour tint) => new(0f, 0f, 0f, Settings.ShadowAlpha * tint.A);

    /// <summary>The idle hint's hand: its sprite and where it is drawn (kept inside the camera's view).</summary>
    public bool HintHand(Engine engine, out Sprite? sprite, out Matrix4x4 world)
    {
        sprite = null;
        world = default;
        if (idle is null || idle.IsDestroyed || idle.GetComponent<UI.UIElement>() != null
            || SpriteLookup?.Invoke(Settings.HintSprite) is not { } hand)
        {
            return false;
        }
        sprite = hand;
        const float Scale = 1.2f;
        float phase = idleTime % IdleCycleSeconds / IdleCycleSeconds;
        // Upside down above the object, so it is not mistaken for a hand the scene shows itself; the
        // fingertip lifts away and comes back down onto the top of the object twice a cycle: "tap here".
        float lift = 0.35f * MathF.Abs(MathF.Sin(phase * 2f * MathF.PI));
        float top = idle.GetComponent<Physics.BoxCollider>() is { } box ? box.WorldBox.Extent.Y * 0.6f : 0.5f;
        var tip = idle.Transform.Position + new Vector3(0f, top + lift, 0f);
        var size = hand.WorldSize * Scale;
        if (Camera.Main(engine) is { } cam)
        {
            var c = cam.Transform.Position;
            float hh = cam.orthographicSize, hw = cam.HalfWidth;
            // Keep the whole hand in view: turned over, it stands above its fingertip.
            float minX = c.X - hw + (1f - hand.Pivot.X) * size.X + 0.1f, maxX = c.X + hw - hand.Pivot.X * size.X - 0.1f;
            float maxY = c.Y + hh - hand.Pivot.Y * size.Y - 0.1f;
            tip.X = Math.Clamp(tip.X, minX, MathF.Max(minX, maxX));
            tip.Y = MathF.Min(tip.Y, maxY);
        }
        world = Matrix4x4.CreateScale(Scale, Scale, 1f) * Matrix4x4.CreateRotationZ(MathF.PI) * Matrix4x4.CreateTranslation(tip.X, tip.Y, tip.Z - 0.01f);
        return true;
    }

    /// <summary>
    /// The idle hint's hand on the canvas, when it points at a canvas button: upright under the button, its
    /// fingertip tapping the button's lower half twice a cycle; <paramref name="rect"/> is in reference
    /// pixels and kept inside the frame.
    /// </summary>
    public bool HintHandOnCanvas(Engine engine, out Sprite? sprite, out Vector4 rect)
    {
        sprite = null;
        rect = default;
        if (idle is null || idle.IsDestroyed || idle.GetComponent<UI.UIElement>() is not { } target
            || SpriteLookup?.Invoke(Settings.HintSprite) is not { } hand)
        {
            return false;
        }
        sprite = hand;
        var canvas = new Vector2(engine.Project.ReferenceWidth, engine.Project.ReferenceHeight);
        var box = UI.UiLayout.Rect(target, canvas, UI.UiLayout.ShiftAbove(target));
        float phase = idleTime % IdleCycleSeconds / IdleCycleSeconds;
        float lift = 30f * MathF.Abs(MathF.Sin(phase * 2f * MathF.PI));
        var size = new Vector2(hand.PixelWidth, hand.PixelHeight) * 1.2f;
        var tip = new Vector2(box.X + box.Z * 0.55f, box.Y + box.W * 0.7f + lift);
        float x = Math.Clamp(tip.X - hand.Pivot.X * size.X, 0f, MathF.Max(0f, canvas.X - size.X));
        float y = MathF.Min(tip.Y - (1f - hand.Pivot.Y) * size.Y, canvas.Y - size.Y);
        rect = new Vector4(x, y, size.X, size.Y);
        return true;
    }

    private Matrix4x4 WiggleMatrix()
    {
        float u = Math.Clamp(wiggleAge / Settings.WiggleSeconds, 0f, 1f);
        float decay = (1f - u) * (1f - u);
        float angle = Settings.WiggleDegrees * MathF.PI / 180f * MathF.Sin(u * 4f * MathF.PI) * decay;
        float squash = Settings.Squash * decay * MathF.Cos(u * 4f * MathF.PI);
        return Matrix4x4.CreateScale(1f + squash * 0.8f, 1f - squash, 1f) * Matrix4x4.CreateRotationZ(angle);
    }

    private static Matrix4x4 About(SceneObject o, Matrix4x4 m)
    {
        var p = o.Transform.Position;
        return Matrix4x4.CreateTranslation(-p) * m * Matrix4x4.CreateTranslation(p);
    }
}
