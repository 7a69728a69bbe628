using TinyOven.Platform.Content;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace pizza;

/// <summary>
/// The cutting board: a fruit button puts that fruit, whole and cut, on a freshly reset board and hands
/// the knife to the child. The cut version shows only where the masks the knife has passed are on.
/// </summary>
public class Scene3 : Component
{
    private const int MaskCount = 10;

    public List<SceneObject> listoffruite = [];
    public List<SceneObject> listofcutfruite = [];
    public List<BoxCollider> listofbc_true = [];
    public List<BoxCollider> listofbc_false = [];

    // 0-9 the slice masks, 10 the knife's collider, 11 the knife's hint.
    [MinCount(MaskCount, When = nameof(Reset_fun))]
    [MinCount(12, When = nameof(btn_fun))]
    [SwitchesCollidersOn]
    public List<SceneObject> listofthings = [];

    public void Reset_fun()
    {
        KitLists.Switch(listofbc_true, true);
        KitLists.Switch(listofbc_false, false);
        for (int i = 0; i < MaskCount; i++)
        {
            Need.Element<SpriteMask>(listofthings, i).Enabled = false;
        }
    }

    public void btn_fun(int val)
    {
        Reset_fun();
        Need.Element<BoxCollider>(listofthings, 10).Enabled = true;
        Need.Element<SpriteRenderer>(listofthings, 11).Enabled = true;
        KitLists.SetActive(listoffruite, false);
        KitLists.SetActive(listofcutfruite, false);
        listoffruite[val].SetActive(true);
        listofcutfruite[val].SetActive(true);
    }
}
