/*
 * Exercises the settings store against a real file in a fresh temporary folder: values persist,
 * unchanged values are not rewritten, damaged files are set aside, and a writer killed midway
 * leaves a file that loads. The test framework builds a new instance for each test case, so no
 * case sees another's files, and Dispose removes the folder. A test typically opens a store on
 * SettingsPath, acts on it and opens a second one, because only the second shows what reached the
 * disk. The kill test has a child process do the writing, through RunAndKill and DotnetHost, and
 * opens the store after each kill.
 */
using System.Diagnostics;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Settings;
using Xunit.Abstractions;

namespace TinyOven.Platform.Tests.Settings;

public sealed class SettingsStoreTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tinyoven-settings-");

    /// <summary>
    /// The TinyOven subfolder does not exist at the start. Tests that place a file by hand must
    /// create it first; the others leave that to the store.
    /// </summary>
    private string SettingsPath => Path.Combine(folder.FullName, "TinyOven", "settings.json");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// The folder check comes first because Directory.GetFiles throws when the directory is
    /// missing.
    /// </summary>
    private string[] DamagedCopies() =>
        Directory.Exists(Path.GetDirectoryName(SettingsPath))
            ? Directory.GetFiles(Path.GetDirectoryName(SettingsPath)!, "settings.json.damaged-*")
            : [];

    [Fact]
    public void Values_PersistAcrossOpens_AbsentKeysReadZero()
    {
        var log = Log.Silent();
        var store = SettingsStore.Open(SettingsPath, log);
        Assert.Equal(0, store.GetInt("never"));
        Assert.False(store.HasKey("never"));
        store.SetInt("stars", 3);
        store.SetInt("gone", 1);
        store.DeleteKey("gone");

        var again = SettingsStore.Open(SettingsPath, log);
        Assert.Equal(3, again.GetInt("stars"));
        Assert.Equal(0, again.GetInt("gone"));
        Assert.False(again.HasKey("gone"));
        // Both stores share this log, so an empty one also shows that opening with no file present
        // is not reported as a problem.
        Assert.Empty(log.Memory.Lines);
    }

    [Fact]
    public void WritingTheValueAlreadyStored_TouchesNoFile_UnlessAnEarlierWriteFailed()
    {
        var log = Log.Silent();
        var store = SettingsStore.Open(SettingsPath, log);
        store.SetInt("Scene06", 1);
        // Removing the file behind the store's back makes any write visible, since a write would
        // bring the file back.
        File.Delete(SettingsPath);

        store.SetInt("Scene06", 1);
        Assert.False(File.Exists(SettingsPath));

        // A folder in the settings file's place makes the next write fail; the one after must still go out.
        Directory.CreateDirectory(SettingsPath);
        // The failure must end in one log line and not an exception. The same value is then set
        // again below, so a store that only compared values would skip that write and Scene08
        // would never reach the disk.
        store.SetInt("Scene08", 1);
        Assert.Single(log.Memory.Lines);
        Directory.Delete(SettingsPath);
        store.SetInt("Scene08", 1);

        var again = SettingsStore.Open(SettingsPath, log);
        // Scene06 is back although its file was deleted, so a write puts out the whole set of
        // values and not just the changed one.
        Assert.Equal((1, 1), (again.GetInt("Scene06"), again.GetInt("Scene08")));
    }

    [Theory]
    [InlineData("{\"stars\": 3")]
    [InlineData("[1, 2]")]
    [InlineData("{\"stars\": \"three\"}")]
    [InlineData("{\"stars\": 99999999999}")]
    [InlineData("null")]
    [InlineData("\u0000\u0001garbage")]
    public void DamagedFile_IsSetAsideAndNamedInTheLog_TheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, content);
        var log = Log.Silent();

        var store = SettingsStore.Open(SettingsPath, log);

        Assert.Empty(store.Values);
        Assert.Equal(0, store.GetInt("stars"));
        Assert.False(File.Exists(SettingsPath));
        var aside = Assert.Single(DamagedCopies());
        // The copy must keep the damaged text unchanged, so that its values can still be recovered
        // by hand.
        Assert.Equal(content, File.ReadAllText(aside));
        var line = Assert.Single(log.Memory.Lines);
        Assert.Contains(SettingsPath, line);
        Assert.Contains(aside, line);

        // Setting the damaged file aside must leave the path free for an ordinary write and a
        // clean reopen.
        store.SetInt("stars", 1);
        Assert.Equal(1, SettingsStore.Open(SettingsPath, log).GetInt("stars"));
    }

    [Theory]
    [InlineData("\uFEFF{\"stars\": 3}")]
    [InlineData("{\"stars\": 1, \"stars\": 3}")]
    [InlineData(" \n{ \"stars\" : 3 }\n")]
    public void HandEditedButSoundFile_Loads(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        // WriteAllText adds no byte order mark of its own, so the one in the first case comes from
        // the string. In the second case the later duplicate wins, giving 3 and not 1.
        File.WriteAllText(SettingsPath, content);
        var log = Log.Silent();
        Assert.Equal(3, SettingsStore.Open(SettingsPath, log).GetInt("stars"));
        Assert.Empty(log.Memory.Lines);
        Assert.Empty(DamagedCopies());
    }

    [Fact]
    public void DamagedTwiceInOneSecond_KeepsBothCopies()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, "first");
        SettingsStore.Open(SettingsPath, Log.Silent());
        File.WriteAllText(SettingsPath, "second");
        SettingsStore.Open(SettingsPath, Log.Silent());
        // Sorted because GetFiles promises no order. A second copy that took the first one's name
        // would leave a single entry here.
        Assert.Equal(["first", "second"], DamagedCopies().Select(File.ReadAllText).Order());
    }

    /// <summary>
    /// A child process writes "n" = 1, 2, 3, ... and prints each value after the write returns; it is
    /// killed (SIGKILL) at a random moment, over and over. The file must always load as it is, holding at
    /// least the last value the child printed.
    /// </summary>
    [Fact]
    public void Kill_AtAnyMoment_LeavesAFileThatLoads_WithEveryValueAlreadyReported()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "SettingsWriter.dll");
        Assert.True(File.Exists(writer), $"{writer} is missing; the test project builds it");
        // The fixed seed repeats the same delays on every run, though the exact instruction at
        // which the kill lands still varies.
        var random = new Random(20261223);
        // TINYOVEN_KILL_RUNS asks for a longer soak than the suite's 30 kills.
        int runs = int.TryParse(Environment.GetEnvironmentVariable("TINYOVEN_KILL_RUNS"), out int asked) && asked > 0 ? asked : 30;
        for (int run = 0; run < runs; run++)
        {
            // The upper bound of Next is exclusive, so the delay is 5 to 119 ms after the first
            // printed value.
            int lastPrinted = RunAndKill(writer, TimeSpan.FromMilliseconds(random.Next(5, 120)));
            var log = Log.Silent();
            var store = SettingsStore.Open(SettingsPath, log);
            Assert.Empty(log.Memory.Lines);
            Assert.Empty(DamagedCopies());
            // The killed writer's temporary file, if it left one, is gone once the store opens again.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(SettingsPath)!, "*.tmp"));
            // At least, not equal: the child may store 58 and die before printing it, which leaves
            // 58 in the file and 57 as the last value seen.
            Assert.True(store.GetInt("n") >= lastPrinted, $"run {run}: the file holds {store.GetInt("n")}, the child had printed {lastPrinted}");
        }
        // Each run goes on from the stored value, so this counts every write of all the runs.
        int writes = SettingsStore.Open(SettingsPath, Log.Silent()).GetInt("n");
        output.WriteLine($"{runs} SIGKILLs at random moments, {writes} acknowledged writes in all; every load clean, nothing set aside, no temporary file left");
        Assert.True(writes > runs, $"only {writes} writes happened in {runs} runs: the kills came before the writing");
    }

    /// <summary>
    /// Starts the writer on the settings file, lets it run for the given time after its first
    /// printed value, kills it and returns the highest value it printed. Counting from the first
    /// value keeps the child's startup time out of the delay.
    /// </summary>
    private int RunAndKill(string writer, TimeSpan after)
    {
        var start = new ProcessStartInfo(DotnetHost(), [writer, SettingsPath])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        int lastPrinted = 0;
        var firstLine = new ManualResetEventSlim();
        using var child = Process.Start(start)!;
        child.OutputDataReceived += (_, e) =>
        {
            // Data is null at the end of the stream; TryParse then returns false and the line is
            // ignored.
            if (int.TryParse(e.Data, out int n))
            {
                // This handler runs on another thread than the one that returns the value, hence
                // the volatile access.
                Volatile.Write(ref lastPrinted, Math.Max(Volatile.Read(ref lastPrinted), n));
                firstLine.Set();
            }
        };
        // The redirected error stream has to be read as well, or a full pipe would block the
        // child.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        Assert.True(firstLine.Wait(TimeSpan.FromSeconds(30)), "the writer never printed a value");
        Thread.Sleep(after);
        child.Kill(); // SIGKILL on Unix: no handler, no flush, no finally.
        child.WaitForExit(); // also drains what the child printed before it died
        return Volatile.Read(ref lastPrinted);
    }

    /// <summary>
    /// The writer is a dll and needs a dotnet host to run it. The host running the tests is
    /// preferred, then the one named by DOTNET_HOST_PATH, and last whichever dotnet the system
    /// finds on its path.
    /// </summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
