using System.Globalization;
using System.Numerics;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Content;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Input;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

/// <summary>
/// Cutting and eating: the cuts of the chosen pattern show, and every tap on the pizza takes a bite
/// where the finger is, with a munch and crumbs; from the fifteenth bite on the way home shows. Leaving
/// forward eats the toppings' container too.
/// </summary>
public class Scene9 : Component
{
    private const int TapsToFinish = 15;

    // Declared as the drag's are; nothing reads them.
#pragma warning disable CS0169
    private Vector3 screenPoint;
    private Vector3 offset;
#pragma warning restore CS0169
    private Action? actionDownEvent;
    private Action? actionMoveEvent;
    private Action? actionUpEvent;

    /// <summary>The cutting objects; which of them show depends on the cut chosen before.</summary>
    public List<SceneObject> listofcutting = [];

    /// <summary>0 the bite mark template, 1 what shows from the fifteenth bite, 2 and 3 the bite sounds, 4 the crumbs, 5 the "tap here" hint.</summary>
    [MinCount(6)]
    public List<SceneObject> listofthings = [];

    private SceneObject? obj2;

    /// <summary>The sorting order of the next bite mark; never reset, so marks of a later visit draw above.</summary>
    public static int sp_inc = 11;

    /// <summary>The bites taken, over every visit of the scene.</summary>
    public static int value;

    public static Scene9? instance;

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

    /// <summary>The bite mark placed last.</summary>
    public SceneObject? LastPlaced => obj2;

    protected override void Start()
    {
        var log = Engine.GameLog;
        log.Write("Scene9");
        instance = this;
        KitLists.SetActive(listofcutting, false);
        if (listofcutting.Count == 0)
        {
            return;
        }
        log.Write("list 5");
        switch (Scene8.value)
        {
            case 1:
                log.Write("in List0");
                listofcutting[0].SetActive(true);
                break;
            case 2:
                log.Write("in List1");
                listofcutting[0].SetActive(true);
                listofcutting[1].SetActive(true);
                break;
            case 3:
                log.Write("in List2");
                for (int i = 0; i < 4; i++)
                {
                    listofcutting[i].SetActive(true);
                }
                break;
        }
    }

    protected override void OnPointerDown()
    {
        Engine.System<PointerSystem>().CursorVisible = true;
        actionDownEvent?.Invoke();
        value++;
        Engine.GameLog.Write("value=" + value.ToString(CultureInfo.InvariantCulture));
        Need.Element<AudioSource>(listofthings, 2).Play();
        Need.Element<AudioSource>(listofthings, 3).Play();
        Need.Element<SpriteRenderer>(listofthings, 5).Enabled = false;

        var tap = TapPoint.World(this);
        var template = Need.Element(listofthings, 0);
        var mark = Engine.Clone(template, tap, Transform.EulerAngles);
        obj2 = mark;
        mark.Transform.Position = tap;
        Need.Component<SpriteRenderer>(mark, "the bite mark").sortingOrder = sp_inc;
        sp_inc++;
        mark.Transform.SetParent(Need.Found(Engine.Find("maskObj"), "maskObj").Transform, keepWorld: true);

        var crumbs = Need.Element(listofthings, 4);
        crumbs.Transform.Position = tap;
        Need.Element<ParticleEffect>(listofthings, 4).Play();
        if (value >= TapsToFinish)
        {
            Need.Element(listofthings, 1).SetActive(true);
        }
    }

    public void nxt_fun() => Invoke(nameof(wait_fun), 1f);

    private void wait_fun()
    {
        if (Engine.Find(pizza.Scene6.Container) is { } toppings)
        {
            Engine.Destroy(toppings);
        }
        Engine.Scenes.Load("MainSelection");
    }

    public void back_fun() => Engine.Scenes.Load("Scene08");
}
