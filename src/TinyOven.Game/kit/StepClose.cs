using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;

/// <summary>What a next button does to its step before the scene is left: nothing more can be pressed.</summary>
internal static class StepClose
{
    public static void Close(Component button, List<SceneObject> listofscale_stop, List<Button> listofbtn_false, List<SceneObject> listofobj_false)
    {
        var own = button.GetComponent<Button>();
        if (own != null)
        {
            own.Enabled = false;
        }
        // Paused, not stopped: the scene is left before anyone could resume them.
        KitLists.PauseTweens(button.Engine.Tweens(), listofscale_stop);
        KitLists.Switch(listofbtn_false, false);
        KitLists.SetActive(listofobj_false, false);
    }
}
