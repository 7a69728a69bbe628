using TinyOven.Platform.Content;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

/// <summary>
/// The decorating step: rebuilds the cake from the sprites the earlier steps recorded, switches between
/// the panels of decoration sets, and before the next step records the twelve decoration places in
/// <see cref="listofdecosp"/>, from which the serving step rebuilds the decorated cake.
/// </summary>
public class Scene6 : Component
{
    public const int Places = 12;
    public const int FirstPlace = 3;

    /// <summary>Twelve entries per decoration of the run, the latest last; never emptied.</summary>
    public static readonly List<Sprite?> listofdecosp = [];

    public static Scene6? instance;

    /// <summary>The panels among which btn_fun switches; exactly one is active after it.</summary>
    public List<SceneObject> listofscrol = [];

    // Elements 0 to 14 are read by position, without a test of the length.
    /// <summary>Elements 0, 1, 2: cake, cream colour and cream layers; elements 3 to 14: the twelve decoration places on the cake.</summary>
    [MinCount(FirstPlace + Places)]
    public List<SceneObject> listofthings = [];

    protected override void Awake()
    {
        instance = this;
        Thing(0).Sprite = Scene4.cakesprite;
        Thing(1).Sprite = Scene4.colorsprite;
        Thing(2).Sprite = Scene5.creamsprite;
    }

    public void btn_fun(int val)
    {
        KitLists.SetActive(listofscrol, false);
        listofscrol[val].SetActive(true);
    }

    public void scroll_fun(int val)
    {
    }

    public void move_sprite()
    {
        Engine.GameLog.Write("Sprite Change");
        for (int n = FirstPlace; n < FirstPlace + Places; n++)
        {
            var place = Thing(n);
            // What the place shows: a decoration taken off by the reset button keeps its sprite on a hidden
            // renderer, and the served cake must not bring it back.
            listofdecosp.Add(place.IsActiveAndEnabled ? place.Sprite : null);
        }
    }

    private SpriteRenderer Thing(int n) => Need.Component<SpriteRenderer>(listofthings[n], $"element {n}");
}
