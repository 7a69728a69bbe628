using System.Collections;
using System.Globalization;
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
/// Actions that the pizza steps' animation key frames and buttons call by name: the same list actions,
/// sprite counter, fade-in and flags as the dessert mode's actions, a sprite-mask switch, the pizza
/// steps' ingredient actions (fixed positions of <see cref="listofthings"/>) and slower step endings.
/// Everything it counts is the pizza mode's own.
/// </summary>
public class EventFun : Component
{
    private static readonly Wait EffectsDelay = Wait.Seconds(1.5f);
    private static readonly Wait LoadDelay = Wait.Seconds(2f);

    [SwitchesCollidersOn]
    public List<SceneObject> listofbc_true = [];
    public List<SpriteRenderer> listofsp_true = [];
    public List<SpriteRenderer> listofsp_false = [];
    public List<SpriteRenderer> listofsp_count = [];
    public List<SpriteRenderer> listofalpha_inc = [];
    public List<Button> listofbtn_true = [];
    public List<SceneObject> listofobj_false = [];
    public List<SceneObject> listofobj_true = [];
    public List<SceneObject> listofobj_Destroy = [];
    public List<SceneObject> listofscale_resume = [];
    public List<Animator> listofanime_true = [];
    public List<Animator> listofanime_false = [];
    public List<AudioSource> listofaudio = [];
    public List<AudioSource> listofaudio_false = [];
    public List<ParticleEffect> listofparticle = [];
    public List<ParticleEffect> listofparticle_stop = [];
    /// <summary>mask_fun: enabled.</summary>
    public List<SpriteMask> listofmask = [];

    /// <summary>Index of the next sprite <see cref="count_fun"/> reveals; shared by the pizza actions only, restarted by every new one.</summary>
    public static int count;

    /// <summary>Not read by any action.</summary>
    public SceneObject? nxtbtn;
    /// <summary>End-of-step effect of wait_fun when the scene has no "finalpart" object.</summary>
    public ParticleEffect? nxt_particle;
    /// <summary>Scene loaded at the end of wait_fun.</summary>
    public string? scene_name;
    /// <summary>Settings-store key written by pref_storefun.</summary>
    public string? preference_name;
    /// <summary>Scene loaded by wait_nxtfun.</summary>
    public string? nxtSceneName;
    /// <summary>Settings-store key written by playerpref_1.</summary>
    public string? playerpref_name;
    // The ingredient actions read fixed positions without testing the length, so the content check does.
    /// <summary>Fixed positions used by the ingredient actions.</summary>
    [MinCount(1, When = nameof(board_fun))]
    [MinCount(1, When = nameof(s3mask_fun0))]
    [MinCount(2, When = nameof(s3mask_fun1))]
    [MinCount(2, When = nameof(s5_fun))]
    [MinCount(6, When = nameof(cocojug_fun))]
    [MinCount(6, When = nameof(ata_fun))]
    [MinCount(8, When = nameof(coco_fun))]
    [MinCount(9, When = nameof(oil_fun))]
    [MinCount(9, When = nameof(bowl_fun))]
    [MinCount(10, When = nameof(syrup_fun))]
    [MinCount(10, When = nameof(sugar_fun))]
    [MinCount(11, When = nameof(btn_Off))]
    [MinCount(11, When = nameof(salt_fun))]
    [MinCount(12, When = nameof(S04final_fun))]
    [MinCount(12, When = nameof(egg_fun))]
    [MinCount(13, When = nameof(butter_fun))]
    [MinCount(14, When = nameof(flour_fun))]
    [MinCount(15, When = nameof(milk_fun))]
    [MinCount(16, When = nameof(jug_fun))]
    [MinCount(17, When = nameof(spoon_fun))]
    [MinCount(21, When = nameof(Spoon2_fun))]
    [SwitchesCollidersOn]
    public List<SceneObject> listofthings = [];

    /// <summary>
    /// The index is static, so an instance that wakes partway through a reveal sends the others
    /// back to their first sprite as well.
    /// </summary>
    protected override void Awake() => count = 0;

    private TweenSystem Tweens => Engine.Tweens();

    public void particle_fun() => KitLists.Play(listofparticle);

    public void particleStop_fun() => KitLists.Stop(listofparticle_stop);

