/*
 * Reacts to a collider entering its object by testing the names or tags of the two objects, then
 * works through lists and switches set on the component. OnContact starts OnTriggerEnter, which
 * asks Matches and hands over to trigger_fun; there the blocks run one after another, so their
 * order decides the outcome for an object that appears in two lists. AddMoney rewrites a counter's
 * text, and wait_fun is the delayed part, loading scene_name after the final effects. The static
 * val is also written by nxtbtn and pizza.EventFun, so a change to its handling here reaches them
 * too.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Sequences;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;

/// <summary>
/// The recipe a target runs when the right object enters its trigger: a fixed order of designer lists
/// and switches. Every matching contact runs the whole recipe again; the recipe itself removes the means
/// of contact when it should happen once.
/// </summary>
public class TriggerScript : Component
{
    private static readonly Wait BeforeNextScene = Wait.Seconds(1f);

    /// <summary>Finished actions of the current step; shared by every recipe, reset when a step ends.</summary>
    public static int val;

    public TriggerMode triggermode;
    /// <summary>
    /// Held against the object that carries this component: its name in ptp and ptt, its tag in
    /// ttt.
    /// </summary>
    public string? parent_name;
    /// <summary>
    /// Held against the entering object: its name in ptp, its tag in ptt and ttt.
    /// </summary>
    public string? child_name;
    public List<SceneObject> listofbc_false = [];
    public List<Drag> listofdrag_false = [];
    public List<Animator> listofanimator_true = [];
    public List<BoxCollider> listofbc_true = [];
    public List<SceneObject> listofbc_destroy = [];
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
    public List<SceneObject> listofScale_Resume = [];
    public List<SceneObject> listofScale_Stop = [];
    public List<SceneObject> listofScale_One = [];
    public List<ParticleEffect> listofpart = [];
    public List<ParticleEffect> listofparticle_stop = [];
    public List<AudioSource> listofaudio = [];
    /// <summary>
    /// Tested only for being above zero; the step then adds one to val, so 5 counts the same as 1.
    /// </summary>
    public int count;
    /// <summary>
    /// Added to the number that machine_txt shows; zero skips the step and a negative value
    /// subtracts.
    /// </summary>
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

    protected override void OnContact(BoxCollider other) => StartSequence(OnTriggerEnter(other));

    // The whole recipe runs at the contact itself; the routine only lingers for one frame.
    private IEnumerator OnTriggerEnter(BoxCollider other)
    {
        if (Matches(other.Owner))
        {
            // The lookup goes by name in every mode, so with tags the objects handed over need not
            // be the two in contact. Only the scale_false block uses them.
            trigger_fun(Engine.Find(parent_name ?? ""), Engine.Find(child_name ?? ""));
        }
        yield return null;
    }

    /// <summary>
    /// Equality is exact and case-sensitive, and a mode outside these three matches nothing.
    /// </summary>
    private bool Matches(SceneObject entering) => triggermode switch
    {
        TriggerMode.ptp => Owner.Name == parent_name && entering.Name == child_name,
        TriggerMode.ptt => Owner.Name == parent_name && entering.Tag == child_name,
        TriggerMode.ttt => Owner.Tag == parent_name && entering.Tag == child_name,
        _ => false,
    };

    public void trigger_fun(SceneObject? parent, SceneObject? child)
    {
        foreach (var p in listofpart)
        {
            p.Play();
        }
        foreach (var obj in listofbc_false)
        {
            var box = obj.GetComponent<BoxCollider>();
            if (box != null)
            {
                box.Enabled = false;
            }
        }
        foreach (var drag in listofdrag_false)
        {
            Engine.Destroy(drag);
        }
        foreach (var obj in listofsort_nor)
        {
            Need.Component<SpriteRenderer>(obj, "listofsort_nor object").SortingLayerName = "Default";
        }
        foreach (var obj in listofScale_Resume)
        {
            // Both calls are needed, since enabling the component alone leaves a paused tween
            // paused.
            Need.Component<Scale_script>(obj, "listofScale_Resume object").Enabled = true;
            Engine.Tweens().Resume(obj);
        }
        foreach (var obj in listofScale_Stop)
        {
            Need.Component<Scale_script>(obj, "listofScale_Stop object").Enabled = false;
            Engine.Tweens().Stop(obj);
        }
        if (scroll != null)
        {
            scroll.Enabled = true;
        }
        if (scale_false)
        {
            // In the tag modes the names need not belong to any object; the recipe cannot go on without both.
            var p = Need.Found(parent, parent_name);
            var c = Need.Found(child, child_name);
            if (p.GetComponent<Scale_script>() != null)
            {
                Engine.Tweens().Pause(p);
            }
            if (c.GetComponent<Scale_script>() != null)
            {
                Engine.Tweens().Pause(c);
            }
        }
        // Comes after the stop and pause blocks, so a pulse halted partway through is put back to
        // full size.
        foreach (var obj in listofScale_One)
        {
            obj.Transform.LocalScale = Vector3.One;
        }
        foreach (var btn in listofbtn_false)
        {
            btn.Enabled = false;
        }
        // Runs after listofbtn_false, so a button in both lists ends enabled.
        foreach (var btn in listofbtn_true)
        {
            btn.Enabled = true;
        }
        foreach (var a in listofaudio)
        {
            a.Play();
        }
        foreach (var animator in listofanimator_true)
        {
            // Rebinding first makes the animator start from its default state instead of where it
            // last stood.
            animator.Rebind();
            animator.Enabled = true;
        }
        foreach (var sr in listofalpha_sp)
        {
            sr.Enabled = true;
            // Enabling alone would leave an earlier tint on the sprite.
            sr.color = Colour.White;
        }
        foreach (var box in listofbc_true)
        {
            box.Enabled = true;
        }
        // Removes the colliders outright, where listofbc_false only disables them and a later
        // recipe could enable them again. Objects without a box are passed over.
        foreach (var obj in listofbc_destroy)
        {
            var box = obj.GetComponent<BoxCollider>();
            if (box != null)
            {
                Engine.Destroy(box);
            }
        }
        foreach (var sr in listofhand_false)
        {
            sr.Enabled = false;
        }
        foreach (var sr in listofhand_true)
        {
            sr.Enabled = true;
        }
        if (preference_bool)
        {
            Engine.Settings.SetInt(Need.Set(preference_name, "preference_name"), 1);
        }
        foreach (var p in listofparticle_stop)
        {
            p.Stop();
        }
        // One anime_name serves the whole list, so each of these animators needs a state of that
        // name.
        foreach (var animator in listofRebind_anime)
        {
            animator.Rebind();
            animator.Play(anime_name ?? "");
            animator.Enabled = true;
        }
        if (machine_txt != null && money_val != 0)
        {
            AddMoney(Need.Component<Text>(machine_txt, "machine_txt"));
        }
        if (move_next)
        {
            val = 0;
            StartSequence(nameof(wait_fun));
        }
        if (obj_move2 && move_obj != null)
        {
            // The position is relative to the parent of move_obj, and its z becomes 0 whatever it
            // was before.
            move_obj.Transform.LocalPosition = new Vector3(pos.X, pos.Y, 0f);
        }
        foreach (var obj in obj_false)
        {
            obj.SetActive(false);
        }
        // Runs after obj_false, so an object in both lists ends active.
        foreach (var obj in obj_true)
        {
            obj.SetActive(true);
        }
        if (count > 0)
        {
            val++;
            Engine.GameLog.Write("count= " + val.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The display's own text is the running total: "20" with money_val 5 becomes "25", and the
    /// next matching contact starts from 25. The integer style accepts surrounding spaces and a
    /// leading sign, but "1,000" or "$20" does not parse.
    /// </summary>
    private void AddMoney(Text display)
    {
        // A counter that does not read as a number is a scene fault, but not one worth losing the rest of
        // the recipe over: the display keeps its text and the engine log says why nothing was added.
        if (!int.TryParse(display.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown))
        {
            Engine.EngineLog.Write(
                $"TriggerScript on '{Owner.Path}': machine_txt '{machine_txt!.Path}' reads \"{display.text}\", not a whole number; money_val {money_val} not added");
            return;
        }
        string sum = (shown + money_val).ToString(CultureInfo.InvariantCulture);
        Engine.GameLog.Write("money= " + sum);
        display.text = sum;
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
