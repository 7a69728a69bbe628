/*
 * Checks that text is cleaned on its way to a terminal by two routes: a writer wrapped round the
 * terminal, and a log whose sink writes to it. Both tests pass the key to the static
 * PrintedText.Hide before writing, so the expected texts keep only its last four characters.
 * Control characters must come out as visible escapes, while tabs and line feeds pass through.
 */
using TinyOven.Platform.Diagnostics;

namespace TinyOven.Platform.Tests.Diagnostics;

public sealed class PrintedWriterTests
{
    private const string Key = "printed-writer-key-0123456789";

    /// <summary>How text is written to the stream, and what the terminal behind it gets.</summary>
    public static TheoryData<string[], string> Writes => new()
    {
        { ["plain line\n"], "plain line\n" },
        { ["a\u001b[2Jb\n"], "a\\e[2Jb\n" },
        { ["two\nlines\n"], "two\nlines\n" },
        { ["name\tscene\t1.5\n"], "name\tscene\t1.5\n" },
        { ["windows line\r\n"], "windows line\n" },
        { ["carriage\rreturn\n"], "carriage\\rreturn\n" },
        { ["key " + Key + "\n"], "key ****6789\n" },
        { ["key printed-wri", "ter-key-0123456789 in two pieces\n"], "key ****6789 in two pieces\n" },
        { ["bidi \u202Eoverride\n"], "bidi \\u202Eoverride\n" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Lines_ReachTheTerminalCleaned(string[] pieces, string expected)
    {
        PrintedText.Hide(Key);
        var terminal = new StringWriter { NewLine = "\n" };
        var writer = PrintedWriter.Over(terminal);
        foreach (var piece in pieces)
        {
            // Each piece is its own Write call, so the row that splits the key passes only if the
            // writer looks for it across calls.
            writer.Write(piece);
        }
        Assert.Equal(expected, terminal.ToString());
        // Wrapping a wrapped writer gives back the same one, so no second layer is added.
        Assert.Same(writer, PrintedWriter.Over(writer));
    }

    [Fact]
    public void Log_CleansTheLineForEverySinkAndListener()
    {
        PrintedText.Hide(Key);
        var terminal = new StringWriter { NewLine = "\n" };
        var log = new Log(new TextWriterSink(terminal));
        string? heard = null;
        log.LineWritten += l => heard = l;
        log.Write("no object '\u001b]0;x\u0007" + Key + "'");
        const string shown = "no object '\\e]0;x\\u0007****6789'";
        Assert.Equal(shown + "\n", terminal.ToString());
        Assert.Equal([shown], log.Memory.Lines);
        Assert.Equal(shown, heard);
    }
}
