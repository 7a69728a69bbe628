using TinyOven.Platform.Scenes;

/// <summary>
/// Keeps things shown together with another object: the listed objects are switched on when <see cref="with"/>
/// comes into the scene and off when it goes, so the mode selection's hand moves from the cake to the pizza
/// when the pizza's padlock bursts. The objects of <see cref="listofobj_off"/> go the other way, so a small
/// corner button can make room for the big one that takes its place. One switched meanwhile (a plate was
/// tapped) stays so until the next change.
/// </summary>
public class ShownWith : Component
{
    /// <summary>The object whose coming and going the listed objects follow.</summary>
    public SceneObject? with;

    /// <summary>Switched on while with is in the scene and active, off when it is not.</summary>
    public List<SceneObject> listofobj = [];

    /// <summary>Hidden while <see cref="with"/> is in the scene, shown again when it goes.</summary>
    public List<SceneObject> listofobj_off = [];

    private bool shown;

    protected override void Start()
    {
        shown = Showing();
        Apply();
    }

    protected override void Update()
    {
        if (Showing() != shown)
        {
            shown = !shown;
            Apply();
        }
    }

    private bool Showing() => with is { IsDestroyed: false, ActiveInHierarchy: true };

    private void Apply()
    {
        KitLists.SetActive(listofobj, shown);
        KitLists.SetActive(listofobj_off, !shown);
    }
}