    public void btnsptrue_fun() => KitLists.Switch(listofbtn_true, true);

    public void sptrue_fun() => KitLists.Switch(listofsp_true, true);

    public void spfalse_fun() => KitLists.Switch(listofsp_false, false);

    /// <summary>
    /// Inside this namespace Scale_script means the pizza pulse, so the type argument does not pick
    /// out the dessert class of the same name.
    /// </summary>
    public void scaletrue_fun() => KitLists.ResumePulses<Scale_script>(Tweens, listofscale_resume);

    public void objtrue_fun() => KitLists.SetActive(listofobj_true, true);

    public void BCtrue_fun() => KitLists.EnableTargets<Scale_script>(Tweens, listofbc_true);

    public void animetrue_fun() => KitLists.Switch(listofanime_true, true);

    public void animator_falsefun() => KitLists.Switch(listofanime_false, false);

    public void sound_fun() => KitLists.Play(listofaudio);

    public void soundfalse_fun() => KitLists.Stop(listofaudio_false);

    public void obj_false() => KitLists.SetActive(listofobj_false, false);

    public void obj_Destroy() => KitLists.Destroy(listofobj_Destroy);

    public void mask_fun() => KitLists.Switch(listofmask, true);

    /// <summary>
    /// The index goes by reference so that the helper can advance it. It is shared, but the list
    /// belongs to this instance.
    /// </summary>
    public void count_fun() => StepCounters.RevealNext(Engine, listofsp_count, ref count);

    /// <summary>
    /// Uses the same total as the trigger recipes, so key frames and contacts count together
    /// towards one step.
    /// </summary>
    public void TriggerCount_fun() => StepCounters.CountAction(Engine, ref TriggerScript.val);

    public void fade_fun()
    {
        // With an empty list no sequence is started.
        if (listofalpha_inc.Count > 0)
        {
            StartSequence(nameof(Color_fade));
        }
    }

    private IEnumerator Color_fade() => FadeIn.Run(Engine, listofalpha_inc);

    /// <summary>
    /// A missing name makes this do nothing, whereas pref_storefun puts its name through Need.Set.
    /// </summary>
    public void playerpref_1()
    {
        if (!string.IsNullOrEmpty(playerpref_name))
        {
            Engine.Settings.SetInt(playerpref_name, 1);
        }
    }

    public void pref_storefun()
    {
        Engine.GameLog.Write("i m in store pos");
        Engine.Settings.SetInt(Need.Set(preference_name, "preference_name"), 1);
    }

    public void nxtSceneFun()
    {
        // The counter is cleared at the call, two seconds before the scene load.
        TriggerScript.val = 0;
        Invoke(nameof(wait_nxtfun), 2f);
    }

    private void wait_nxtfun() => Engine.Scenes.Load(nxtSceneName ?? "");

    // Unlike the dessert ending, nothing is hidden first: the pizza steps hide their pieces themselves.
    public void nxt_fun()
    {
        TriggerScript.val = 0;
        StartSequence(nameof(wait_fun));
    }

    /// <summary>
    /// Counted from the start of the sequence, the effects play at 1.5 seconds and the load follows
    /// at 3.5 seconds.
    /// </summary>
    private IEnumerator wait_fun()
    {
        // Set again just before the log line, which therefore reads "Trigger Value=0".
        TriggerScript.val = 0;
        Engine.GameLog.Write("Trigger Value=" + TriggerScript.val.ToString(CultureInfo.InvariantCulture));
        yield return EffectsDelay;
        StepEnding.PlayFinalEffects(Engine, nxt_particle);
        yield return LoadDelay;
        Engine.Scenes.Load(scene_name ?? "");
    }

    public void s5_fun()
    {
        // Position 0 must carry both the collider and the pulse; the sprite to show is on position
        // 1.
        Thing<BoxCollider>(0).Enabled = true;
        Pulse(0);
        Thing<SpriteRenderer>(1).Enabled = true;
    }

    /// <summary>
    /// Switches the object at position 10 on, in spite of the method's name.
    /// </summary>
    public void btn_Off() => listofthings[10].SetActive(true);

    public void s3mask_fun0() => Thing<SpriteMask>(0).Enabled = true;

    public void s3mask_fun1() => Thing<SpriteMask>(1).Enabled = true;

