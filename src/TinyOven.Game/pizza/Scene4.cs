using TinyOven.Platform.Animation;
using TinyOven.Platform.Content;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace pizza;

/// <summary>The sauce-and-cheese step's finishing button: the hint goes and the camera takes its closer look.</summary>
public class Scene4 : Component
{
    // 0 the camera's animator, 1 the hint on the button.
    [MinCount(2, When = nameof(btn_fun))]
    public List<SceneObject> listofthings = [];

    public void btn_fun()
    {
        Need.Element<SpriteRenderer>(listofthings, 1).Enabled = false;
        KitLists.Replay(Need.Element<Animator>(listofthings, 0), "maincam4");
    }
}
