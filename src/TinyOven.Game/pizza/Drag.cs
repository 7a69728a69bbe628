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

namespace pizza;

/// <summary>
/// The pizza mode's drag: an ingredient or tool follows the finger while held and goes back on release,
/// like the dessert drag, but saving into the pizza mode's own <see cref="GameManager"/>. The lift and
/// the clamp box are the designer's here, z is never flattened while held, the scale can also grow by an
/// amount, and one animator plays one state while held.
/// </summary>
public class Drag : Component, IContentCheck
{
    private const float SmallLift = 0.2f;
    private const float BigLift = 20f;

    // Never assigned: its z is the depth at which the pointer's screen position becomes a world point.
    private Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;
    private Action? actionDownEvent;
    private Action? actionMoveEvent;
    private Action? actionUpEvent;

    public Vector2 box_center;
    public Vector2 box_size;
    public Vector2 box_center2;
    public Vector2 box_size2;
    public Vector2 scale_val;
    /// <summary>Amount added to the local scale (x, y) while held; (0, 0) adds nothing.</summary>
    public Vector2 scale_Addval;
    public List<SpriteRenderer> listofSortingOrder = [];
    public List<BoxCollider> listofbc_true = [];
    // Off while one is held, and back on at its release.
    [SwitchesCollidersOn]
    public List<SceneObject> listofbc_false = [];
    /// <summary>Enabled on press, disabled on release.</summary>
    public List<Animator> listofanimefun = [];
    /// <summary>Disabled on press, enabled on release.</summary>
    public List<Image> listofimge_false = [];
    public List<SpriteRenderer> listofhand_true = [];
    public List<SpriteRenderer> listofhand_false = [];
    public List<SceneObject> listofScale_Stop = [];
    public List<AudioSource> listofaudio = [];
    public List<ParticleEffect> listofparticle = [];
    /// <summary>Played on press, stopped on release.</summary>
    public List<AudioSource> listofaudio_false = [];
    /// <summary>On press its animator plays the state animename and is enabled; on release the animator is disabled.</summary>
    public SceneObject? animeObj;
    /// <summary>Animator state played on animeObj.</summary>
    public string? animename;
    [SortingLayer]
    public string? layername;
    public bool rotation_flag;
    public ScrollView? rect;
    /// <summary>True: the local position is clamped to the box given by pos_x and pos_y, and the object is not lifted.</summary>
    public bool pos_clamp;
    /// <summary>True: lifted by 0.2 while held (as the dessert drag is); false: by 20, out of the way of everything.</summary>
    public bool posflag;
    /// <summary>The clamp box in x: [min, max] of the local position.</summary>
    public Vector2 pos_x;
    /// <summary>The clamp box in y: [min, max] of the local position.</summary>
    public Vector2 pos_y;
    private float xpos;
    private float ypos;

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

    private bool HeldScaleSet => scale_val.X != 0f || scale_val.Y != 0f;

    private bool AddedScaleSet => scale_Addval.X != 0f || scale_Addval.Y != 0f;

    private float Lift => posflag ? SmallLift : BigLift;

    private PointerSystem Pointer => Engine.System<PointerSystem>();

    private TweenSystem Tweens => Engine.Tweens();

    /// <summary>A held box needs a collider to reshape, and the held animation an animator to play it.</summary>
    public void CheckContent(ContentCheck check)
    {
        HeldObject.CheckHeldBox(check, this, box_center2, box_size2);
        if (animeObj != null && animeObj.GetComponent<Animator>() is null)
        {
            check.Fault(nameof(animeObj), $"'{animeObj.Path}' has no Animator to play '{animename}'");
        }
    }

