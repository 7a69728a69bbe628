using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace TinyOven.Platform.Data;

/// <summary>
/// The parser the representation model reads through, stopping it at the first breach of the limits:
/// the text is parsed once, and the model never holds more nodes, nor nests deeper, than the limits allow.
/// </summary>
internal sealed class WatchedParser(string text) : IParser
{
    private readonly Parser parser = new(new StringReader(text));
    private readonly YamlLimits.Watch watch = new();

    public ParsingEvent? Current => parser.Current;

    private bool failed;

    public bool MoveNext()
    {
        bool more;
        try
        {
            more = parser.MoveNext();
        }
        catch
        {
            failed = true;
            throw;
        }
        if (!more)
        {
            return false;
        }
        if (watch.See(parser.Current) is { } breach)
        {
            throw new Breach(breach.line, breach.message);
        }
        return true;
    }

    /// <summary>
    /// A breach in the rest of the text after the model gave up on it, or null; a text the parser itself
    /// could not read has no rest (the limits never looked past a syntax error either).
    /// </summary>
    public (long line, string message)? BreachInRest()
    {
        if (failed)
        {
            return null;
        }
        try
        {
            while (MoveNext())
            {
            }
        }
        catch (Breach b)
        {
            return (b.Line, b.Message);
        }
        catch (Exception e) when (e is YamlException or InvalidOperationException or ArgumentException)
        {
        }
        return null;
    }

    public sealed class Breach(long line, string message) : Exception(message)
    {
        public long Line { get; } = line;
    }
}
