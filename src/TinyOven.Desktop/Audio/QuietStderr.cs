using System.Runtime.InteropServices;

namespace TinyOven.Desktop.Audio;

/// <summary>
/// Runs a native call with the process's standard error pointed at /dev/null, for libraries that print
/// straight to file descriptor 2: opening a sound device on a machine without one makes ALSA write some
/// thirty lines there, where the game says it once. Elsewhere (Windows) it just runs the call.
/// </summary>
internal static partial class QuietStderr
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    public static void Run(Action action)
    {
        if (OperatingSystem.IsWindows())
        {
            action();
            return;
        }
        int saved = -1, devNull = -1;
        try
        {
            saved = Dup(StderrFd);
            devNull = Open("/dev/null", WriteOnly);
            if (saved < 0 || devNull < 0 || Dup2(devNull, StderrFd) < 0)
            {
                action();
                return;
            }
            try
            {
                action();
            }
            finally
            {
                Dup2(saved, StderrFd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            action();
        }
        finally
        {
            if (devNull >= 0)
            {
                Close(devNull);
            }
            if (saved >= 0)
            {
                Close(saved);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
