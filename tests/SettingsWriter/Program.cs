using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Settings;

// Writes "n" = last + 1, last + 2, ... to the store at args[0] and prints each value once SetInt has
// returned, so the parent knows which values the store has promised to keep. Runs until it is killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SettingsWriter <settings file>");
    return 2;
}
var store = SettingsStore.Open(args[0], Log.StandardError());
for (int n = store.GetInt("n") + 1; ; n++)
{
    store.SetInt("n", n);
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}
