namespace TinyOven.Platform.Data;

/// <summary>
/// The "did you mean" of every fault about a name: the known name nearest to a misspelt one, when it is
/// near enough to be the one meant (a slip of a letter or two, or a difference of case only).
/// </summary>
public static class NearestName
{
    /// <summary>" (did you mean 'x'?)", or "" when no known name is near.</summary>
    public static string Hint(string name, IEnumerable<string> known) =>
        Find(name, known) is { } near ? $" (did you mean '{near}'?)" : "";

    /// <summary>The nearest known name within the slip allowed for its length, ties to the first; null when none is.</summary>
    public static string? Find(string name, IEnumerable<string> known)
    {
        // Short names are nearly all near each other: one slip for up to four letters, two above.
        int allowed = name.Length <= 4 ? 1 : 2;
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            if (k.Length == 0 || string.Equals(k, name, StringComparison.Ordinal))
            {
                continue;
            }
            int d = string.Equals(k, name, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(k, name, allowed);
            if (d <= allowed && d < bestDistance)
            {
                best = k;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Edits (insert, delete, change, swap of neighbours) from one to the other, ignoring case; above <paramref name="limit"/> reads as limit + 1.</summary>
    public static int Distance(string a, string b, int limit)
    {
        if (Math.Abs(a.Length - b.Length) > limit)
        {
            return limit + 1;
        }
        var prev2 = new int[b.Length + 1];
        var prev = new int[b.Length + 1];
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
        {
            prev[j] = j;
        }
        for (int i = 1; i <= a.Length; i++)
        {
            row[0] = i;
            int rowMin = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = Same(a[i - 1], b[j - 1]) ? 0 : 1;
                int d = Math.Min(Math.Min(prev[j] + 1, row[j - 1] + 1), prev[j - 1] + cost);
                if (i > 1 && j > 1 && Same(a[i - 1], b[j - 2]) && Same(a[i - 2], b[j - 1]))
                {
                    d = Math.Min(d, prev2[j - 2] + 1);
                }
                row[j] = d;
                rowMin = Math.Min(rowMin, d);
            }
            if (rowMin > limit)
            {
                return limit + 1;
            }
            (prev2, prev, row) = (prev, row, prev2);
        }
        return Math.Min(prev[b.Length], limit + 1);
    }

    private static bool Same(char x, char y) => char.ToLowerInvariant(x) == char.ToLowerInvariant(y);
}
