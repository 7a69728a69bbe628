using TinyOven.Platform.Content;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

/// <summary>
/// The ice-cream step: rebuilds the cake with the cream chosen before, puts the ice cream the button
/// passes in the bowl and on the cake, and records the cream-on-cake sprite for the later steps.
/// </summary>
public class Scene5 : Component, IContentCheck
{
    /// <summary>The cream-on-cake sprite last shown on element 2; kept for the whole run.</summary>
    public static Sprite? creamsprite;

    public static Scene5? instance;

    public List<Sprite> listofball = [];
    public List<Sprite> listofcream = [];
    public List<Sprite> listofcakecream0 = [];
    public List<Sprite> listofcakecream1 = [];
    public List<Sprite> listofcakecream2 = [];
    public List<Sprite> listofcakecream3 = [];
    public List<Sprite> listofcakecream4 = [];

    // Elements 0 to 6 are read by position, without a test of the length.
    [MinCount(7)]
    public List<SceneObject> listofthings = [];

    public void CheckContent(ContentCheck check)
    {
        foreach (int n in new[] { 0, 1, 2, 3, 5, 6 })
        {
            DessertChecks.Element<SpriteRenderer>(check, listofthings, n);
        }
        DessertChecks.Element<BoxCollider>(check, listofthings, 4);
        DessertChecks.Element<Scale_script>(check, listofthings, 4);
        DessertChecks.PerChoice(check,
            (nameof(listofball), listofball.Count),
            (nameof(listofcream), listofcream.Count),
            (nameof(listofcakecream0), listofcakecream0.Count),
            (nameof(listofcakecream1), listofcakecream1.Count),
            (nameof(listofcakecream2), listofcakecream2.Count),
            (nameof(listofcakecream3), listofcakecream3.Count),
            (nameof(listofcakecream4), listofcakecream4.Count));
    }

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

    private T Thing<T>(int position) where T : class =>
        Need.Component<T>(listofthings[position], $"listofthings element {position}");
}
