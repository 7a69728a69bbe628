using TinyOven.Platform.Settings;

/// <summary>
/// A lockable item's flag in the settings store: 5 means unlocked for good, anything else (an absent key
/// reads 0) means locked. 5 is the only value ever written, so nothing locks an item again.
/// </summary>
internal static class UnlockFlag
{
    public const int Unlocked = 5;

    public static bool IsUnlocked(SettingsStore settings, string? key) =>
        key != null && settings.GetInt(key) == Unlocked;

    public static void Unlock(SettingsStore settings, string? key) =>
        settings.SetInt(Need.Set(key, "the item's key"), Unlocked);

    /// <summary>The single-item form: the ID straight followed by the number in decimal ("deco" and 3 give "deco3").</summary>
    public static string Key(string? id, int number) =>
        (id ?? "") + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
