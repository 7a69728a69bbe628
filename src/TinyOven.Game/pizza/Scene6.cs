using TinyOven.Platform.Audio;
using TinyOven.Platform.Content;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Input;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace pizza;

/// <summary>
/// The topping step: a topping button chooses what the next tap drops, and every tap on the pizza drops
/// one more where the finger is, above all the earlier ones. The toppings live in "fruiteObj", which the
/// next button carries on to the cutting scenes and the back button throws away.
/// </summary>
public class Scene6 : Component
{
    public const string Container = "fruiteObj";

    private Action? actionDownEvent;
    private Action? actionMoveEvent;
    private Action? actionUpEvent;

    /// <summary>The topping buttons' images: a placed topping of index i shows the sprite of image i.</summary>
    public List<Image> listofsprite = [];
    /// <summary>The scale (x, y) given to a placed topping of index i.</summary>
    [OnePer(nameof(listofsprite))]
    public List<Vector2> listofscale = [];

    // 0 the topping template, 1 the pizza's collider, 2 the "tap here" hint, 3 the drop sound,
    // 4 the drop sparkle, 5 what shows once something is on the pizza.
    [MinCount(6)]
    [SwitchesCollidersOn]
    public List<SceneObject> listofthings = [];

    private SceneObject? obj2;

    /// <summary>The sorting order of the next topping: later toppings always draw above earlier ones, also on a later visit.</summary>
    public static int sp_inc = 11;

    /// <summary>The chosen topping.</summary>
    public static int value;

    public static Scene6? instance;

    public event Action ActionDownEvent
    {
        add => AtomicHandlers.Add(ref actionDownEvent, value);
        remove => AtomicHandlers.Remove(ref actionDownEvent, value);
    }

    public event Action ActionMoveEvent
    {
        add => AtomicHandlers.Add(ref actionMoveEvent, value);
        remove => AtomicHandlers.Remove(ref actionMoveEvent, value);
    }

    public event Action ActionUpEvent
    {
        add => AtomicHandlers.Add(ref actionUpEvent, value);
        remove => AtomicHandlers.Remove(ref actionUpEvent, value);
    }

    /// <summary>The topping placed last.</summary>
    public SceneObject? LastPlaced => obj2;

    protected override void Start() => instance = this;

    public void btn_fun(int val)
    {
        value = val;
        Need.Element<SpriteRenderer>(listofthings, 2).Enabled = true;
        Need.Element<SpriteRenderer>(listofthings, 0).sprite = listofsprite[val].sprite;
        Need.Element<BoxCollider>(listofthings, 1).Enabled = true;
    }

    protected override void OnPointerDown()
    {
        Engine.System<PointerSystem>().CursorVisible = true;
        actionDownEvent?.Invoke();
        Need.Element<SpriteRenderer>(listofthings, 2).Enabled = false;
        Need.Element<AudioSource>(listofthings, 3).Play();
        Need.Element<ParticleEffect>(listofthings, 4).Play();
        Need.Element(listofthings, 5).SetActive(true);
        Engine.Settings.SetInt("Scene06", 1);

        var template = Need.Element(listofthings, 0);
        var clone = Engine.Clone(template, TapPoint.World(this), Transform.EulerAngles);
        obj2 = clone;
        var scale = listofscale[value];
        clone.Transform.LocalScale = new Vector3(scale.X, scale.Y, 0f);
        Need.Component<SpriteRenderer>(clone, "the placed topping").sortingOrder = sp_inc;
        sp_inc++;
        clone.Transform.SetParent(FindOrMakeContainer().Transform, keepWorld: true);
    }

    public void nxt_fun()
    {
        Engine.Find(Container)?.SurviveSceneLoads();
        Invoke(nameof(wait_fun), 1f);
    }

    private void wait_fun() => Engine.Scenes.Load("Scene08");

    public void back_fun()
    {
        if (Engine.Find(Container) is { } container)
        {
            Engine.Destroy(container);
        }
        Engine.Scenes.Load("Scene07");
    }

    // A scene without the container still keeps what the child puts down: the first topping makes one,
    // so the next button carries the toppings on and the back button clears them as it would the designer's.
    private SceneObject FindOrMakeContainer()
    {
        if (Engine.Find(Container) is { } found)
        {
            return found;
        }
        Engine.EngineLog.Write($"no scene object '{Container}' in '{Engine.Scenes.Active.Name}': the toppings go into a new one");
        return Engine.CreateObject(Container);
    }
}
