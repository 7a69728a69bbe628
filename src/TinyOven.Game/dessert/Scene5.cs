using TinyOven.Platform.Content;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

/// <summary>
/// The ice-cream step: rebuilds the cake with the cream chosen before, puts the ice cream the button
/// passes in the bowl and on the cake, and records the cream-on-cake sprite for the later steps.
/// </summary>
public class Scene5 : Component
{
    /// <summary>The cream-on-cake sprite last shown on element 2; kept for the whole run.</summary>
    public static Sprite? creamsprite;

    public static Scene5? instance;

    // Indexed by the ice cream the button passes: one entry per ice cream, as listofball has.
    /// <summary>Per ice cream: sprite given to elements 0 and 3.</summary>
    public List<Sprite> listofball = [];
    /// <summary>Per ice cream: sprite given to element 1.</summary>
    [SameCountAs(nameof(listofball))]
    public List<Sprite> listofcream = [];
    /// <summary>Per ice cream: cream-on-cake sprite for cake 0.</summary>
    [SameCountAs(nameof(listofball))]
    public List<Sprite> listofcakecream0 = [];
    /// <summary>Per ice cream: cream-on-cake sprite for cake 1.</summary>
    [SameCountAs(nameof(listofball))]
    public List<Sprite> listofcakecream1 = [];
    /// <summary>Per ice cream: cream-on-cake sprite for cake 2.</summary>
    [SameCountAs(nameof(listofball))]
    public List<Sprite> listofcakecream2 = [];
    /// <summary>Per ice cream: cream-on-cake sprite for cake 3.</summary>
    [SameCountAs(nameof(listofball))]
    public List<Sprite> listofcakecream3 = [];
    /// <summary>Per ice cream: cream-on-cake sprite for cake 4.</summary>
    [SameCountAs(nameof(listofball))]
    public List<Sprite> listofcakecream4 = [];

    // Elements 0 to 6 are read by position, without a test of the length.
    /// <summary>Elements 0 to 6 are used.</summary>
    [MinCount(7)]
    [HoldsAt(typeof(SpriteRenderer), 0, 1, 2, 3, 5, 6)]
    [HoldsAt(typeof(BoxCollider), 4)]
    [HoldsAt(typeof(Scale_script), 4)]
    public List<SceneObject> listofthings = [];

    protected override void Awake()
    {
        instance = this;
        // A step entered without the colour step keeps the cake and cream it was drawn with.
        if (Scene4.cakesprite != null)
        {
            Thing<SpriteRenderer>(5).Sprite = Scene4.cakesprite;
            Thing<SpriteRenderer>(6).Sprite = Scene4.colorsprite;
        }
        creamsprite = Thing<SpriteRenderer>(2).Sprite;
    }

    public void icecream_fun(int val)
    {
        Thing<SpriteRenderer>(0).Sprite = listofball[val];
        Thing<SpriteRenderer>(3).Sprite = listofball[val];
        var cream = Thing<SpriteRenderer>(1);
        cream.Sprite = listofcream[val];
        cream.Enabled = true;

        var onCake = SelectionScene.value switch
        {
            0 => listofcakecream0,
            1 => listofcakecream1,
            2 => listofcakecream2,
            3 => listofcakecream3,
            4 => listofcakecream4,
            _ => null,
        };
        var cakeCream = Thing<SpriteRenderer>(2);
        if (onCake != null)
        {
            cakeCream.Sprite = onCake[val];
        }
        creamsprite = cakeCream.Sprite;

        // Only the pulse's first start happens here; tweens paused earlier stay paused.
        Thing<BoxCollider>(4).Enabled = true;
        Thing<Scale_script>(4).Enabled = true;
    }

    private T Thing<T>(int position) where T : class => Need.Element<T>(listofthings, position);
}
