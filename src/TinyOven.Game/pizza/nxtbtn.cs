using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace pizza;

/// <summary>
/// Behind the buttons that leave a pizza step. Next closes the step and leaves 1.5 seconds later; back
/// leaves at once. Both restart the pizza step counter; neither touches the settings store.
/// </summary>
// The scene files bind the designers' own lower-case class name.
#pragma warning disable CS8981
public class nxtbtn : Component
#pragma warning restore CS8981
{
    public string? scene_name;
    public List<SceneObject> listofobj_false = [];
    public List<Button> listofbtn_false = [];
    public List<SceneObject> listofscale_stop = [];

    public void nxt_btn()
    {
        TriggerScript.val = 0;
        StepClose.Close(this, listofscale_stop, listofbtn_false, listofobj_false);
        Invoke(nameof(wait_fun), 1.5f);
    }

    private void wait_fun() => Engine.Scenes.Load(scene_name ?? "");

    // Unlike the dessert back button, no menu overlay is asked for.
    public void back_btn()
    {
        TriggerScript.val = 0;
        Engine.Scenes.Load(scene_name ?? "");
    }
}
