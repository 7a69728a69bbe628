using System.Text;

namespace TinyOven.Platform.Diagnostics;

/// <summary>
/// A terminal stream (standard output or error) that lets nothing through but <see cref="PrintedText.Clean"/>ed
/// lines. Text is held until its line ends, so a secret written in two pieces is still seen whole.
/// </summary>
public sealed class PrintedWriter : TextWriter
{
    private readonly TextWriter inner;
    private readonly StringBuilder pending = new();

    private PrintedWriter(TextWriter inner) => this.inner = inner;

    /// <summary>The writer itself when it already cleans its lines.</summary>
    public static TextWriter Over(TextWriter writer) => writer is PrintedWriter ? writer : new PrintedWriter(writer);

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        if (value == '\n')
        {
            EndLine();
            return;
        }
        pending.Append(value);
    }

    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }
        int start = 0;
        for (int nl; (nl = value.IndexOf('\n', start)) >= 0; start = nl + 1)
        {
            pending.Append(value, start, nl - start);
            EndLine();
        }
        pending.Append(value, start, value.Length - start);
    }

    public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

    public override void WriteLine(string? value)
    {
        Write(value);
        EndLine();
    }

    public override void WriteLine() => EndLine();

    public override void Flush() => inner.Flush();

    protected override void Dispose(bool disposing)
    {
        if (disposing && pending.Length > 0)
        {
            inner.Write(PrintedText.Clean(pending.ToString()));
            pending.Clear();
            inner.Flush();
        }
        base.Dispose(disposing);
    }

    private void EndLine()
    {
        // A line written as "...\r\n" ends at its line feed; the carriage return is the line break's, not text.
        if (pending.Length > 0 && pending[^1] == '\r')
        {
            pending.Length--;
        }
        inner.WriteLine(PrintedText.Clean(pending.ToString()));
        pending.Clear();
    }
}
