using System.Numerics;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;

/// <summary>
/// The one-operation walks over a designer list that both modes' kits run: first to last, nothing for
/// an empty list. Which list a step walks, and when, stays with the component.
/// </summary>
internal static class KitLists
{
    public static void Switch<T>(List<T> items, bool on) where T : Component
    {
        foreach (var item in items)
        {
            item.Enabled = on;
        }
    }

    public static void SetActive(List<SceneObject> objects, bool on)
    {
        foreach (var obj in objects)
        {
            obj.SetActive(on);
        }
    }

    /// <summary>The object each component sits on, shown or hidden whole.</summary>
    public static void SetOwnersActive<T>(List<T> items, bool on) where T : Component
    {
        foreach (var item in items)
        {
            item.Owner.SetActive(on);
        }
    }

    /// <summary>Each renderer switched on with its object shown, for a renderer the scene starts hidden.</summary>
    public static void Reveal(List<SpriteRenderer> renderers)
    {
        foreach (var sr in renderers)
        {
            sr.Enabled = true;
            sr.Owner.SetActive(true);
        }
    }

    /// <summary>Each object's <typeparamref name="T"/>, which it must have, switched on or off.</summary>
    public static void Switch<T>(List<SceneObject> objects, bool on, string role) where T : Component
    {
        foreach (var obj in objects)
        {
            Need.Component<T>(obj, role).Enabled = on;
        }
    }

    public static void Destroy(List<SceneObject> objects)
    {
        foreach (var obj in objects)
        {
            obj.Engine.Destroy(obj);
        }
    }

    public static void Destroy<T>(List<T> items) where T : Component
    {
        foreach (var item in items)
        {
            item.Engine.Destroy(item);
        }
    }

    public static void Play(List<ParticleEffect> effects)
    {
        foreach (var p in effects)
        {
            p.Play();
        }
    }

    public static void Stop(List<ParticleEffect> effects)
    {
        foreach (var p in effects)
        {
            p.Stop();
        }
    }

    public static void Play(List<AudioSource> sources)
    {
        foreach (var a in sources)
        {
            a.Play();
        }
    }

    public static void Stop(List<AudioSource> sources)
    {
        foreach (var a in sources)
        {
            a.Stop();
        }
    }

    public static void SetLayer(List<SpriteRenderer> renderers, string layer)
    {
        foreach (var sr in renderers)
        {
            sr.SortingLayerName = layer;
        }
    }

    public static void PauseTweens(TweenSystem tweens, List<SceneObject> objects)
    {
        foreach (var obj in objects)
        {
            tweens.Pause(obj);
        }
    }

    public static void ResumeTweens(TweenSystem tweens, List<SceneObject> objects)
    {
        foreach (var obj in objects)
        {
            tweens.Resume(obj);
        }
    }

    /// <summary>The box collider of each object that has one; objects without one are passed over.</summary>
    public static void SwitchColliders(List<SceneObject> objects, bool on)
    {
        foreach (var obj in objects)
        {
            var box = obj.GetComponent<BoxCollider>();
            if (box != null)
            {
                box.Enabled = on;
            }
        }
    }

    /// <summary>
    /// Held-object bystanders: their colliders off (or back on) and, for those that pulse with the mode's
    /// own pulse component <typeparamref name="TPulse"/>, the pulse paused (or resumed).
    /// </summary>
    public static void SwitchBystanders<TPulse>(TweenSystem tweens, List<SceneObject> objects, bool on) where TPulse : Component
    {
        foreach (var obj in objects)
        {
            var box = obj.GetComponent<BoxCollider>();
            if (box != null)
            {
                box.Enabled = on;
            }
            if (on)
            {
                ResumeIfPulsing<TPulse>(tweens, obj);
            }
            else
            {
                PauseIfPulsing<TPulse>(tweens, obj);
            }
        }
    }

    public static void DestroyColliders(List<SceneObject> objects)
    {
        foreach (var obj in objects)
        {
            var box = obj.GetComponent<BoxCollider>();
            if (box != null)
            {
                obj.Engine.Destroy(box);
            }
        }
    }

    /// <summary>Each animator back to its default state, then running.</summary>
    public static void Restart(List<Animator> animators)
    {
        foreach (var animator in animators)
        {
            animator.Rebind();
            animator.Enabled = true;
        }
    }

