using TinyOven.Platform.Animation;
using TinyOven.Platform.Content;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace pizza;

/// <summary>The oven's button: pressed once, it goes dead and the baking animation takes over.</summary>
public class Scene7 : Component
{
    /// <summary>0 the baking animator, 1 the oven button, 2 the hint on it.</summary>
    [MinCount(3, When = nameof(oven_fun))]
    public List<SceneObject> listofthings = [];

    public void oven_fun()
    {
        Need.Element<Button>(listofthings, 1).Enabled = false;
        Need.Element<SpriteRenderer>(listofthings, 2).Enabled = false;
        KitLists.Replay(Need.Element<Animator>(listofthings, 0), "maincam1");
    }
}
