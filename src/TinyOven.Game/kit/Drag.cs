using System.Numerics;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Content;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Input;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;

/// <summary>
/// Makes an ingredient or tool follow the finger while a press that began on it is held, prepares the
/// scene for the hold, and on release puts the object back where the press found it. Dropping onto a
/// target belongs to the target's contact recipe, which destroys this component to keep the object
/// where it landed (a destroyed component gets no release).
/// </summary>
public class Drag : Component, IContentCheck
{
    private const float Lift = 0.2f;

    // Never assigned: its z is the depth at which the pointer's screen position becomes a world point.
    private Vector3 screenPoint = Vector3.Zero;
    /// <summary>
    /// World-space vector from the pointer to the object, taken at the press before the lift;
    /// adding it during the drag keeps the object from jumping its centre to the finger.
    /// </summary>
    private Vector3 offset;
    private Action? actionDownEvent;
    private Action? actionMoveEvent;
    private Action? actionUpEvent;

    /// <summary>Box-collider centre given back on release.</summary>
    public Vector2 box_center;
    /// <summary>Box-collider size given back on release.</summary>
    public Vector2 box_size;
    /// <summary>Box-collider centre while held.</summary>
    public Vector2 box_center2;
    /// <summary>Box-collider size while held.</summary>
    public Vector2 box_size2;
    /// <summary>Local scale (x, y) while held; (0, 0) leaves the scale alone.</summary>
    public Vector2 scale_val;
    /// <summary>Moved to the hold sorting layer on press and to "Default" on release.</summary>
    public List<SpriteRenderer> listofSortingOrder = [];
    /// <summary>Enabled on press (release does not undo it).</summary>
    public List<BoxCollider> listofbc_true = [];
    // Off while one is held, and back on at its release.
    /// <summary>On press their box colliders are disabled and their idle pulses paused; on release both are undone.</summary>
    [SwitchesCollidersOn]
    public List<SceneObject> listofbc_false = [];
    /// <summary>Shown on press, hidden on release.</summary>
    public List<SpriteRenderer> listofhand_true = [];
    /// <summary>Hidden on press, shown on release.</summary>
    public List<SpriteRenderer> listofhand_false = [];
    /// <summary>All their tweens paused on press and resumed on release.</summary>
    public List<SceneObject> listofScale_Stop = [];
    /// <summary>Played on press (release does not stop them).</summary>
    public List<ParticleEffect> listofparticle = [];
    /// <summary>Played on press, stopped on release.</summary>
    public List<ParticleEffect> listofparticle_Stop = [];
    /// <summary>Played on press (release does not stop them).</summary>
    public List<AudioSource> listofaudio = [];
    /// <summary>Played on press, stopped on release.</summary>
    public List<AudioSource> listofaudio_stop = [];
    /// <summary>On press: reset, made to play the state named by the same index of listofstmdown, enabled.</summary>
    public List<Animator> listofanime_mdown = [];
    /// <summary>On release: reset, made to play the state named by the same index of listofstmup, enabled.</summary>
    public List<Animator> listofanime_mup = [];
    /// <summary>Enabled on press, disabled on release.</summary>
    public List<Animator> listofanime = [];
    // The press and release read these side by side with their animators, index by index.
    /// <summary>Animator state names for listofanime_mdown, index by index.</summary>
    [OnePer(nameof(listofanime_mdown))]
    public List<string> listofstmdown = [];
    /// <summary>Animator state names for listofanime_mup, index by index.</summary>
    [OnePer(nameof(listofanime_mup))]
    public List<string> listofstmup = [];
    /// <summary>On press each takes the sprite shown by spObj_change (release does not undo it).</summary>
    public List<SpriteRenderer> listofsp_change = [];
    /// <summary>Deactivated on press (release does not undo it).</summary>
    public List<SceneObject> listofobj_false = [];
    /// <summary>Source of the sprite for listofsp_change.</summary>
    public SpriteRenderer? spObj_change;
    /// <summary>Disabled on press and enabled on release, when set.</summary>
    public ScrollView? rect;
    /// <summary>Sorting layer name used while held; empty means "layer1".</summary>
    [SortingLayer]
    public string? layername;
    /// <summary>On press the local rotation is reset to zero; on release the saved rotation is given back.</summary>
    public bool rotation_flag;
    /// <summary>True: while dragging, the local position is clamped to a fixed box and the object is not lifted.</summary>
    public bool pos_clamp;

    public event Action ActionDownEvent
    {
        add => AtomicHandlers.Add(ref actionDownEvent, value);
        remove => AtomicHandlers.Remove(ref actionDownEvent, value);
    }

    public event Action ActionMoveEvent
    {
        add => AtomicHandlers.Add(ref actionMoveEvent, value);
        remove => AtomicHandlers.Remove(ref actionMoveEvent, value);
    }

    public event Action ActionUpEvent
    {
        add => AtomicHandlers.Add(ref actionUpEvent, value);
        remove => AtomicHandlers.Remove(ref actionUpEvent, value);
    }

    private bool HeldBoxSet => HeldObject.AnySet(box_center2, box_size2);

    /// <summary>
    /// One non-zero axis is enough, yet both are then written: a scale_val of (1.2, 0) would
    /// flatten the object to zero height.
    /// </summary>
    private bool HeldScaleSet => scale_val.X != 0f || scale_val.Y != 0f;