    /// <summary>Each animator reset and playing the state at its own index of <paramref name="states"/>.</summary>
    public static void Replay(List<Animator> animators, List<string> states)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            Replay(animators[i], states[i]);
        }
    }

    /// <summary>Each animator reset and playing one state by name.</summary>
    public static void Replay(List<Animator> animators, string state)
    {
        foreach (var animator in animators)
        {
            Replay(animator, state);
        }
    }

    /// <summary>The animator back to its default state and playing one state by name.</summary>
    public static void Replay(Animator animator, string state)
    {
        animator.Rebind();
        animator.Play(state);
        animator.Enabled = true;
    }

    /// <summary>Each renderer given the sprite <paramref name="from"/> shows; <paramref name="from"/> must be set when there is one.</summary>
    public static void CopySprite(List<SpriteRenderer> renderers, SpriteRenderer? from, string role)
    {
        foreach (var sr in renderers)
        {
            sr.sprite = Need.Set(from, role).sprite;
        }
    }

    /// <summary>Each object back to its natural size.</summary>
    public static void ResetScale(List<SceneObject> objects)
    {
        foreach (var obj in objects)
        {
            obj.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Each renderer shown at full opacity, whatever fade it was left at.</summary>
    public static void ShowOpaque(List<SpriteRenderer> renderers)
    {
        foreach (var sr in renderers)
        {
            sr.Enabled = true;
            sr.color = Colour.White;
        }
    }

    public static void SetLayer(List<SceneObject> objects, string layer, string role)
    {
        foreach (var obj in objects)
        {
            Need.Component<SpriteRenderer>(obj, role).SortingLayerName = layer;
        }
    }

    /// <summary>Each object's pulse <typeparamref name="TPulse"/>, where it has one, switched on and its tweens resumed.</summary>
    public static void ResumePulses<TPulse>(TweenSystem tweens, List<SceneObject> objects) where TPulse : Component
    {
        foreach (var obj in objects)
        {
            ResumePulse<TPulse>(tweens, obj);
        }
    }

    /// <summary>
    /// Each object that has a box collider made touchable again, with its pulse <typeparamref name="TPulse"/>
    /// resumed; objects without a collider are passed over whole.
    /// </summary>
    public static void EnableTargets<TPulse>(TweenSystem tweens, List<SceneObject> objects) where TPulse : Component
    {
        foreach (var obj in objects)
        {
            var box = obj.GetComponent<BoxCollider>();
            if (box is null)
            {
                continue;
            }
            box.Enabled = true;
            ResumePulse<TPulse>(tweens, obj);
        }
    }

    /// <summary>Each object's pulse <typeparamref name="TPulse"/>, which it must have, switched on and its tweens resumed.</summary>
    public static void StartPulses<TPulse>(TweenSystem tweens, List<SceneObject> objects, string role) where TPulse : Component
    {
        foreach (var obj in objects)
        {
            Need.Component<TPulse>(obj, role).Enabled = true;
            tweens.Resume(obj);
        }
    }

    /// <summary>Each object's pulse <typeparamref name="TPulse"/>, which it must have, switched off and its tweens ended.</summary>
    public static void StopPulses<TPulse>(TweenSystem tweens, List<SceneObject> objects, string role) where TPulse : Component
    {
        foreach (var obj in objects)
        {
            Need.Component<TPulse>(obj, role).Enabled = false;
            tweens.Stop(obj);
        }
    }

    private static void ResumePulse<TPulse>(TweenSystem tweens, SceneObject obj) where TPulse : Component
    {
        var pulse = obj.GetComponent<TPulse>();
        if (pulse != null)
        {
            pulse.Enabled = true;
            tweens.Resume(obj);
        }
    }

    /// <summary>The object's tweens resumed when it pulses with <typeparamref name="TPulse"/>; left alone otherwise.</summary>
    public static void ResumeIfPulsing<TPulse>(TweenSystem tweens, SceneObject obj) where TPulse : Component
    {
        if (obj.GetComponent<TPulse>() != null)
        {
            tweens.Resume(obj);
        }
    }

    /// <summary>The object's tweens paused when it pulses with <typeparamref name="TPulse"/>; left alone otherwise.</summary>
    public static void PauseIfPulsing<TPulse>(TweenSystem tweens, SceneObject obj) where TPulse : Component
    {
        if (obj.GetComponent<TPulse>() != null)
        {
            tweens.Pause(obj);
        }
    }
}
