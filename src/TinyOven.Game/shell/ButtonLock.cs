using TinyOven.Platform.Content;
using TinyOven.Platform.Scenes;

/// <summary>
/// One button that can sit behind a rewarded-ad lock (a decoration set, the reset button of a dressing
/// step): its lock shows while the flag is unpaid, a press then asks for the ad, and a press on a paid or
/// unlocked button acts. The single-button form of <see cref="ListUnlock"/>.
/// </summary>
internal static class ButtonLock
{
    public static void Check(ContentCheck check, bool reward, SceneObject? lockedObject)
    {
        if (reward && lockedObject is null)
        {
            check.Fault("lockedObject", "a button with reward set needs its lock in lockedObject");
        }
    }

    public static void Show(Engine engine, bool reward, SceneObject? lockedObject, string key)
    {
        if (reward)
        {
            Need.Set(lockedObject, "lockedObject").SetActive(!UnlockFlag.IsUnlocked(engine.Settings, key));
        }
    }

    /// <summary>True when the press acts now; false when it asked for the ad that pays <paramref name="paid"/> instead.</summary>
    public static bool Press(Engine engine, bool reward, SceneObject? lockedObject, string key, AdManager.RewardUserDelegate paid)
    {
        if (!reward)
        {
            return true;
        }
        if (!UnlockFlag.IsUnlocked(engine.Settings, key))
        {
            ListUnlock.Request(paid);
            return false;
        }
        Need.Set(lockedObject, "lockedObject").SetActive(false);
        return true;
    }

    /// <summary>
    /// Stores the flag the ad paid for; true when the button is still there to act. The flag is kept even
    /// when the ad ends after the step was left, where there is nothing left to do.
    /// </summary>
    public static bool Paid(Component button, string key)
    {
        UnlockFlag.Unlock(button.Engine.Settings, key);
        return !button.IsDestroyed;
    }
}
