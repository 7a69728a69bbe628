using System.Numerics;
using TinyOven.Platform.Content;
using TinyOven.Platform.Scenes;

/// <summary>Places one object where the chosen cake needs it (the cakes differ in height and width).</summary>
public class SetPosition : Component
{
    // One position per cake.
    /// <summary>Per cake: local x, y of obj.</summary>
    [MinCount(5, When = nameof(obj))]
    public List<Vector2> listofpos = [];
    /// <summary>The object placed; may be left unset.</summary>
    public SceneObject? obj;

    protected override void Start()
    {
        if (obj != null)
        {
            var p = listofpos[SelectionScene.value];
            obj.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        }
    }
}
