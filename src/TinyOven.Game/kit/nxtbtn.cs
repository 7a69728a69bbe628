using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

/// <summary>
/// Behind the buttons that leave a step. Next hides the step's pieces and leaves 1.5 seconds later;
/// back leaves at once and marks the settings store so the menu shows its overlay when it next starts.
/// </summary>
// The scene files bind the designers' own lower-case class name.
#pragma warning disable CS8981
public class nxtbtn : Component
#pragma warning restore CS8981
{
    /// <summary>Scene loaded by either button.</summary>
    public string? scene_name;
    /// <summary>Deactivated when next is pressed.</summary>
    public List<SceneObject> listofobj_false = [];
    /// <summary>Disabled when next is pressed.</summary>
    public List<Button> listofbtn_false = [];
    /// <summary>Their tweens are paused when next is pressed.</summary>
    public List<SceneObject> listofscale_stop = [];

    public void nxt_btn()
    {
        TriggerScript.val = 0;
        StepClose.Close(this, listofscale_stop, listofbtn_false, listofobj_false);
        Invoke(nameof(wait_fun), 1.5f);
    }

    private void wait_fun() => Engine.Scenes.Load(scene_name ?? "");

    public void back_btn()
    {
        Engine.Settings.SetInt("showADS", 5);
        TriggerScript.val = 0;
        Engine.Scenes.Load(scene_name ?? "");
    }
}
