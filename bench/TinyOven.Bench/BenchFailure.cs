namespace TinyOven.Bench;

/// <summary>
/// What a bench times did not do its job (a run failed, a scene did not load, the drag did not drag):
/// its figures would mean nothing, so the bench says why and exits non-zero instead of printing them.
/// </summary>
public sealed class BenchFailure(string message) : Exception(message)
{
    /// <summary>Throws with <paramref name="why"/> unless <paramref name="holds"/>.</summary>
    public static void Unless(bool holds, string why)
    {
        if (!holds)
        {
            throw new BenchFailure(why);
        }
    }
}
