using TinyOven.Platform.Input;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Web;

/// <summary>The main menu: the back key opens the exit panel, play leads to the mode selection two seconds later.</summary>
public class MainMenu : Component
{
    /// <summary>The exit confirmation panel; required.</summary>
    public SceneObject? ExistPanel;

    protected override void Update()
    {
        if (Engine.GetSystem<PointerSystem>() is { BackPressed: true })
        {
            Need.Set(ExistPanel, nameof(ExistPanel)).SetActive(true);
        }
    }

    /// <summary>Every settings write is already on disk (each write replaces the file), so quitting loses nothing.</summary>
    public void ExitApplication() => Engine.Quit();

    public void MoreGames() => OutsideLinks.Open(Engine, "moreGames");

    public void RateUsLink() => OutsideLinks.Open(Engine, "rateUs");

    public void PrivacyPolicyLink() => OutsideLinks.Open(Engine, "privacyPolicy");

    public void nxt_fun() => Invoke(nameof(wait_fun), 2f);

    private void wait_fun() => Engine.Scenes.Load("MainSelection");
}
