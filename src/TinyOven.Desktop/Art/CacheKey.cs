using System.IO.Hashing;
using System.Text;

namespace TinyOven.Desktop.Art;

/// <summary>
/// The names the disk caches give what they hold: a 128-bit hash of the text it was made from, as hex.
/// Not a cryptographic hash: nothing here is secret or forged, and the cryptographic one brings the
/// system's crypto library into the process, some megabytes of memory and milliseconds of start for it.
/// </summary>
internal static class CacheKey
{
    /// <summary>The first <paramref name="bytes"/> bytes (at most 16) of the text's hash, as lower-case hex.</summary>
    public static string Of(string text, int bytes = 16) => Of(Encoding.UTF8.GetBytes(text), bytes);

    public static string Of(ReadOnlySpan<byte> data, int bytes = 16) =>
        Convert.ToHexString(XxHash128.Hash(data), 0, bytes).ToLowerInvariant();
}
