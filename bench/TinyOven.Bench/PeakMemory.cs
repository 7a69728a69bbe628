namespace TinyOven.Bench;

/// <summary>The process's peak resident memory, which Linux can set back to the current size so that a run measures its own.</summary>
public static class PeakMemory
{
    /// <summary>Sets the peak back to the memory in use now; false where the system cannot (then the peak is the process's).</summary>
    public static bool Reset()
    {
        try
        {
            // "5" clears the peak resident set size (VmHWM) that the working-set peak reads.
            File.WriteAllText("/proc/self/clear_refs", "5");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }

    public static long Now()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }
}
