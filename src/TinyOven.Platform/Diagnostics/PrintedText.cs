using System.Collections.Immutable;

namespace TinyOven.Platform.Diagnostics;

/// <summary>
/// The last step of every line the game prints or logs, whoever wrote it: raw control characters become
/// escapes (a name typed on the command line or written in a file may carry a terminal's escape codes),
/// and a secret of the build (the ad service's key, from its file or its variable) shows masked. Line
/// feeds stay, as they separate lines; tabs stay, as they only move the cursor along the line.
/// </summary>
public static class PrintedText
{
    // Few and rarely added (once per start): a snapshot swapped whole keeps the per-line path lock-free.
    private static ImmutableArray<string> secrets = [];

    /// <summary>Shorter secrets are not masked: they would blank out ordinary words.</summary>
    public const int MinSecretLength = 4;

    /// <summary>From now on, <paramref name="secret"/> never shows in what <see cref="Clean"/> returns.</summary>
    public static void Hide(string? secret)
    {
        secret = secret?.Trim();
        if (string.IsNullOrEmpty(secret) || secret.Length < MinSecretLength)
        {
            return;
        }
        ImmutableInterlocked.Update(ref secrets, (list, s) => list.Contains(s) ? list : list.Add(s), secret);
    }

    /// <summary>The last four characters of a long secret and nothing of a short one.</summary>
    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret))
        {
            return "(none)";
        }
        return secret.Length < 12 ? new string('*', secret.Length) : "****" + secret[^4..];
    }

    /// <summary>The text as it may reach a terminal or a log file; the same string when nothing needed changing.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? "";
        }
        string shown = EscapeKeepingLines(text);
        foreach (var secret in secrets)
        {
            shown = MaskOne(shown, secret);
        }
        return shown;
    }

    private static string MaskOne(string text, string secret)
    {
        if (text.Contains(secret, StringComparison.Ordinal))
        {
            text = text.Replace(secret, Mask(secret), StringComparison.Ordinal);
        }
        // The text is escaped by now, so a secret with a control character in it shows in its escaped form.
        string escaped = Printable.Escape(secret);
        if (!ReferenceEquals(escaped, secret) && text.Contains(escaped, StringComparison.Ordinal))
        {
            text = text.Replace(escaped, Mask(secret), StringComparison.Ordinal);
        }
        return text;
    }

    private static string EscapeKeepingLines(string text)
    {
        if (!NeedsEscape(text))
        {
            return text;
        }
        var parts = text.Split('\n');
        for (int i = 0; i < parts.Length; i++)
        {
            var cells = parts[i].Split('\t');
            for (int j = 0; j < cells.Length; j++)
            {
                cells[j] = Printable.Escape(cells[j]);
            }
            parts[i] = string.Join('\t', cells);
        }
        return string.Join('\n', parts);
    }

    private static bool NeedsEscape(string text)
    {
        foreach (char c in text)
        {
            if (c is not ('\n' or '\t') && Printable.NeedsEscape(c))
            {
                return true;
            }
        }
        return false;
    }
}
