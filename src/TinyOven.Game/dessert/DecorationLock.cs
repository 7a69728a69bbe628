using System.Globalization;
using TinyOven.Platform.Runtime;

/// <summary>
/// The unlock flag of a lockable decoration or reset button: the settings key is the button's ID with its
/// number written right after it ("deco" and 3 give "deco3"); 5 there means unlocked, anything else locked.
/// </summary>
internal static class DecorationLock
{
    public const int Unlocked = 5;

    public static string Key(string? id, int btnNum) => (id ?? "") + btnNum.ToString(CultureInfo.InvariantCulture);

    public static bool IsUnlocked(Engine engine, string? id, int btnNum) => engine.Settings.GetInt(Key(id, btnNum)) == Unlocked;

    public static void Unlock(Engine engine, string? id, int btnNum) => engine.Settings.SetInt(Key(id, btnNum), Unlocked);
}
