using System.Runtime.InteropServices;

namespace TinyOven.Desktop.Window;

/// <summary>
/// Keeps the C heap from holding on to the big blocks that art loading passes through. glibc serves a block
/// above its threshold straight from the system and returns it on free, but raises that threshold after the
/// first such block is freed, so later page-sized blocks stay in the heap for good once a texture lands
/// above them. A fixed threshold keeps every big block returnable.
/// </summary>
internal static class NativeHeap
{
    private const int MmapThreshold = -3;

    public static void KeepBigBlocksReturnable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = MallOpt(MmapThreshold, 1 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no such threshold to fix): nothing to do.
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);
}
