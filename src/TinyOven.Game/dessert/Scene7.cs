using TinyOven.Platform.Content;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

/// <summary>
/// The serving step's cake: on creation it dresses its eighteen pictures with the cake, cream colour and
/// ice cream the player chose and the twelve decoration places of the latest decoration.
/// </summary>
public class Scene7 : Component
{
    /// <summary>The pictures of the served cake, 0 to 17, dressed with the choices made before (read by position).</summary>
    [MinCount(18)]
    public List<SceneObject> listofthings = [];

    protected override void Awake()
    {
        Dress(0, Scene4.cakesprite);
        Dress(1, Scene4.colorsprite);
        Dress(2, Scene5.creamsprite);

        // The list keeps every decoration of the run; a child who makes a second cake is served the second.
        var deco = Scene6.listofdecosp;
        if (deco.Count < Scene6.Places)
        {
            return;
        }
        int latest = deco.Count - Scene6.Places;
        for (int n = 3; n <= 11; n++)
        {
            Thing(n).Sprite = deco[latest + n - 3];
        }
        for (int n = 12; n <= 14; n++)
        {
            Thing(n).Sprite = deco[latest + 9];
        }
        for (int n = 15; n <= 16; n++)
        {
            Thing(n).Sprite = deco[latest + 10];
        }
        Thing(17).Sprite = deco[latest + 11];
    }

    // A choice never made (the step started on its own) leaves the scene's own picture.
    private void Dress(int n, Sprite? carried)
    {
        if (carried != null)
        {
            Thing(n).Sprite = carried;
        }
    }

    private SpriteRenderer Thing(int n) => Need.Component<SpriteRenderer>(listofthings[n], $"element {n}");
}
