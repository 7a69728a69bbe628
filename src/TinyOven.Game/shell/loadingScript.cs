using TinyOven.Platform.Animation;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;
using TinyOven.Platform.Web;

/// <summary>
/// The loading screen: the bar fills in five seconds while the medium rectangle shows (hidden at nine
/// tenths), and the frame after it is full the tap-to-play objects appear, once.
/// </summary>
// The scene files bind the designers' own lower-case class name.
#pragma warning disable CS8981
public class loadingScript : Component
#pragma warning restore CS8981
{
    private const float FillPerSecond = 0.2f;
    private const float HideAdAt = 0.9f;

    /// <summary>Activated when the bar is full (the tap-to-play objects).</summary>
    public List<SceneObject> listofobj_true = [];
    /// <summary>Deactivated when the bar is full.</summary>
    public List<SceneObject> listofobj_false = [];
    /// <summary>Enabled when the bar is full, if set.</summary>
    public Animator? anime;
    /// <summary>True: this instance resets the bar and shows the medium-rectangle ad on its first frame.</summary>
    public bool mine;
    /// <summary>The loading bar; its fill amount is the progress (the UI image keeps it within 0 to 1); required.</summary>
    public Image? fillBar;
    /// <summary>Run-time state: the full-bar reveal has run; starts false.</summary>
    public bool oneTime;
    /// <summary>Run-time state: the medium rectangle has been hidden; starts false.</summary>
    public bool banner;

    /// <summary>Picks the cross-promotion link; nothing changes it, so the first game's page opens.</summary>
    public static int count;

    private Image Bar => Need.Set(fillBar, nameof(fillBar));

    protected override void Start()
    {
        if (mine)
        {
            Bar.FillAmount = 0f;
            AdManager.Live?.showBigBanner_AD();
        }
    }

    protected override void Update()
    {
        var bar = Bar;
        float f = bar.FillAmount;
        if (f < 1f)
        {
            bar.FillAmount = f + FillPerSecond * Engine.Clock.DeltaTime;
            if (bar.FillAmount >= HideAdAt && !banner)
            {
                AdManager.Live?.hideBigBanner_AD();
                banner = true;
            }
        }
        else if (!oneTime)
        {
            Taptoplay_fun();
            oneTime = true;
        }
    }

    public void Taptoplay_fun()
    {
        KitLists.SetActive(listofobj_true, true);
        if (anime != null)
        {
            anime.Enabled = true;
        }
        KitLists.SetActive(listofobj_false, false);
    }

    public void CrossPrologo_fun()
    {
        switch (count)
        {
            case 0 or 2 or 4:
                PromoGameOne();
                break;
            case 1 or 3 or 5:
                PromoGameTwo();
                break;
        }
    }

    public void PromoGameOne() => OutsideLinks.Open(Engine, "promoGameOne");

    public void PromoGameTwo() => OutsideLinks.Open(Engine, "promoGameTwo");
}
