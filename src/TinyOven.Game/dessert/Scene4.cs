using System.Numerics;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Content;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;

/// <summary>
/// The cream-colour step: shows the chosen cake, paints its cream in the colour the bar's button passes,
/// and records the cake and the colour for the later steps, which rebuild the finished cake from them.
/// </summary>
public class Scene4 : Component
{
    /// <summary>The chosen cake's sprite, for the steps after this one; kept for the whole run.</summary>
    public static Sprite? cakesprite;

    /// <summary>The cream sprite last shown on element 5; kept for the whole run.</summary>
    public static Sprite? colorsprite;

    public static Scene4? instance;

    /// <summary>Per colour: local x, y to which element 0 moves.</summary>
    public List<Vector2> listofpos = [];

    // Either none, or one sprite per cake.
    /// <summary>Per cake: sprite given to element 3; may be left empty.</summary>
    [MinCount(5, OrEmpty = true)]
    public List<Sprite> listofbowlcake = [];
    /// <summary>Per cake: sprite given to element 4 and recorded as cakesprite.</summary>
    [MinCount(5)]
    public List<Sprite> listofcake = [];

    // Indexed by the colour the bar's button passes: one entry per colour, as listofpos has.
    /// <summary>Per colour: cream sprite for cake 0.</summary>
    [SameCountAs(nameof(listofpos))]
    public List<Sprite> listofcream0 = [];
    /// <summary>Per colour: cream sprite for cake 1.</summary>
    [SameCountAs(nameof(listofpos))]
    public List<Sprite> listofcream1 = [];
    /// <summary>Per colour: cream sprite for cake 2.</summary>
    [SameCountAs(nameof(listofpos))]
    public List<Sprite> listofcream2 = [];
    /// <summary>Per colour: cream sprite for cake 3.</summary>
    [SameCountAs(nameof(listofpos))]
    public List<Sprite> listofcream3 = [];
    /// <summary>Per colour: cream sprite for cake 4.</summary>
    [SameCountAs(nameof(listofpos))]
    public List<Sprite> listofcream4 = [];
    /// <summary>Per colour: effect played on the choice.</summary>
    [SameCountAs(nameof(listofpos))]
    public List<ParticleEffect> listofparticle = [];

    // Elements 0 to 8 are read by position, without a test of the length.
    /// <summary>Elements 0 to 8 are used.</summary>
    [MinCount(9)]
    [HoldsAt(typeof(SpriteRenderer), 2, 4, 5, 8)]
    [HoldsAt(typeof(SpriteRenderer), 3, When = nameof(listofbowlcake))]
    [SetAt(0, 6, 7)]
    [HoldsAt(typeof(Animator), 1)]
    public List<SceneObject> listofthings = [];

    protected override void Start()
    {
        instance = this;
        int c = SelectionScene.value;
        if (listofbowlcake.Count > 0)
        {
            Thing<SpriteRenderer>(3).Sprite = listofbowlcake[c];
        }
        var cake = Thing<SpriteRenderer>(4);
        cake.Sprite = listofcake[c];
        cakesprite = cake.Sprite;
        colorsprite = Thing<SpriteRenderer>(5).Sprite;
    }

    public void bar_fun(int val)
    {
        Thing<SpriteRenderer>(8).Enabled = false;
        Engine.Tweens().Move(listofthings[0], AxisTarget.XY(listofpos[val].X, listofpos[val].Y),
            new TweenOptions(0.4f, Ease: EaseType.linear, Local: true));
        Thing<SpriteRenderer>(2).color = new Colour(1f, 1f, 1f, 0f);
        KitLists.Stop(listofparticle);
        listofparticle[val].Play();

        var creams = SelectionScene.value switch
        {
            0 => listofcream0,
            1 => listofcream1,
            2 => listofcream2,
            3 => listofcream3,
            4 => listofcream4,
            _ => null,
        };
        var cream = Thing<SpriteRenderer>(5);
        if (creams != null)
        {
            cream.Sprite = creams[val];
        }
        colorsprite = cream.Sprite;

        PlayCamera("maincam2");
    }

    public void cakebtn_fun()
    {
        listofthings[6].SetActive(false);
        listofthings[7].SetActive(false);
        PlayCamera("maincam1");
    }

    private void PlayCamera(string state) => KitLists.Replay(Thing<Animator>(1), state);

    private T Thing<T>(int position) where T : class => Need.Element<T>(listofthings, position);
}
