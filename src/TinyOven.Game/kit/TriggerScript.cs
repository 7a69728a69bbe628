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

    public TriggerMode triggermode;
    public string? parent_name;
    public string? child_name;
    public List<SceneObject> listofbc_false = [];
    public List<Drag> listofdrag_false = [];
    public List<Animator> listofanimator_true = [];
    public List<BoxCollider> listofbc_true = [];
    public List<SceneObject> listofbc_destroy = [];
    [EachHolds(typeof(SpriteRenderer))]
    public List<SceneObject> listofsort_nor = [];
    public List<Animator> listofRebind_anime = [];
    public string? anime_name;
    public List<SceneObject> obj_false = [];
    public List<SceneObject> obj_true = [];
    public List<Button> listofbtn_false = [];
    public List<Button> listofbtn_true = [];
    public List<SpriteRenderer> listofhand_false = [];
    public List<SpriteRenderer> listofhand_true = [];
    public List<SpriteRenderer> listofalpha_sp = [];
    [EachHolds(typeof(Scale_script))]
    public List<SceneObject> listofScale_Resume = [];
    [EachHolds(typeof(Scale_script))]
    public List<SceneObject> listofScale_Stop = [];
    public List<SceneObject> listofScale_One = [];
    public List<ParticleEffect> listofpart = [];
    public List<ParticleEffect> listofparticle_stop = [];
    public List<AudioSource> listofaudio = [];
    public int count;
    public int money_val;
    public bool scale_false;
    public bool move_next;
    public bool obj_move2;
    public bool preference_bool;
    public SceneObject? move_obj;
    public SceneObject? machine_txt;
    public Vector2 pos;
    public ParticleEffect? nxt_particle;
    public string? scene_name;
    public string? preference_name;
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
        StepEnding.PlayFinalEffects(Engine, nxt_particle);
        yield return BeforeNextScene;
        Engine.Scenes.Load(scene_name ?? "");
    }
}