    private PointerSystem Pointer => Engine.System<PointerSystem>();

    private TweenSystem Tweens => Engine.Tweens();

    /// <summary>The changed renderers need the sprite to take, and a held box needs a collider.</summary>
    public void CheckContent(ContentCheck check)
    {
        // An empty list passes without a sprite, since there is then nothing to give it to.
        if (listofsp_change.Count > 0 && spObj_change is null)
        {
            check.Fault(nameof(listofsp_change), "spObj_change must be set to give these renderers its sprite");
        }
        HeldObject.CheckHeldBox(check, this, box_center2, box_size2);
    }

    protected override void OnPointerDown()
    {
        var t = Transform;
        offset = t.Position - HeldObject.PointerWorldPoint(this, screenPoint.Z);
        Pointer.CursorVisible = true;
        // Handlers run before the position is recorded, so one that moves the object also changes
        // the place it returns to.
        actionDownEvent?.Invoke();

        var saved = GameManager.Instance;
        // Recorded before the lift below, so the release does not leave the object 0.2 too high.
        saved.is_old_position = t.Position;
        saved.is_old_rotation = t.EulerAngles;

        var local = t.LocalPosition;
        t.LocalPosition = new Vector3(local.X, pos_clamp ? local.Y : local.Y + Lift, 0f);

        if (HeldBoxSet)
        {
            HeldObject.SetBox(this, box_center2, box_size2);
        }
        if (HeldScaleSet)
        {
            // The scale is recorded only when a held scale is set; the release tests the same
            // condition, so it never restores a scale left by another object.
            saved.is_old_scale = t.LocalScale;
            t.LocalScale = new Vector3(scale_val.X, scale_val.Y, 0f);
        }
        if (rotation_flag)
        {
            t.LocalEulerAngles = Vector3.Zero;
        }
        KitLists.Replay(listofanime_mdown, listofstmdown);
        if (rect != null)
        {
            rect.Enabled = false;
        }
        KitLists.Switch(listofanime, true);
        KitLists.PauseIfPulsing<Scale_script>(Tweens, Owner);
        KitLists.PauseTweens(Tweens, listofScale_Stop);
        // A missing or empty layername falls back to "layer1"; the release sets "Default" whatever
        // layer the renderers had before.
        KitLists.SetLayer(listofSortingOrder, string.IsNullOrEmpty(layername) ? "layer1" : layername);
        // The release does not switch these colliders off again, and it likewise leaves the copied
        // sprites and the objects hidden below as they are.
        KitLists.Switch(listofbc_true, true);
        KitLists.SwitchBystanders<Scale_script>(Tweens, listofbc_false, false);
        KitLists.CopySprite(listofsp_change, spObj_change, "spObj_change");
        KitLists.Switch(listofhand_true, true);
        KitLists.Switch(listofhand_false, false);
        KitLists.Play(listofparticle);
        KitLists.Play(listofparticle_Stop);
        KitLists.Play(listofaudio);
        KitLists.Play(listofaudio_stop);
        KitLists.SetActive(listofobj_false, false);
    }

    protected override void OnPointerDrag()
    {
        var t = Transform;
        t.Position = HeldObject.PointerWorldPoint(this, screenPoint.Z) + offset;
        var local = t.LocalPosition;
        // The lift is added to a position freshly computed from the pointer, so it does not build
        // up from event to event. For a local (2.0, 1.0) the free drag gives (2.0, 1.2), while the
        // clamped one gives (1.51, 1.69) with no lift.
        t.LocalPosition = pos_clamp
            ? new Vector3(Math.Clamp(local.X, -1.51f, 1.51f), Math.Clamp(local.Y, 1.69f, 2.71f), 0f)
            : new Vector3(local.X, local.Y + Lift, 0f);
        actionMoveEvent?.Invoke();
    }

    protected override void OnPointerUp()
    {
        var t = Transform;
        Pointer.CursorVisible = true;
        // Handlers run before the object goes back, so they still see it where it was let go.
        actionUpEvent?.Invoke();

        var saved = GameManager.Instance;
        t.Position = saved.is_old_position;
        if (rotation_flag)
        {
            t.EulerAngles = saved.is_old_rotation;
        }
        if (HeldBoxSet)
        {
            HeldObject.SetBox(this, box_center, box_size);
        }
        KitLists.ResumeIfPulsing<Scale_script>(Tweens, Owner);
        KitLists.Switch(listofhand_true, false);
        if (rect != null)
        {
            // Turned on even if the scroll view was already off before the press.
            rect.Enabled = true;
        }
        if (HeldScaleSet)
        {
            t.LocalScale = new Vector3(saved.is_old_scale.X, saved.is_old_scale.Y, 0f);
        }
        KitLists.ResumeTweens(Tweens, listofScale_Stop);
        KitLists.Switch(listofanime, false);
        KitLists.SetLayer(listofSortingOrder, "Default");
        KitLists.Replay(listofanime_mup, listofstmup);
        KitLists.SwitchBystanders<Scale_script>(Tweens, listofbc_false, true);
        KitLists.Stop(listofparticle_Stop);
        KitLists.Switch(listofhand_false, true);
        KitLists.Stop(listofaudio_stop);
    }
}
