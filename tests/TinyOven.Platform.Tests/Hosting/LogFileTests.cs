/*
 * Checks the log file on a real disk: appending across runs, rolling over at a size bound, and
 * carrying on when the file cannot be written. Tests work in a folder under the temp path, and
 * Dispose removes it afterwards. Each file is closed by its using before it is opened again or
 * read.
 */
using System.Diagnostics;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Hosting;

namespace TinyOven.Platform.Tests.Hosting;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives every test its own
    /// folder. Nothing is created here, which is why Dispose checks first.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tinyoven-logfile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Lines_AreAppendedAcrossRuns_AsTheTerminalWouldShowThem()
    {
        // None of these folders exists yet, so Open has to create them.
        string path = Path.Combine(dir, "state", "TinyOven", "tinyoven.log");
        using (var file = LogFile.Open(path, null))
        {
            new Log(file).Write("count= 1");
        }
        using (var file = LogFile.Open(path, null))
        {
            new Log(file).Write("bad\u001b[2Jline");
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal("count= 1", lines[0]);
        Assert.Equal(2, lines.Length);
        Assert.DoesNotContain('\u001b', lines[1]);
        if (!OperatingSystem.IsWindows())
        {
            // Only the owner may read or write the file or enter its folder. Windows has no such
            // modes, and asking for them there throws.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
        }
    }

    [Fact]
    public void PastItsBound_TheLogStartsAgain_KeepingOneOldFile()
    {
        string path = Path.Combine(dir, "tinyoven.log");
        // A line is at least 9 bytes with its line end, so 500 lines come to 4500 or more and the
        // bound is passed several times.
        using (var file = LogFile.Open(path, null, maxBytes: 1000))
        {
            for (int i = 0; i < 500; i++)
            {
                file.Write($"line {i:000}");
            }
        }
        Assert.True(new FileInfo(path).Length <= 1000);
        Assert.True(new FileInfo(path + ".1").Length <= 1000);
        Assert.Equal("line 499", File.ReadAllLines(path)[^1]);
        // Nothing between the old file's last line and the new one's first is lost.
        int lastOld = int.Parse(File.ReadAllLines(path + ".1")[^1][5..]);
        // Cutting off "line " leaves the number: if the old file ends with 443, the new one must
        // begin with 444.
        Assert.Equal(lastOld + 1, int.Parse(File.ReadAllLines(path)[0][5..]));
        // Older files are replaced and not piled up, however often the log starts again.
        Assert.Equal(2, Directory.GetFiles(dir).Length);
    }

    [Fact]
    public void ALogThatCannotBeWritten_IsSaidOnce_AndTheGameGoesOn()
    {
        Directory.CreateDirectory(dir);
        var problems = new StringWriter();
        string fifo = Path.Combine(dir, "fifo.log");
        // Opening a pipe for writing can wait for a reader, and none ever comes here, so a plain
        // open could hang the game. Where no pipe can be made, only the folder case runs.
        bool haveFifo = !OperatingSystem.IsWindows() && Process.Start("mkfifo", fifo) is { } p && p.WaitForExit(5000) && p.ExitCode == 0;
        string[] paths = haveFifo ? [fifo, Path.Combine(dir, "is-a-folder")] : [Path.Combine(dir, "is-a-folder")];
        Directory.CreateDirectory(Path.Combine(dir, "is-a-folder"));
        foreach (var path in paths)
        {
            using var file = LogFile.Open(path, problems);
            var log = new Log(file);
            log.Write("one");
            log.Write("two");
            // The lines still reach the log's memory although the file took neither.
            Assert.Equal(["one", "two"], log.Memory.Lines);
        }
        var said = problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two lines were written to each path, so one message per path means the second failure
        // stayed quiet.
        Assert.Equal(paths.Length, said.Length);
        Assert.All(said, line => Assert.Contains("the game goes on without its log file", line, StringComparison.Ordinal));
    }
}
