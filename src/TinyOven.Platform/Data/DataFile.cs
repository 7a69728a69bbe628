using System.Runtime.InteropServices;
using System.Text;

namespace TinyOven.Platform.Data;

/// <summary>
/// Opens the files the game reads from disk (content, scripts, settings) safely: only a regular file is
/// opened, so a FIFO never blocks the start and a device never streams for ever, and no more than a
/// bounded number of bytes is read.
/// </summary>
public static class DataFile
{
    /// <summary>Far above any scene or data file a designer writes (the largest shipped is ~20 KB).</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>Why the path cannot be read as a data file (not regular, too large), or null when it can.</summary>
    public static string? Problem(string path, long maxBytes = MaxBytes)
    {
        if (!Kind(path, out long size, out string? kind))
        {
            return kind ?? "no such file";
        }
        if (kind != null)
        {
            return $"not a regular file ({kind})";
        }
        return size > maxBytes ? $"the file is too large ({size:N0} bytes; at most {maxBytes:N0})" : null;
    }

    /// <summary>The file's text (UTF-8, a byte-order mark dropped), or null with the reason.</summary>
    public static string? ReadText(string path, out string? problem, long maxBytes = MaxBytes)
    {
        var bytes = ReadBytes(path, out problem, maxBytes);
        return bytes is null ? null : Decode(bytes);
    }

    /// <summary>A file's bytes as text: UTF-8, a byte-order mark dropped.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes) => new UTF8Encoding(false).GetString(bytes[(bytes.StartsWith("\uFEFF"u8) ? 3 : 0)..]);

    public static byte[]? ReadBytes(string path, out string? problem, long maxBytes = MaxBytes)
    {
        problem = Problem(path, maxBytes);
        if (problem != null)
        {
            return null;
        }
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, FileOptions.SequentialScan);
            Observer.Value?.Invoke(path);
            // Sized for the file as it was measured, so a data file goes in one read and one array.
            var buffer = new byte[Math.Min(RandomAccess.GetLength(handle), maxBytes)];
            int length = 0, n;
            while (length < buffer.Length && (n = RandomAccess.Read(handle, buffer.AsSpan(length), length)) > 0)
            {
                length += n;
            }
            if (length < buffer.Length)
            {
                return buffer[..length];
            }
            Span<byte> probe = stackalloc byte[1];
            return RandomAccess.Read(handle, probe, length) == 0 ? buffer : ReadGrown(handle, buffer, maxBytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The file grew since it was measured: the rest, still at most one byte past the limit.</summary>
    private static byte[]? ReadGrown(Microsoft.Win32.SafeHandles.SafeFileHandle handle, byte[] start, long maxBytes, out string? problem)
    {
        problem = null;
        var all = new MemoryStream();
        all.Write(start);
        var chunk = new byte[16384];
        int n;
        while ((n = RandomAccess.Read(handle, chunk.AsSpan(0, (int)Math.Min(chunk.Length, maxBytes + 1 - all.Length)), all.Length)) > 0)
        {
            all.Write(chunk, 0, n);
            if (all.Length > maxBytes)
            {
                problem = $"the file is too large (at most {maxBytes:N0} bytes)";
                return null;
            }
        }
        return all.ToArray();
    }

    private static readonly AsyncLocal<Action<string>?> Observer = new();

    /// <summary>
    /// Until disposed, <paramref name="opened"/> hears the path of each file opened here, on this flow of
    /// work and the tasks it starts: how a test sees that a file is read once, not twice.
    /// </summary>
    public static IDisposable ObserveOpens(Action<string> opened)
    {
        var outer = Observer.Value;
        Observer.Value = outer is null ? opened : path => { outer(path); opened(path); };
        return new Restore(outer);
    }

    private sealed class Restore(Action<string>? outer) : IDisposable
    {
        public void Dispose() => Observer.Value = outer;
    }

    /// <summary>
    /// False when nothing is there. Otherwise <paramref name="kind"/> is null for a regular file and names
    /// anything else (a FIFO, a device, a folder), looked up without opening it.
    /// </summary>
    public static bool Kind(string path, out long size, out string? kind)
    {
        size = 0;
        kind = null;
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path))
            {
                kind = "a folder";
                return true;
            }
            if (!File.Exists(path))
            {
                return false;
            }
            size = new FileInfo(path).Length;
            return true;
        }
        if (Native.Stat(path, out var status) != 0)
        {
            return false;
        }
        size = status.Size;
        kind = (status.Mode & 0xF000) switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "a special file",
        };
        return true;
    }

    /// <summary>The runtime's own stat (it follows links), so no layout of the C library's struct is assumed.</summary>
    private static class Native
    {
        [StructLayout(LayoutKind.Sequential)]
        internal struct FileStatus
        {
            public int Flags;
            public int Mode;
            public uint Uid;
            public uint Gid;
            public long Size;
            public long ATime, ATimeNsec, MTime, MTimeNsec, CTime, CTimeNsec, BirthTime, BirthTimeNsec;
            public long Dev, RDev, Ino;
            public uint UserFlags;
        }

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false)]
        internal static extern int Stat(string path, out FileStatus output);
    }
}
