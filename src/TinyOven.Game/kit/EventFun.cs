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
    private static readonly Wait EffectsDelay = Wait.Seconds(0.5f);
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
    public SceneObject? listofmove_obj;
    public SceneObject? listofmove_obj2;
    public float move_time;
    public Vector2 move_distance;
    public Vector2 move_distance2;
    public bool obj_flag;
    public SceneObject? obj_anime;
    public SceneObject? char_posobj;
    public Vector2 pos;
    public List<SpriteRenderer> listofovenhand_false = [];

    /// <summary>Index of the next sprite <see cref="count_fun"/> reveals; shared, restarted by every new component.</summary>
    public static int count;
    public static int eatCount;

    public SceneObject? nxtbtn;
    public SceneObject? resetbtn;
    public ParticleEffect? nxt_particle;
    public string? scene_name;
    public string? preference_name;
    public List<SpriteRenderer> listofsp_nxtfalse = [];
    public string? nxtSceneName;
    public string? playerpref_name;
    public bool barflag;
    // The ingredient actions read fixed positions without testing the length, so the content check does.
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
    private bool oneTime;

    protected override void Awake() => count = 0;

    public void particle_fun() => KitLists.Play(listofparticle);

    public void particleStop_fun() => KitLists.Stop(listofparticle_stop);

    public void btnsptrue_fun() => KitLists.Switch(listofbtn_true, true);

    public void sptrue_fun() => KitLists.Switch(listofsp_true, true);

    public void spfalse_fun() => KitLists.Switch(listofsp_false, false);

    public void scaletrue_fun() => KitLists.ResumePulses<Scale_script>(Engine.Tweens(), listofscale_resume);

    public void objtrue_fun() => KitLists.SetActive(listofobj_true, true);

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
        if (listofthings.Count == 0)
        {
            return;
        }
        for (int i = 0; i <= 3; i++)
        {
            listofthings[i].SetActive(true);
        }
    }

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
        var sugar = Need.Found(Engine.Find("sugarObj"), "sugarObj");
        sugar.Transform.LocalPosition = new Vector3(move_distance.X, move_distance.Y, 0f);
    }

    public void cam_fun() => KitLists.Replay(Need.Component<Animator>(obj_anime, "obj_anime"), "maincam2");

    public void nxtSceneFun()
    {
        TriggerScript.val = 0;
        Invoke(nameof(wait_nxtfun), 1f);
    }

    private void wait_nxtfun() => Engine.Scenes.Load(nxtSceneName ?? "");

    public void oven_flag(int i)
    {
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

    private T Thing<T>(int position) where T : class => Need.Element<T>(listofthings, position);

    private void Activate(int first, int second)
    {
        listofthings[first].SetActive(true);
        listofthings[second].SetActive(true);
    }
}
