using System.Numerics;
using TinyOven.Platform.Content;
using TinyOven.Platform.Scenes;

/// <summary>Places one object where the chosen cake needs it (the cakes differ in height and width).</summary>
public class SetPosition : Component, IContentCheck
{
    public List<Vector2> listofpos = [];
    public SceneObject? obj;

    public void CheckContent(ContentCheck check)
    {
        if (obj != null && listofpos.Count < 5)
        {
            check.Fault(nameof(listofpos), $"listofpos needs a position per cake (5), has {listofpos.Count}");
        }
    }

    protected override void Start()
    {
        if (obj != null)
        {
            var p = listofpos[SelectionScene.value];
            obj.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        }
    }
}
