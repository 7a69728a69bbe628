using System.Collections;
using System.Numerics;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Content;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;

/// <summary>
/// The recipe a target runs when the right object enters its trigger: a fixed order of designer lists
/// and switches. Every matching contact runs the whole recipe again; the recipe itself removes the means
/// of contact when it should happen once.
/// </summary>
public class TriggerScript : Component, IContactReceiver
{
    private static readonly Wait BeforeNextScene = Wait.Seconds(1f);

    /// <summary>Finished actions of the current step; shared by every recipe, reset when a step ends.</summary>
    public static int val;

    /// <summary>How the pair is matched.</summary>
    public TriggerMode triggermode;
    /// <summary>Name or tag expected on this object.</summary>
    public string? parent_name;
    /// <summary>Name or tag expected on the entering object.</summary>
    public string? child_name;
    /// <summary>Their box colliders are disabled.</summary>
    public List<SceneObject> listofbc_false = [];
    /// <summary>These drag components are destroyed.</summary>
    public List<Drag> listofdrag_false = [];
    /// <summary>Reset to their default state and enabled.</summary>
    public List<Animator> listofanimator_true = [];
    /// <summary>Enabled.</summary>
    public List<BoxCollider> listofbc_true = [];
    /// <summary>Their box colliders are destroyed.</summary>
    public List<SceneObject> listofbc_destroy = [];
    /// <summary>Their sprite renderers move to the sorting layer "Default".</summary>
    [EachHolds(typeof(SpriteRenderer))]
    public List<SceneObject> listofsort_nor = [];
    /// <summary>Reset, made to play the state anime_name, enabled.</summary>
    public List<Animator> listofRebind_anime = [];
    /// <summary>Animator state played by listofRebind_anime.</summary>
    public string? anime_name;
    /// <summary>Deactivated.</summary>
    public List<SceneObject> obj_false = [];
    /// <summary>Activated.</summary>
    public List<SceneObject> obj_true = [];
    /// <summary>Disabled.</summary>
    public List<Button> listofbtn_false = [];
    /// <summary>Enabled.</summary>
    public List<Button> listofbtn_true = [];
    /// <summary>Hidden (renderer disabled).</summary>
    public List<SpriteRenderer> listofhand_false = [];
    /// <summary>Shown (renderer enabled).</summary>
    public List<SpriteRenderer> listofhand_true = [];
    /// <summary>Shown and set to opaque white.</summary>
    public List<SpriteRenderer> listofalpha_sp = [];
    /// <summary>Their idle pulse (Scale_script) is enabled and their tweens resumed.</summary>
    [EachHolds(typeof(Scale_script))]
    public List<SceneObject> listofScale_Resume = [];
    /// <summary>Their idle pulse is disabled and their tweens stopped.</summary>
    [EachHolds(typeof(Scale_script))]
    public List<SceneObject> listofScale_Stop = [];
    /// <summary>Local scale set to (1, 1, 1).</summary>
    public List<SceneObject> listofScale_One = [];
    /// <summary>Played.</summary>
    public List<ParticleEffect> listofpart = [];
    /// <summary>Stopped.</summary>
    public List<ParticleEffect> listofparticle_stop = [];
    /// <summary>Played.</summary>
    public List<AudioSource> listofaudio = [];
    /// <summary>Greater than 0: the recipe counts itself in val.</summary>
    public int count;
    /// <summary>Amount added to the number shown by machine_txt; 0 turns the step off.</summary>
    public int money_val;
    /// <summary>Pause the tweens of the matched parent and child objects.</summary>
    public bool scale_false;
    /// <summary>The recipe ends the step (starts wait_fun).</summary>
    public bool move_next;
    /// <summary>The recipe places move_obj at pos.</summary>
    public bool obj_move2;
    /// <summary>The recipe writes 1 under preference_name into the settings store.</summary>
    public bool preference_bool;
    /// <summary>Object placed by obj_move2.</summary>
    public SceneObject? move_obj;
    /// <summary>Counter display changed by money_val.</summary>
    public SceneObject? machine_txt;
    /// <summary>Local position given to move_obj; z is set to 0.</summary>
    public Vector2 pos;
    /// <summary>End-of-step effect used when the scene has no "finalpart" object.</summary>
    public ParticleEffect? nxt_particle;
    /// <summary>Scene loaded at the end of wait_fun.</summary>
    public string? scene_name;
    /// <summary>Settings-store key written when preference_bool is set.</summary>
    public string? preference_name;
    /// <summary>Enabled by the recipe when set.</summary>
    public ScrollView? scroll;

    public void OnContact(BoxCollider other) => StartSequence(OnTriggerEnter(other));

    // The whole recipe runs at the contact itself; the routine only lingers for one frame.
    private IEnumerator OnTriggerEnter(BoxCollider other)
    {
        if (ContactPair.Matches((int)triggermode, Owner, other.Owner, parent_name, child_name))
        {
            trigger_fun(Engine.Find(parent_name ?? ""), Engine.Find(child_name ?? ""));
        }
        yield return null;
    }

    public void trigger_fun(SceneObject? parent, SceneObject? child)
    {
        KitLists.Play(listofpart);
        KitLists.SwitchColliders(listofbc_false, false);
        KitLists.Destroy(listofdrag_false);
        KitLists.SetLayer(listofsort_nor, "Default", "listofsort_nor object");
        KitLists.StartPulses<Scale_script>(Engine.Tweens(), listofScale_Resume, "listofScale_Resume object");
        KitLists.StopPulses<Scale_script>(Engine.Tweens(), listofScale_Stop, "listofScale_Stop object");
        if (scroll != null)
        {
            scroll.Enabled = true;
        }
        if (scale_false)
        {
            // In the tag modes the names need not belong to any object; the recipe cannot go on without both.
            var p = Need.Found(parent, parent_name);
            var c = Need.Found(child, child_name);
            KitLists.PauseIfPulsing<Scale_script>(Engine.Tweens(), p);
            KitLists.PauseIfPulsing<Scale_script>(Engine.Tweens(), c);
        }
        KitLists.ResetScale(listofScale_One);
        KitLists.Switch(listofbtn_false, false);
        KitLists.Switch(listofbtn_true, true);
        KitLists.Play(listofaudio);
        KitLists.Restart(listofanimator_true);
        KitLists.ShowOpaque(listofalpha_sp);
        KitLists.Switch(listofbc_true, true);
        KitLists.DestroyColliders(listofbc_destroy);
        KitLists.Switch(listofhand_false, false);
        KitLists.Switch(listofhand_true, true);
        if (preference_bool)
        {
            Engine.Settings.SetInt(Need.Set(preference_name, "preference_name"), 1);
        }
        KitLists.Stop(listofparticle_stop);
        KitLists.Replay(listofRebind_anime, anime_name ?? "");
        if (machine_txt != null && money_val != 0)
        {
            MoneyCounter.Add(this, machine_txt, money_val);
        }
        if (move_next)
        {
            val = 0;
            StartSequence(nameof(wait_fun));
        }
        if (obj_move2 && move_obj != null)
        {
            move_obj.Transform.LocalPosition = new Vector3(pos.X, pos.Y, 0f);
        }
        KitLists.SetActive(obj_false, false);
        KitLists.SetActive(obj_true, true);
        if (count > 0)
        {
            StepCounters.CountAction(Engine, ref val);
        }
    }

    private IEnumerator wait_fun()
    {
        // Effects start before the wait, which gives them a second to show before the load is
        // requested.
        StepEnding.PlayFinalEffects(Engine, nxt_particle);
        yield return BeforeNextScene;
        Engine.Scenes.Load(scene_name ?? "");
    }
}
