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

    /// <summary>The whole fruits, one per choice index.</summary>
    public List<SceneObject> listoffruite = [];
    /// <summary>The cut versions, same indices as listoffruite.</summary>
    public List<SceneObject> listofcutfruite = [];
    /// <summary>Enabled by a reset.</summary>
    public List<BoxCollider> listofbc_true = [];
    /// <summary>Disabled by a reset.</summary>
    public List<BoxCollider> listofbc_false = [];

    // 0-9 the slice masks, 10 the knife's collider, 11 the knife's hint.
    /// <summary>Elements 0 to 9 carry sprite masks; element 10 a box collider; element 11 a sprite renderer.</summary>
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
