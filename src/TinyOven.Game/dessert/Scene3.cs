using TinyOven.Platform.Animation;
using TinyOven.Platform.Content;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

/// <summary>
/// Dresses the tin-and-oven step with the chosen cake's bowl, top base and baked cake, and opens the oven
/// door: the tap hides the closed door and its hint and plays the camera's "maincam2" move.
/// </summary>
public class Scene3 : Component
{
    private const int Cakes = 5;

    /// <summary>Per cake: sprite given to element 0.</summary>
    [MinCount(Cakes)]
    public List<Sprite> listofbowl = [];

    /// <summary>Per cake: sprite given to element 1.</summary>
    [MinCount(Cakes)]
    public List<Sprite> listoftopbase = [];

    /// <summary>Per cake: sprite given to element 7.</summary>
    [MinCount(Cakes)]
    public List<Sprite> listofbakebake = [];

    // Elements 0, 1, 3, 4, 5 and 7 are read by position, without a test of the length.
    /// <summary>Elements 0, 1, 3, 4, 5 and 7 are used.</summary>
    [MinCount(8)]
    [HoldsAt(typeof(SpriteRenderer), 0, 1, 5, 7)]
    [SetAt(3, When = nameof(door_fun))]
    [HoldsAt(typeof(Animator), 4, When = nameof(door_fun))]
    public List<SceneObject> listofthings = [];

    protected override void Start()
    {
        int c = SelectionScene.value;
        Thing<SpriteRenderer>(0).Sprite = listofbowl[c];
        Thing<SpriteRenderer>(1).Sprite = listoftopbase[c];
        Thing<SpriteRenderer>(7).Sprite = listofbakebake[c];
    }

    public void door_fun()
    {
        listofthings[3].SetActive(false);
        Thing<SpriteRenderer>(5).Enabled = false;
        KitLists.Replay(Thing<Animator>(4), "maincam2");
    }

    private T Thing<T>(int position) where T : class => Need.Element<T>(listofthings, position);
}
