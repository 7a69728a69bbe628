using TinyOven.Platform.Scenes;

/// <summary>
/// What every list of lockable items does alike: show each used row locked or open from its flag, ask
/// for a rewarded ad, and open the row the reward pays for. The usable part is a component type of the
/// row's usable object (a button, or a spoon's collider) that is enabled only while the row is open.
/// </summary>
internal static class ListUnlock
{
    public static void Show<TPart>(Engine engine, IReadOnlyList<ILockRecord?> records, int used)
        where TPart : Component
    {
        for (int i = 0; i < used; i++)
        {
            var row = Need.Set(records[i], $"row {i}");
            bool open = UnlockFlag.IsUnlocked(engine.Settings, row.Key);
            Need.Component<TPart>(row.Usable, $"row {i}'s usable object").Enabled = open;
            Need.Set(row.Cover, $"row {i}'s lock cover").SetActive(!open);
        }
    }

    /// <summary>Asks the live manager, if any, for a rewarded ad that pays <paramref name="reward"/>.</summary>
    public static void Request(AdManager.RewardUserDelegate reward) => AdManager.Live?.ShowRewarded_AD(reward);

    /// <summary>
    /// Stores the row's flag first and then opens what is still there: a reward that arrives after its scene
    /// was left keeps the unlock and touches none of the objects that went with the scene.
    /// </summary>
    public static void Grant<TPart>(Engine engine, ILockRecord? row, string role)
        where TPart : Component
    {
        var r = Need.Set(row, role);
        UnlockFlag.Unlock(engine.Settings, r.Key);
        if (r.Usable is { IsDestroyed: false } usable)
        {
            Need.Component<TPart>(usable, role + "'s usable object").Enabled = true;
        }
        if (r.Cover is { IsDestroyed: false } cover)
        {
            cover.SetActive(false);
        }
    }
}
