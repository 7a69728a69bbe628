using System.Globalization;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Content;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;

/// <summary>
/// The cake carousel: the arrows slide one cake out and the next in, four cakes may be locked behind a
/// rewarded ad, and tapping a cake remembers it for the rest of the run and goes on to the batter.
/// </summary>
public class SelectionScene : Component
{
    private const int LockableCakes = 4;
    private const float Centre = 50f;
    private const float Offstage = 1653f;
    private const float SlideSeconds = 0.4f;

    /// <summary>The five cake buttons, in carousel order.</summary>
    [MinCount(5)]
    public List<SceneObject> listofbtn = [];

    /// <summary>0: right arrow, 1: left arrow, 2: the object with the paging sound.</summary>
    [MinCount(3)]
    public List<SceneObject> listofthings = [];

    /// <summary>The lockable cakes; exactly elements 0 to 3 are used, so it must hold at least four.</summary>
    [MinCount(LockableCakes)]
    public cake[] lockedCakes = [];

    /// <summary>The row of the last unlock request; the reward opens this one.</summary>
    public int myID;

    /// <summary>The carousel position: the index of the cake at the centre.</summary>
    public static int selcount;

    /// <summary>The cake chosen, read by the later dessert steps; kept for the whole run.</summary>
    public static int value;

    protected override void OnEnable() => ListUnlock.Show<Button>(Engine, lockedCakes, LockableCakes);

    protected override void Start() => selcount = 0;

    public void right_fun()
    {
        if (selcount > 3 || selcount < 0)
        {
            return;
        }
        listofthings[1].SetActive(true);
        Slide(listofbtn[selcount], -Offstage);
        Slide(listofbtn[selcount + 1], Centre);
        selcount++;
        PageSound();
        Engine.GameLog.Write("Sel Count=" + selcount.ToString(CultureInfo.InvariantCulture));
        if (selcount == 4)
        {
            listofthings[0].SetActive(false);
        }
    }

    public void left_fun()
    {
        Engine.GameLog.Write("Sel Count3 =" + selcount.ToString(CultureInfo.InvariantCulture));
        if (selcount <= 0)
        {
            return;
        }
        listofthings[0].SetActive(true);
        Slide(listofbtn[selcount], Offstage);
        Slide(listofbtn[selcount - 1], Centre);
        selcount--;
        PageSound();
        if (selcount == 0)
        {
            listofthings[1].SetActive(false);
        }
    }

    public void btnclick_fun(int val)
    {
        value = val;
        Need.Component<Button>(listofbtn[val], $"cake button {val}").Enabled = false;
        listofthings[0].SetActive(false);
        listofthings[1].SetActive(false);
        Invoke(nameof(wait_fun), 2f);
    }

    private void wait_fun() => Engine.Scenes.Load("Scene1");

    public void UnlockCake(int id)
    {
        myID = id;
        ListUnlock.Request(unlockTheCake);
    }

    public void unlockTheCake() => ListUnlock.Grant<Button>(Engine, lockedCakes[myID], $"cake {myID}");

    private void Slide(SceneObject cakeButton, float x) =>
        Engine.Tweens().Move(cakeButton, new AxisTarget(x, null), new TweenOptions(SlideSeconds, Local: true));

    private void PageSound() => Need.Component<AudioSource>(listofthings[2], "the paging sound's object").Play();
}
