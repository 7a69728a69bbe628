using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

/// <summary>
/// The choice of mode: two big buttons, the second behind a lock until one rewarded ad opens it for good;
/// a choice disables both buttons and loads its scene two seconds later.
/// </summary>
public class MainSelection : Component
{
    private const string Mode2Key = "UnlockMode2";

    /// <summary>0 and 1: the two mode buttons.</summary>
    public List<SceneObject> listofthings = [];

    /// <summary>The scene chosen by the last mode button.</summary>
    public string? scenename;
    /// <summary>The playable second-mode button; required.</summary>
    public SceneObject? unlockedMode2;
    /// <summary>The locked cover of the second mode (its control is bound to unlockMode); required.</summary>
    public SceneObject? lockedMode2;

    protected override void OnEnable() => ShowMode2(UnlockFlag.IsUnlocked(Engine.Settings, Mode2Key));

    public void unlockMode() => AdManager.Live?.ShowRewarded_AD(modeUnlocked);

    public void modeUnlocked()
    {
        UnlockFlag.Unlock(Engine.Settings, Mode2Key);
        // The reward may come after the child has left the selection; the flag is kept all the same.
        if (!IsDestroyed)
        {
            ShowMode2(true);
        }
    }

    public void btn_fun(string name)
    {
        scenename = name;
        if (listofthings.Count > 0)
        {
            Need.Component<Button>(listofthings[0], "mode button 0").Enabled = false;
            Need.Component<Button>(listofthings[1], "mode button 1").Enabled = false;
        }
        Invoke(nameof(wait_fun), 2f);
    }

    private void wait_fun() => Engine.Scenes.Load(scenename ?? "");

    private void ShowMode2(bool open)
    {
        Need.Set(unlockedMode2, nameof(unlockedMode2)).SetActive(open);
        Need.Set(lockedMode2, nameof(lockedMode2)).SetActive(!open);
    }
}
