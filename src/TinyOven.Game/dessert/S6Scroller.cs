using TinyOven.Platform.Audio;
using TinyOven.Platform.Content;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

/// <summary>
/// One decoration button: a press puts its set of sprites on the cake's decoration places, with its sound
/// and sparkle, and shows the step's next button. A button marked <see cref="reward"/> stays behind its
/// lock until a rewarded ad pays for the flag under <see cref="ID"/> followed by <see cref="btnNum"/>.
/// </summary>
public class S6Scroller : Component, IContentCheck
{
    /// <summary>The decoration set: entry i goes to entry i of listofthings.</summary>
    public List<Sprite?> listofdeco = [];
    // Entry i of the set goes to place i, so every sprite of the set needs a place.
    /// <summary>The decoration places that receive the set; needs at least as many entries as listofdeco.</summary>
    [OnePer(nameof(listofdeco), OrEmpty = true)]
    public List<SceneObject> listofthings = [];
    /// <summary>Activated after the set has been applied.</summary>
    public SceneObject? closebtn;
    /// <summary>Optional; played when the set is applied.</summary>
    public ParticleEffect? particle;
    /// <summary>Optional; played when the set is applied.</summary>
    public AudioSource? audiosour;
    /// <summary>The lock overlay; active while the button is locked.</summary>
    public SceneObject? lockedObject;
    /// <summary>The button is locked until its unlock flag is stored.</summary>
    public bool reward;
    /// <summary>First part of the unlock key.</summary>
    public string? ID;
    /// <summary>Second part of the unlock key.</summary>
    public int btnNum;

    private string Key => UnlockFlag.Key(ID, btnNum);

    public void CheckContent(ContentCheck check) => ButtonLock.Check(check, reward, lockedObject);

    protected override void OnEnable() => ButtonLock.Show(Engine, reward, lockedObject, Key);

    public void btn_fun(int val)
    {
        if (ButtonLock.Press(Engine, reward, lockedObject, Key, rewardUnlcoked))
        {
            ApplySet();
            Need.Set(closebtn, "closebtn").SetActive(true);
        }
    }

    public void rewardUnlcoked()
    {
        if (ButtonLock.Paid(this, Key))
        {
            btn_fun(0);
        }
    }

    private void ApplySet()
    {
        if (particle != null)
        {
            particle.Play();
        }
        if (audiosour != null)
        {
            audiosour.Play();
        }
        if (listofthings.Count == 0)
        {
            return;
        }
        for (int i = 0; i < listofdeco.Count; i++)
        {
            var place = listofthings[i];
            var renderer = Need.Component<SpriteRenderer>(place, "decoration place");
            renderer.sprite = listofdeco[i];
            // The reset button hides renderers rather than objects, so a set put on after a reset must
            // show its renderer again or the child's press would change nothing they can see.
            renderer.Enabled = true;
            place.SetActive(true);
        }
    }
}
