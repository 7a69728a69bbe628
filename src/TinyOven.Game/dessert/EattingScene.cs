using System.Numerics;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Content;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Input;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

/// <summary>
/// One bite spot on the served cake. A tap bites it: crumbs fly from the finger, the bite sounds play, the
/// spot's bite-shaped mask opens a hole in the cake, and the spot takes no second tap. The bites of the
/// visit are counted across all spots; from the 35th on the celebration shows and cheers.
/// </summary>
public class EattingScene : Component
{
    public const int BitesToFinish = 35;

    /// <summary>Bites in this visit of the eating scene; every spot's first frame starts it again at 0.</summary>
    public static int count;

    // Declared as on Drag, whose pointer events this component shares; the bite reads neither.
#pragma warning disable CS0169
    private Vector3 screenPoint;
    private Vector3 offset;
#pragma warning restore CS0169
    private Action? actionDownEvent;
    private Action? actionMoveEvent;
    private Action? actionUpEvent;

    /// <summary>0 the spot's bite mask, 1 the crumbs, 2 and 4 the bite sounds, 3 the hint, 5 and 6 what shows from the last bite on, 7 its cheer (read by position).</summary>
    [MinCount(8)]
    public List<SceneObject> listofthings = [];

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

    protected override void Start() => count = 0;

    protected override void OnPointerDown()
    {
        var pointer = Engine.System<PointerSystem>();
        var camera = Need.Set(Camera.Main(Engine), "the main camera");
        var crumbs = listofthings[1];
        crumbs.Transform.Position = camera.ScreenToWorldPoint(new Vector3(pointer.Position, 0f));
        var at = crumbs.Transform.Position;
        crumbs.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        Need.Component<ParticleEffect>(crumbs, "element 1").Play();
        pointer.CursorVisible = true;
        actionDownEvent?.Invoke();

        count++;
        Need.Component<AudioSource>(listofthings[2], "element 2").Play();
        Need.Component<AudioSource>(listofthings[4], "element 4").Play();
        Need.Component<SpriteRenderer>(listofthings[3], "element 3").Enabled = false;
        Engine.GameLog.Write("Count=" + count);
        Need.Component<BoxCollider>(Owner, "the bite spot").Enabled = false;
        if (listofthings.Count > 0)
        {
            Engine.GameLog.Write("in sprite");
            Need.Component<SpriteMask>(listofthings[0], "element 0").Enabled = true;
        }
        if (count >= BitesToFinish)
        {
            listofthings[5].SetActive(true);
            listofthings[6].SetActive(true);
            Need.Component<AudioSource>(listofthings[7], "element 7").Play();
        }
    }
}
