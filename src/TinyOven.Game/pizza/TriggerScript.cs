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

namespace pizza;

/// <summary>
/// The pizza mode's contact recipe: the same pairing and the same kind of recipe as the dessert one,
/// counted in the pizza mode's own step counter. Pulses are paused here rather than switched off,
/// revealed hands bring their objects with them, sprite masks can be switched on, and a finished step
/// lingers a second longer before the next scene.
/// </summary>
public class TriggerScript : Component, IContactReceiver
{
    private static readonly Wait BeforeEffects = Wait.Seconds(1f);
    private static readonly Wait BeforeNextScene = Wait.Seconds(1f);

    /// <summary>Finished actions of the current pizza step; shared by every pizza recipe, reset when a step ends.</summary>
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
    /// <summary>Shown, and their scene objects activated.</summary>
    public List<SpriteRenderer> listofhand_true = [];
    public List<SpriteRenderer> listofalpha_sp = [];
    /// <summary>Their tweens are paused.</summary>
    public List<SceneObject> listofScale_Stop = [];
    public List<ParticleEffect> listofpart = [];
    public List<ParticleEffect> listofparticle_stop = [];
    public List<AudioSource> listofaudio = [];
    /// <summary>Enabled (pizza only).</summary>
    public List<SpriteMask> listofmask = [];
    public int count;
    public int money_val;
    public bool scale_false;
    /// <summary>The recipe ends the step (starts wait_fun), only when scene_name is set.</summary>
    public bool move_next;
    public bool obj_move2;
    public bool preference_bool;
    public SceneObject? move_obj;
    public SceneObject? machine_txt;
    public Vector2 pos;
    public ParticleEffect? nxt_particle;
    public string? scene_name;
    public string? preference_name;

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
        var tweens = Engine.Tweens();
        KitLists.Play(listofpart);
        KitLists.SwitchColliders(listofbc_false, false);
        KitLists.Destroy(listofdrag_false);
        KitLists.SetLayer(listofsort_nor, "Default", "listofsort_nor object");
        // Paused, and the pulse component left as it is, so a later resume picks the pulse up again.
        KitLists.PauseTweens(tweens, listofScale_Stop);
        KitLists.Switch(listofmask, true);
        if (scale_false)
        {
            // In the tag modes the names need not belong to any object; the recipe cannot go on without both.
            var p = Need.Found(parent, parent_name);
            var c = Need.Found(child, child_name);
            KitLists.PauseIfPulsing<Scale_script>(tweens, p);
            KitLists.PauseIfPulsing<Scale_script>(tweens, c);
        }
        KitLists.Switch(listofbtn_false, false);
        KitLists.Switch(listofbtn_true, true);
        KitLists.Play(listofaudio);
        KitLists.Restart(listofanimator_true);
        KitLists.ShowOpaque(listofalpha_sp);
        KitLists.Switch(listofbc_true, true);
        KitLists.DestroyColliders(listofbc_destroy);
        KitLists.Switch(listofhand_false, false);
        // The hand may sit on an object the scene starts hidden; showing it brings the object too.
        KitLists.Reveal(listofhand_true);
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
            // Without a scene to go to, the step is left by a button or an animation event instead.
            if (!string.IsNullOrEmpty(scene_name))
            {
                StartSequence(nameof(wait_fun));
            }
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
        yield return BeforeEffects;
        StepEnding.PlayFinalEffects(Engine, nxt_particle);
        yield return BeforeNextScene;
        Engine.Scenes.Load(scene_name ?? "");
    }
}
