using System.Collections;
using System.Globalization;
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
/// Actions that animation key frames and buttons call by name: one effect on one designer list, the
/// ingredient steps of the batter scenes (fixed positions of <see cref="listofthings"/>), a shared
/// counter that reveals sprites one by one, a fade-in, a few moves, settings-store flags and the three
/// ways a step ends. Nothing runs on its own frames.
/// </summary>
public class EventFun : Component
{
    /// <summary>
    /// Both waits run back to back in wait_fun, so the scene load comes about 0.5 + 2 = 2.5 seconds
    /// after nxt_fun is called.
    /// </summary>
    private static readonly Wait EffectsDelay = Wait.Seconds(0.5f);
    private static readonly Wait LoadDelay = Wait.Seconds(2f);

    /// <summary>BCtrue_fun: their box colliders are enabled and their idle pulses resumed.</summary>
    [SwitchesCollidersOn]
    public List<SceneObject> listofbc_true = [];
    /// <summary>sptrue_fun: shown.</summary>
    public List<SpriteRenderer> listofsp_true = [];
    /// <summary>spfalse_fun: hidden.</summary>
    public List<SpriteRenderer> listofsp_false = [];
    /// <summary>count_fun: shown one at a time, indexed by count.</summary>
    public List<SpriteRenderer> listofsp_count = [];
    /// <summary>fade_fun: faded in one after another.</summary>
    public List<SpriteRenderer> listofalpha_inc = [];
    /// <summary>btnsptrue_fun: enabled.</summary>
    public List<Button> listofbtn_true = [];
    /// <summary>obj_false: deactivated.</summary>
    public List<SceneObject> listofobj_false = [];
    /// <summary>objtrue_fun: activated.</summary>
    public List<SceneObject> listofobj_true = [];
    /// <summary>obj_Destroy: destroyed.</summary>
    public List<SceneObject> listofobj_Destroy = [];
    /// <summary>scaletrue_fun: idle pulses resumed.</summary>
    public List<SceneObject> listofscale_resume = [];
    /// <summary>animetrue_fun: enabled.</summary>
    public List<Animator> listofanime_true = [];
    /// <summary>animator_falsefun: disabled.</summary>
    public List<Animator> listofanime_false = [];
    /// <summary>sound_fun: played.</summary>
    public List<AudioSource> listofaudio = [];
    /// <summary>soundfalse_fun: stopped.</summary>
    public List<AudioSource> listofaudio_false = [];
    /// <summary>particle_fun: played.</summary>
    public List<ParticleEffect> listofparticle = [];
    /// <summary>particleStop_fun: stopped.</summary>
    public List<ParticleEffect> listofparticle_stop = [];
    /// <summary>move_fun: placed at move_distance.</summary>
    public SceneObject? listofmove_obj;
    /// <summary>move_fun: placed at move_distance2.</summary>
    public SceneObject? listofmove_obj2;
    /// <summary>Not read by any action.</summary>
    public float move_time;
    /// <summary>Local position given by move_fun and move_fun2.</summary>
    public Vector2 move_distance;
    /// <summary>Local position given by move_fun to listofmove_obj2.</summary>
    public Vector2 move_distance2;
    /// <summary>move_fun2 acts only when it is set.</summary>
    public bool obj_flag;
    /// <summary>cam_fun: its animator plays "maincam2".</summary>
    public SceneObject? obj_anime;
    /// <summary>Not read by any action.</summary>
    public SceneObject? char_posobj;
    /// <summary>Not read by any action.</summary>
    public Vector2 pos;
    /// <summary>oven_flag: the scene objects that carry them are deactivated.</summary>
    public List<SpriteRenderer> listofovenhand_false = [];

    /// <summary>Index of the next sprite <see cref="count_fun"/> reveals; shared, restarted by every new component.</summary>
    public static int count;
    public static int eatCount;