    public void cocojug_fun()
    {
        listofthings[3].SetActive(false);
        listofthings[5].SetActive(true);
        Thing<SpriteRenderer>(4).Enabled = true;
    }

    public void S04final_fun()
    {
        // Sound and particles are both components of the one object at position 11.
        Thing<AudioSource>(11).Play();
        Thing<ParticleEffect>(11).Play();
    }

    public void syrup_fun() => NextJug(3, 9, 2);

    public void oil_fun() => NextJug(2, 8, 1);

    public void coco_fun() => NextJug(1, 7, 0);

    public void bowl_fun()
    {
        Engine.GameLog.Write("Next btn here");
        listofthings[3].SetActive(false);
        listofthings[6].SetActive(false);
        // The sound at position 7 is stopped before the closing sound and particles, both on
        // position 8, begin.
        Thing<AudioSource>(7).Stop();
        Thing<AudioSource>(8).Play();
        Thing<ParticleEffect>(8).Play();
    }

    // Every call, not once: each knead of the dough may be an ad break.
    public void ata_fun()
    {
        listofthings[3].SetActive(true);
        listofthings[1].SetActive(true);
        listofthings[2].SetActive(false);
        Thing<SpriteRenderer>(5).Enabled = true;
        var ads = AdManager.instance;
        // Checked for null and for destruction, because a static reference can outlast the object
        // it points to. Without a live manager the kneading step still completes, only with no ad
        // request.
        if (ads != null && !ads.IsDestroyed)
        {
            ads.showInterstitial_Pause(false);
        }
    }

    public void board_fun() => listofthings[0].SetActive(true);

    public void Spoon2_fun()
    {
        Engine.GameLog.Write("Mixing Terminate Here");
        listofthings[8].SetActive(false);
        listofthings[18].SetActive(false);
        // This source is disabled as a component, where bowl_fun calls Stop on its own; the
        // closing sound and particles then come from position 20.
        Thing<AudioSource>(19).Enabled = false;
        Thing<AudioSource>(20).Play();
        Thing<ParticleEffect>(20).Play();
        Invoke(nameof(wait_funnxt), 2f);
    }

    /// <summary>
    /// The target scene is fixed in code, so changing scene_name or nxtSceneName has no effect on
    /// this exit.
    /// </summary>
    private void wait_funnxt() => Engine.Scenes.Load("Scene02");

    public void spoon_fun()
    {
        listofthings[16].SetActive(false);
        // Pulse and collider share position 7 here, without the offset of nine that Pick applies.
        Pulse(7);
        Thing<BoxCollider>(7).Enabled = true;
    }

    public void sugar_fun() => Pick(0);

    public void salt_fun() => Pick(1);

    public void egg_fun() => Pick(2);

    public void butter_fun() => Pick(3);

    public void flour_fun() => Pick(4);

    public void milk_fun() => Pick(5);

    public void jug_fun() => Pick(6);

    // The ingredient at a position becomes touchable, and its pulse, kept nine positions further on, starts.
    private void Pick(int ingredient)
    {
        // For example, egg_fun passes 2, so the pulse is read at 11 and the list needs 12 entries;
        // jug_fun passes 6, reads 15 and needs 16. Changing the offset means changing the MinCount
        // values too.
        Pulse(ingredient + 9);
        Thing<BoxCollider>(ingredient).Enabled = true;
    }

    /// <summary>
    /// Taken in the order coco, oil, syrup, each call hides the object whose collider the one
    /// before enabled: coco_fun enables 1 and hides 0, oil_fun enables 2 and hides 1, syrup_fun
    /// enables 3 and hides 2. The pulses sit six positions after the colliders, at 7, 8 and 9.
    /// </summary>
    private void NextJug(int collider, int pulse, int gone)
    {
        Thing<BoxCollider>(collider).Enabled = true;
        Pulse(pulse);
        listofthings[gone].SetActive(false);
    }

    // Switched on, not resumed: a pulse that was paused stays paused.
    private void Pulse(int position) => Thing<Scale_script>(position).Enabled = true;

    /// <summary>
    /// T is the component wanted from the object at that position. MinCount covers only the length
    /// of the list, so reordering its entries can put an object without that component in the
    /// place.
    /// </summary>
    private T Thing<T>(int position) where T : class => Need.Element<T>(listofthings, position);
}
