using System.Numerics;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Feel;

/// <summary>
/// What the idle hint points at: something the child can use now, never a decoration. First what a hand
/// the scene shows itself points at (a collider that takes presses, or a canvas button that answers),
/// since that is the designer's own "touch here"; else the first pulsing thing that is usable; else
/// nothing, and the idle hint stays away. Walks the scene, so it is asked once in a while, not per frame.
/// </summary>
internal sealed class HintTarget(Engine engine)
{
    // How far beyond a hand's fingertip (in its pointing direction) what it points at may begin. Spans
    // over constant data: static arrays would be made on the first quiet, in the middle of still frames.
    private static ReadOnlySpan<float> WorldReach => [0f, 0.25f, 0.5f];
    private static ReadOnlySpan<float> CanvasReach => [0f, 25f, 50f];

    // One delegate for the engine's life: asking once a cycle allocates nothing.
    private readonly Func<SceneObject, bool> usable = Usable;

    public SceneObject? Pick(string handSprite)
    {
        var roots = engine.Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (UnderHand(engine, roots[i], handSprite, Vector2.Zero) is { } pointed)
            {
                return pointed;
            }
        }
        return engine.GetSystem<TweenSystem>()?.FirstPulsing(usable);
    }

    /// <summary>True when a press there would be taken: a live collider on it or above it, or an answering canvas button.</summary>
    public static bool Usable(SceneObject o)
    {
        if (o.GetComponent<Button>() is { } button)
        {
            return button.interactable && button.IsActiveAndEnabled;
        }
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.Owner.GetComponent<BoxCollider>() is { } box)
            {
                return box.IsActiveAndEnabled;
            }
        }
        return false;
    }

    /// <summary>True for a picture of the scene's own pointing hand that is showing now.</summary>
    public static bool IsHand(Sprite? sprite, string handSprite) =>
        sprite != null && string.Equals(sprite.Id, handSprite, StringComparison.Ordinal);

    private static SceneObject? UnderHand(Engine engine, SceneObject obj, string handSprite, Vector2 shift)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return null;
        }
        var childShift = shift;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is UIElement ui && !c.IsDestroyed)
            {
                childShift += ui.childShift;
            }
            if (!c.IsActiveAndEnabled || c.IsDestroyed)
            {
                continue;
            }
            var found = c switch
            {
                SpriteRenderer r when IsHand(r.sprite, handSprite) => WorldPointed(engine, r),
                Image image when IsHand(image.sprite, handSprite) => CanvasPointed(engine, image, shift),
                _ => null,
            };
            if (found != null)
            {
                return found;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (UnderHand(engine, children[i].Owner, handSprite, childShift) is { } pointed)
            {
                return pointed;
            }
        }
        return null;
    }

    // The hand's pivot is its fingertip; it points along its own up direction.
    private static SceneObject? WorldPointed(Engine engine, SpriteRenderer hand)
    {
        var m = hand.Transform.LocalToWorld;
        var tip = new Vector2(m.M41, m.M42);
        var up = new Vector2(m.M21, m.M22);
        up = up.LengthSquared() > 1e-8f ? Vector2.Normalize(up) : Vector2.UnitY;
        var colliders = engine.Shared<ColliderSet>();
        var camera = Camera.Main(engine);
        var ui = engine.GetSystem<UISystem>();
        for (int i = 0; i < WorldReach.Length; i++)
        {
            var at = tip + up * WorldReach[i];
            if (colliders.Pick(at, engine.Project) is { } box && !ReferenceEquals(box.Owner, hand.Owner))
            {
                return box.Owner;
            }
            // A hand in the world may point at a canvas button beside it.
            if (camera != null && ui?.ButtonAt(camera.WorldToReference(new Vector3(at, 0f))) is { interactable: true } button)
            {
                return button.Owner;
            }
        }
        return null;
    }

    private static SceneObject? CanvasPointed(Engine engine, Image hand, Vector2 shift)
    {
        if (hand.sprite is not { } sprite || engine.GetSystem<UISystem>() is not { } ui)
        {
            return null;
        }
        var canvas = new Vector2(engine.Project.ReferenceWidth, engine.Project.ReferenceHeight);
        var rect = UiLayout.Rect(hand, canvas, shift);
        // Canvas y runs down; the hand stands upright, its fingertip near its top.
        var tip = new Vector2(rect.X + sprite.Pivot.X * rect.Z, rect.Y + (1f - sprite.Pivot.Y) * rect.W);
        for (int i = 0; i < CanvasReach.Length; i++)
        {
            float reach = CanvasReach[i];
            if (ui.ButtonAt(tip - new Vector2(0f, reach)) is { interactable: true } button && !ReferenceEquals(button.Owner, hand.Owner))
            {
                return button.Owner;
            }
        }
        return null;
    }
}