    /// <summary>Not read by any action.</summary>
    public SceneObject? nxtbtn;
    /// <summary>Not read by any action.</summary>
    public SceneObject? resetbtn;
    /// <summary>End-of-step effect of wait_fun when the scene has no "finalpart" object.</summary>
    public ParticleEffect? nxt_particle;
    /// <summary>Scene loaded by oven_nxt and at the end of wait_fun.</summary>
    public string? scene_name;
    /// <summary>Settings-store key written by pref_storefun.</summary>
    public string? preference_name;
    /// <summary>nxt_fun: hidden before the step ends.</summary>
    public List<SpriteRenderer> listofsp_nxtfalse = [];
    /// <summary>Scene loaded by wait_nxtfun.</summary>
    public string? nxtSceneName;
    /// <summary>Settings-store key written by playerpref_1.</summary>
    public string? playerpref_name;
    /// <summary>Not read by any action.</summary>
    public bool barflag;
    // The ingredient actions read fixed positions without testing the length, so the content check does.
    /// <summary>Fixed positions used by the ingredient actions.</summary>
    [MinCount(1, When = nameof(s4_handfun))]
    [MinCount(4, When = nameof(s3_fun1))]
    [MinCount(3, When = nameof(s3_fun2))]
    [MinCount(4, When = nameof(bake_fun))]
    [MinCount(7, When = nameof(butter_fun))]
    [MinCount(9, When = nameof(flour_fun))]
    [MinCount(11, When = nameof(egg_fun))]
    [MinCount(13, When = nameof(milk_fun))]
    [MinCount(15, When = nameof(powder_fun))]
    [MinCount(17, When = nameof(jug_fun))]
    public List<SceneObject> listofthings = [];
    /// <summary>
    /// Kept per component, so a new component can request the ad pause again.
    /// </summary>
    private bool oneTime;

    /// <summary>
    /// The field is static and would otherwise carry its index into the next scene, where revealing
    /// has to begin at the first sprite.
    /// </summary>
    protected override void Awake() => count = 0;

    public void particle_fun() => KitLists.Play(listofparticle);

    public void particleStop_fun() => KitLists.Stop(listofparticle_stop);

    public void btnsptrue_fun() => KitLists.Switch(listofbtn_true, true);

    public void sptrue_fun() => KitLists.Switch(listofsp_true, true);

    public void spfalse_fun() => KitLists.Switch(listofsp_false, false);

    public void scaletrue_fun() => KitLists.ResumePulses<Scale_script>(Engine.Tweens(), listofscale_resume);

    public void objtrue_fun() => KitLists.SetActive(listofobj_true, true);

    /// <summary>
    /// An object without a BoxCollider is skipped whole, so its pulse stays as it was;
    /// scaletrue_fun resumes pulses with no regard to colliders.
    /// </summary>
    public void BCtrue_fun() => KitLists.EnableTargets<Scale_script>(Engine.Tweens(), listofbc_true);

    public void animetrue_fun() => KitLists.Switch(listofanime_true, true);

    public void animator_falsefun() => KitLists.Switch(listofanime_false, false);

    public void sound_fun() => KitLists.Play(listofaudio);

    public void soundfalse_fun() => KitLists.Stop(listofaudio_false);

    public void obj_false() => KitLists.SetActive(listofobj_false, false);

    public void obj_Destroy() => KitLists.Destroy(listofobj_Destroy);

    public void s4_handfun() => Thing<SpriteRenderer>(0).Enabled = true;

    public void s3_fun1()
    {
        Thing<SpriteRenderer>(3).Enabled = true;
        Thing<BoxCollider>(0).Enabled = true;
    }

    public void s3_fun2()
    {
        Thing<SpriteRenderer>(2).Enabled = true;
        Thing<BoxCollider>(1).Enabled = true;
    }

    public void bake_fun()
    {
        // An empty list is accepted quietly, but one with one to three entries throws at the first
        // missing position, after the earlier objects are already shown.
        if (listofthings.Count == 0)
        {
            return;
        }
        for (int i = 0; i <= 3; i++)
        {
            listofthings[i].SetActive(true);
        }
    }

    /// <summary>
    /// The higher position sets the length the list needs: position 6 calls for the 7 entries that
    /// MinCount demands. Moving a position means changing its attribute too.
    /// </summary>
    public void butter_fun() => Activate(5, 6);

    public void flour_fun() => Activate(7, 8);

    public void egg_fun()
    {
        Activate(9, 10);
        if (!oneTime)
        {
            var ads = AdManager.instance;
            if (ads != null && !ads.IsDestroyed)
            {
                ads.showInterstitial_Pause(false);
            }
            // Set even when no ad manager was found, so only the first call ever tries; later
            // calls just activate the two objects.
            oneTime = true;
        }
    }

