using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TinyOven.Platform.Diagnostics;

namespace TinyOven.Desktop.Window;

/// <summary>
/// Sends Raylib's own warnings and errors to the engine log (standard error) instead of standard output,
/// which carries only the game's lines. Its information chatter is dropped.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Log? target;
    private static List<string>? pending;
    private static readonly object Gate = new();
    /// <summary>
    /// A count rather than a flag, so overlapping holds work: with two open, disposing one leaves 1
    /// and messages stay dropped.
    /// </summary>
    private static int held;

    /// <summary>Drops Raylib's warnings until disposed, for a call whose failure the caller reports itself.</summary>
    public static IDisposable Hold()
    {
        Interlocked.Increment(ref held);
        return new Release();
    }

    private sealed class Release : IDisposable
    {
        /// <summary>
        /// Lets only the first Dispose lower the count; a repeat would end someone else's hold
        /// early.
        /// </summary>
        private int done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0)
            {
                Interlocked.Decrement(ref held);
            }
        }
    }

    public static void Install(Log log)
    {
        lock (Gate)
        {
            target = log;
            foreach (var line in pending ?? [])
            {
                log.Write(line);
            }
            pending = null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>
    /// Keeps Raylib's warnings until <see cref="Install"/> names the log, which writes them first: while the
    /// window opens, the engine's log is still being written by the thread that reads the content.
    /// </summary>
    public static void Defer()
    {
        lock (Gate)
        {
            target = null;
            pending ??= [];
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning || (target is null && pending is null) || Volatile.Read(ref held) > 0)
        {
            return;
        }
        string text;
        try
        {
            text = Format(format, args);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            text = new string(format);
        }
        lock (Gate)
        {
            if (target != null)
            {
                target.Write("raylib: " + text);
            }
            else
            {
                pending?.Add("raylib: " + text);
            }
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int n = OperatingSystem.IsWindows() ? WinVsnprintf(buffer, size, format, args) : Vsnprintf(buffer, size, format, args);
        // A negative result falls back to the raw format. libc returns the untruncated length, so
        // a 1500-byte message gives 1500 but keeps its first 1023 bytes.
        return n < 0 ? new string(format) : Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int Vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int WinVsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
