using TinyOven.Platform.Content;
using TinyOven.Platform.Scenes;

/// <summary>
/// On the menu: shows its two objects, and when the child has just come back from a step by the back
/// button, starts the ad manager's three-second loading overlay, once.
/// </summary>
public class MenuScript : Component
{
    /// <summary>Elements 0 and 1 are activated on the first frame and by cross_fun; at least two required.</summary>
    [MinCount(2)]
    public List<SceneObject> listofthings = [];

    protected override void Start()
    {
        ShowBoth();
        if (Engine.Settings.GetInt("showADS") == 5)
        {
            AdManager.Live?.showInterstitial_Pause(false);
            Engine.Settings.SetInt("showADS", 1);
        }
    }

    public void cross_fun() => ShowBoth();

    private void ShowBoth()
    {
        listofthings[0].SetActive(true);
        listofthings[1].SetActive(true);
    }
}