    public void milk_fun() => Activate(11, 12);

    public void powder_fun() => Activate(13, 14);

    public void jug_fun()
    {
        Thing<ParticleEffect>(15).Play();
        Thing<AudioSource>(16).Play();
    }

    /// <summary>
    /// Each call reveals one sprite and advances the index, so three sprites allow three calls and
    /// a fourth throws out of range. An empty list returns before the index is touched.
    /// </summary>
    public void count_fun() => StepCounters.RevealNext(Engine, listofsp_count, ref count);

    public void TriggerCount_fun() => StepCounters.CountAction(Engine, ref TriggerScript.val);

    public void fade_fun()
    {
        if (listofalpha_inc.Count > 0)
        {
            StartSequence(nameof(Color_fade));
        }
    }

    public void playerpref_1()
    {
        // An unset name is skipped here, whereas pref_storefun throws on a null one after writing
        // its log line.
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

    public void move_fun()
    {
        if (listofmove_obj != null)
        {
            // The counter is cleared only when there is an object to move; with both unset the
            // call leaves it alone.
            TriggerScript.val = 0;
            listofmove_obj.Transform.LocalPosition = new Vector3(move_distance.X, move_distance.Y, 0f);
        }
        if (listofmove_obj2 != null)
        {
            TriggerScript.val = 0;
            listofmove_obj2.Transform.LocalPosition = new Vector3(move_distance2.X, move_distance2.Y, 0f);
        }
    }

    public void move_fun2()
    {
        if (!obj_flag)
        {
            return;
        }
        // Looked up by name on each call, and it throws when no active object has that name. The
        // target is move_distance, shared with move_fun.
        var sugar = Need.Found(Engine.Find("sugarObj"), "sugarObj");
        sugar.Transform.LocalPosition = new Vector3(move_distance.X, move_distance.Y, 0f);
    }

    public void cam_fun() => KitLists.Replay(Need.Component<Animator>(obj_anime, "obj_anime"), "maincam2");

    public void nxtSceneFun()
    {
        // Cleared at the call, one second before the load, and not again when the load happens.
        TriggerScript.val = 0;
        Invoke(nameof(wait_nxtfun), 1f);
    }

    private void wait_nxtfun() => Engine.Scenes.Load(nxtSceneName ?? "");

    public void oven_flag(int i)
    {
        // Hides the whole objects the renderers sit on, for any i; only 1 goes on to schedule the
        // load. TriggerScript.val is left untouched.
        KitLists.SetOwnersActive(listofovenhand_false, false);
        if (i == 1)
        {
            Invoke(nameof(oven_nxt), 2f);
        }
    }

    private void oven_nxt() => Engine.Scenes.Load(scene_name ?? "");

    public void nxt_fun()
    {
        KitLists.Switch(listofsp_nxtfalse, false);
        TriggerScript.val = 0;
        StartSequence(nameof(wait_fun));
    }

    /// <summary>
    /// Sprites fade in turn: f climbs to 1 by 0.005 per 0.08 second tick, roughly 200 ticks, so
    /// each sprite holds up the next for about 16 seconds.
    /// </summary>
    private IEnumerator Color_fade() => FadeIn.Run(Engine, listofalpha_inc);

    private IEnumerator wait_fun()
    {
        TriggerScript.val = 0;
        Engine.GameLog.Write("Trigger Value=" + TriggerScript.val.ToString(CultureInfo.InvariantCulture));
        yield return EffectsDelay;
        StepEnding.PlayFinalEffects(Engine, nxt_particle);
        yield return LoadDelay;
        Engine.Scenes.Load(scene_name ?? "");
    }

    /// <summary>
    /// Throws with the position named when the entry is unset or lacks the component, while a
    /// position past the end throws from the list itself.
    /// </summary>
    private T Thing<T>(int position) where T : class => Need.Element<T>(listofthings, position);

    /// <summary>
    /// The first object is already active if reading the second one throws.
    /// </summary>
    private void Activate(int first, int second)
    {
        listofthings[first].SetActive(true);
        listofthings[second].SetActive(true);
    }
}
