using System.Text;
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;

namespace TinyOven.Platform.Hosting;

/// <summary>
/// The game's log on disk: every line of the game's and the engine's logs, as the terminal would show
/// them (cleaned: secrets masked, control characters escaped), appended to one file. Bounded: past
/// <see cref="MaxBytes"/> the file becomes the one old log kept (".1") and a new one starts, so a game
/// left running for weeks holds at most twice that. A file that cannot be opened or written costs the
/// log, never the game: it says so once on standard error and the game goes on.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    public const long MaxBytes = 1 << 20;

    private readonly string path;
    private readonly long maxBytes;
    private readonly TextWriter? problems;
    private FileStream? stream;
    private long length;
    private bool failed;

    private LogFile(string path, long maxBytes, TextWriter? problems)
    {
        this.path = path;
        this.maxBytes = maxBytes;
        this.problems = problems;
    }

    public string Path => path;

    /// <summary>$XDG_STATE_HOME/TinyOven/tinyoven.log, else ~/.local/state/TinyOven/tinyoven.log.</summary>
    public static string DefaultPath()
    {
        string? root = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        // The base directory rules take an absolute path only; anything else is as if unset.
        if (string.IsNullOrEmpty(root) || !System.IO.Path.IsPathRooted(root))
        {
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        }
        return System.IO.Path.Combine(root, "TinyOven", "tinyoven.log");
    }

    /// <summary>Opens (appends to) the log at <paramref name="path"/>; problems with it go to <paramref name="problems"/>, once.</summary>
    public static LogFile Open(string path, TextWriter? problems, long maxBytes = MaxBytes) => new(path, maxBytes, problems);

    public void Write(string line)
    {
        if (failed)
        {
            return;
        }
        try
        {
            if (stream is null)
            {
                Start();
            }
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            if (length > 0 && length + bytes.Length > maxBytes)
            {
                Rotate();
            }
            stream!.Write(bytes);
            stream.Flush();
            length += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(e.Message);
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }

    private void Start()
    {
        string? dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(dir);
            }
            else
            {
                // The log may quote what the player typed; it is theirs alone to read.
                Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        // Only a regular file is appended to: a FIFO would block the game, a device would take the lines.
        if (DataFile.Kind(path, out _, out var kind) && kind != null)
        {
            throw new IOException($"it is {kind}, not a log file");
        }
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        stream = new FileStream(path, options);
        length = stream.Length;
    }

    private void Rotate()
    {
        stream!.Dispose();
        File.Move(path, path + ".1", overwrite: true);
        stream = null;
        Start();
    }

    private void Fail(string why)
    {
        failed = true;
        stream?.Dispose();
        stream = null;
        problems?.WriteLine($"log: {path} cannot be written ({why}); the game goes on without its log file");
    }
}
