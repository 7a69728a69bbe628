using System.Globalization;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Content;
using TinyOven.Platform.Scenes;

/// <summary>
/// Choosing how the pizza is cut: each pattern button remembers its choice for the cutting scene and
/// plays the camera move that belongs to it.
/// </summary>
public class Scene8 : Component
{
    /// <summary>0 the camera's animator.</summary>
    [MinCount(1, When = nameof(btn_fun))]
    public List<SceneObject> listofthings = [];

    /// <summary>The latest choice, read by the cutting scene.</summary>
    public static int value;

    public static Scene8? instance;

    protected override void Start()
    {
        instance = this;
        Engine.GameLog.Write("in List0");
        Engine.Settings.SetInt("Scene08", 1);
    }

    public void btn_fun(int val)
    {
        value = val;
        KitLists.Replay(Need.Element<Animator>(listofthings, 0), "maincam" + val.ToString(CultureInfo.InvariantCulture));
    }

    public void nxt_fun() => Invoke(nameof(wait_fun), 1f);

    private void wait_fun() => Engine.Scenes.Load("Scene09");

    public void back_fun()
    {
        if (Engine.Find(pizza.Scene6.Container) is { } toppings)
        {
            Engine.Destroy(toppings);
        }
        Engine.Scenes.Load("Scene06");
    }
}
