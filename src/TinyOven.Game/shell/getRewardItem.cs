using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

/// <summary>
/// One lockable control. Locked, a tap asks for a rewarded ad; the reward only lifts the cover, so the
/// child sees the item open before it does anything, and the next tap runs the item's own action.
/// </summary>
// The scene files bind the designers' own lower-case class name.
#pragma warning disable CS8981
public class getRewardItem : Component
#pragma warning restore CS8981
{
    /// <summary>The lock cover; required.</summary>
    public SceneObject? lockedObject;
    /// <summary>First part of the key.</summary>
    public string? ID;
    /// <summary>Second part of the key.</summary>
    public int btnNum;

    /// <summary>The item's action: calls the designer binds, run in their order.</summary>
    public List<ButtonHandler> functionPerform = [];

    private string Key => UnlockFlag.Key(ID, btnNum);

    protected override void OnEnable() =>
        Need.Set(lockedObject, nameof(lockedObject)).SetActive(!UnlockFlag.IsUnlocked(Engine.Settings, Key));

    public void rewardDone()
    {
        if (UnlockFlag.IsUnlocked(Engine.Settings, Key))
        {
            Engine.System<UISystem>().Run(this, nameof(getRewardItem), functionPerform, nameof(functionPerform));
            return;
        }
        ListUnlock.Request(getReward);
    }

    public void getReward()
    {
        UnlockFlag.Unlock(Engine.Settings, Key);
        if (lockedObject is { IsDestroyed: false } cover)
        {
            cover.SetActive(false);
        }
    }
}