    protected override void OnPointerDown()
    {
        var t = Transform;
        offset = t.Position - HeldObject.PointerWorldPoint(this, screenPoint.Z);
        Pointer.CursorVisible = true;
        actionDownEvent?.Invoke();

        var saved = GameManager.Instance;
        saved.is_old_position = t.Position;
        saved.is_old_rotation = t.EulerAngles;

        ClampOrLift(t);
        if (rect != null)
        {
            rect.Enabled = false;
        }
        if (HeldBoxSet)
        {
            HeldObject.SetBox(this, box_center2, box_size2);
        }
        if (HeldScaleSet)
        {
            saved.is_old_scale = t.LocalScale;
            t.LocalScale = new Vector3(scale_val.X, scale_val.Y, t.LocalScale.Z);
        }
        if (AddedScaleSet)
        {
            // Saved after the held scale above, so with both set the release gives back the held scale.
            saved.is_old_scale = t.LocalScale;
            var s = t.LocalScale;
            t.LocalScale = new Vector3(s.X + scale_Addval.X, s.Y + scale_Addval.Y, 0f);
        }
        if (rotation_flag)
        {
            t.LocalEulerAngles = Vector3.Zero;
        }
        KitLists.Switch(listofanimefun, true);
        if (animeObj != null)
        {
            // Played where it stands, not from the default state.
            var animator = Need.Component<Animator>(animeObj, "animeObj");
            animator.Play(animename ?? "");
            animator.Enabled = true;
        }
        KitLists.PauseIfPulsing<Scale_script>(Tweens, Owner);
        KitLists.PauseTweens(Tweens, listofScale_Stop);
        KitLists.SetLayer(listofSortingOrder, string.IsNullOrEmpty(layername) ? "layer1" : layername);
        KitLists.Switch(listofbc_true, true);
        KitLists.SwitchBystanders<Scale_script>(Tweens, listofbc_false, false);
        KitLists.Switch(listofimge_false, false);
        KitLists.Switch(listofhand_true, true);
        KitLists.Switch(listofhand_false, false);
        KitLists.Play(listofparticle);
        KitLists.Play(listofaudio);
        KitLists.Play(listofaudio_false);
    }

    protected override void OnPointerDrag()
    {
        var t = Transform;
        t.Position = HeldObject.PointerWorldPoint(this, screenPoint.Z) + offset;
        ClampOrLift(t);
        actionMoveEvent?.Invoke();
    }

    // Clamped into the designer's box, or lifted by the designer's choice of lift; z is left as it is.
    private void ClampOrLift(Transform t)
    {
        var local = t.LocalPosition;
        if (pos_clamp)
        {
            xpos = HeldObject.Clamp(local.X, pos_x.X, pos_x.Y);
            ypos = HeldObject.Clamp(local.Y, pos_y.X, pos_y.Y);
            t.LocalPosition = new Vector3(xpos, ypos, local.Z);
        }
        else
        {
            t.LocalPosition = new Vector3(local.X, local.Y + Lift, local.Z);
        }
    }

    protected override void OnPointerUp()
    {
        var t = Transform;
        Pointer.CursorVisible = true;
        actionUpEvent?.Invoke();

        var saved = GameManager.Instance;
        t.Position = saved.is_old_position;
        if (rotation_flag)
        {
            t.EulerAngles = saved.is_old_rotation;
        }
        if (rect != null)
        {
            rect.Enabled = true;
        }
        if (HeldBoxSet)
        {
            HeldObject.SetBox(this, box_center, box_size);
        }
        KitLists.ResumeIfPulsing<Scale_script>(Tweens, Owner);
        KitLists.Switch(listofanimefun, false);
        if (animeObj != null)
        {
            Need.Component<Animator>(animeObj, "animeObj").Enabled = false;
        }
        KitLists.Stop(listofparticle);
        KitLists.Stop(listofaudio_false);
        KitLists.Switch(listofimge_false, true);
        KitLists.Switch(listofhand_true, false);
        if (HeldScaleSet || AddedScaleSet)
        {
            t.LocalScale = new Vector3(saved.is_old_scale.X, saved.is_old_scale.Y, 0f);
        }
        KitLists.ResumeTweens(Tweens, listofScale_Stop);
        KitLists.SetLayer(listofSortingOrder, "Default");
        KitLists.SwitchBystanders<Scale_script>(Tweens, listofbc_false, true);
        KitLists.Switch(listofhand_false, true);
    }
}
