using TinyOven.Platform.Content;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace pizza;

/// <summary>The oven's button: pressed once, it goes dead and the baking animation takes over.</summary>
public class Scene7 : Component
{
    // 0 the baking animator, 1 the oven button, 2 the hint on it.
    [MinCount(3, When = nameof(oven_fun))]
    public List<SceneObject> listofthings = [];

    public void oven_fun()
    {
        Need.Component<Button>(listofthings[1], "listofthings element 1").Enabled = false;
        Need.Component<SpriteRenderer>(listofthings[2], "listofthings element 2").Enabled = false;
        SceneAnimation.Replay(listofthings[0], "listofthings element 0", "maincam1");
    }
}
