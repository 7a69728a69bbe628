/*
 * Turns script text into ScriptCommand records plus a list of faults. Parse cuts the text into
 * lines and each line into tokens, then calls ParseCommand, which picks a case by the first word
 * and passes expectations on to ParseExpect. Both pull their arguments from a LineReader, which
 * holds the position in the line and its first error. Once that error is set, the reader's methods
 * for numbers, targets and keywords read nothing more and return defaults, so the cases need few
 * checks of their own; Parse then drops the command and reports the error.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using TinyOven.Platform.Focus;

namespace TinyOven.Platform.Scripting;

/// <summary>
/// Reads the walkthrough language: one command a line, '#' starts a comment, blank lines are skipped.
///   wait S
///   tap TARGET | press TARGET | move TARGET [over S] | release
///   drag TARGET to TARGET [over S]
///   key back | key left|right|up|down|tab|shift+tab|enter|space|escape | key enter for S | key tab to PATH   (keyboard play)
///   expect scene NAME [within S] | expect active PATH [within S] | expect inactive PATH [within S]
///   expect log "TEXT" [within S]
///   expect orders PATH N,N,... [within S]   (the sorting orders of PATH's children's sprites, in child order)
///   expect sprite PATH ID [within S]   (the sprite PATH draws: its renderer's, else its image's)
///   expect focus PATH [spot N] [within S]   (the ring is on PATH, or on its Nth spot; it only watches, it moves nothing)
/// TARGET is an object path ("Bowl/Spoon", or "\"Main Camera/Plate\"" when it has spaces), "world X,Y"
/// or "screen X,Y". Every faulty line is reported, as "file:line: message".
/// </summary>
public static class ScriptParser
{
    /// <summary>The keys of play without a pointer, as a script names them.</summary>
    private static readonly Dictionary<string, FocusKey> FocusKeys = new(StringComparer.Ordinal)
    {
        ["left"] = FocusKey.Left,
        ["right"] = FocusKey.Right,
        ["up"] = FocusKey.Up,
        ["down"] = FocusKey.Down,
        ["tab"] = FocusKey.Next,
        ["shift+tab"] = FocusKey.Previous,
        ["enter"] = FocusKey.Choose,
        ["space"] = FocusKey.Choose,
        ["escape"] = FocusKey.Cancel,
    };

    /// <summary>
    /// The length of a "move" or "drag" that has no "over S".
    /// </summary>
    public const float DefaultMoveSeconds = 0.5f;

    /// <summary>A longer wait is a typing mistake, and a headless run would sit on it for ever.</summary>
    public const float MaxSeconds = 3600f;

    /// <summary>
    /// Faulty lines are left out of the result and the others are still returned, so a caller must
    /// look at the errors before it plays the commands.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> Parse(string text, string fileName, out List<string> errors)
    {
        errors = [];
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Counted from 1 over all lines, blank and comment lines included, so it matches what
            // an editor shows; ScriptChain.Where relies on the same count.
            int lineNo = i + 1;
            var tokens = Tokenize(lines[i].TrimEnd('\r'), out string? tokenError);
            if (tokenError != null)
            {
                errors.Add($"{fileName}:{lineNo}: {Diagnostics.Printable.Escape(tokenError)}");
                continue;
            }
            if (tokens.Count == 0)
            {
                continue;
            }
            var reader = new LineReader(tokens, lineNo);
            var command = ParseCommand(ref reader);
            // Leftover words are a fault of their own: "tap Bowl Spoon" gives "unexpected
            // 'Spoon'". The check is skipped after an earlier error, since the reader then stopped
            // midway and leftovers mean nothing.
            if (reader.Error is null && !reader.AtEnd)
            {
                reader.Fail($"unexpected '{reader.Peek.Text}'");
            }
            // The error decides, not the command: a case may return a record filled with defaults
            // after a failed read, and it must not reach the list.
            if (reader.Error != null)
            {
                errors.Add($"{fileName}:{lineNo}: {Diagnostics.Printable.Escape(reader.Error)}");
            }
            else if (command != null)
            {
                // The source is taken from the raw line, so a trailing comment stays in it.
                commands.Add(command with { Source = SourceOf(lines[i]) });
            }
        }
        return commands;
    }

    /// <summary>
    /// Needs at least one token, which Parse ensures by skipping empty lines. The reader goes by
    /// reference because it is a struct: a copy would advance alone, and Parse would see neither
    /// the position nor the error.
    /// </summary>
    private static ScriptCommand? ParseCommand(ref LineReader r)
    {
        var head = r.Next();
        if (head.Quoted)
        {
            r.Fail($"a line starts with a command, not \"{head.Text}\"");
            return null;
        }
        int line = r.Line;
        switch (head.Text)
        {
            case "wait":
                return new ScriptCommand(line, ScriptOp.Wait) { Seconds = r.Seconds("wait") };
            case "tap":
                return new ScriptCommand(line, ScriptOp.Tap) { From = r.Target("tap") };
            case "press":
                return new ScriptCommand(line, ScriptOp.Press) { From = r.Target("press") };
            case "release":
                return new ScriptCommand(line, ScriptOp.Release);
            case "move":
                {
                    var to = r.Target("move");
                    return new ScriptCommand(line, ScriptOp.Move) { To = to, Seconds = r.Optional("over", DefaultMoveSeconds) };
                }
            case "drag":
                {
                    // Arguments are read in the order they are written, each call moving the
                    // reader on. For "drag Bowl to world 1,2 over 3" these calls take Bowl, "to",
                    // the point (1, 2) and then 3 seconds.
                    var from = r.Target("drag");
                    r.Keyword("to", "drag TARGET");
                    var to = r.Target("to");
                    return new ScriptCommand(line, ScriptOp.Drag) { From = from, To = to, Seconds = r.Optional("over", DefaultMoveSeconds) };
                }
            case "key":
                {
                    if (r.AtEnd)
                    {
                        r.Fail("'key' needs a key name (back, " + string.Join(", ", FocusKeys.Keys) + ")");
                        return null;
                    }
                    var key = r.Next();
                    // "back" has its own operation and is not in FocusKeys, so it is matched
                    // before the lookup and added by hand to the error texts.
                    if (!key.Quoted && key.Text == "back")
                    {
                        return new ScriptCommand(line, ScriptOp.KeyBack);
                    }
                    if (key.Quoted || !FocusKeys.TryGetValue(key.Text, out var focusKey))
                    {
                        r.Fail($"unknown key '{key.Text}' (back, {string.Join(", ", FocusKeys.Keys)})");
                        return null;
                    }
                    // "key tab to PATH": Tab pressed again and again until the ring is on PATH, as a person
                    // watching the screen does; "key enter for S": the key held down S seconds.
                    if (focusKey == FocusKey.Next && !r.AtEnd)
                    {
                        // After a wrong word the method runs on, but the first error stands: "key
                        // tab Bowl" reports "expected 'to', found 'Bowl'", and the command built
                        // below is dropped.
                        r.Keyword("to", "key tab");
                        if (r.AtEnd)
                        {
                            r.Fail("'key tab to' needs the object the ring should reach");
                            return null;
                        }
                        var until = r.Next();
                        int spot = r.Spot("key tab to PATH spot");
                        return spot < 0 ? null : new ScriptCommand(line, ScriptOp.Key) { Key = focusKey, Text = until.Text, Spot = spot };
                    }
                    // Only Choose (enter or space) takes "for". In "key left for 2" the words stay
                    // unread, and Parse reports "unexpected 'for'".
                    float held = focusKey == FocusKey.Choose ? r.Optional("for", 0f) : 0f;
                    return new ScriptCommand(line, ScriptOp.Key) { Key = focusKey, Seconds = held };
                }
            case "expect":
                return ParseExpect(ref r, line);
            default:
                r.Fail($"unknown command '{head.Text}'");
                return null;
        }
    }

    private static ScriptCommand? ParseExpect(ref LineReader r, int line)
    {
        if (r.AtEnd)
        {
            r.Fail("'expect' needs scene, active, inactive, log, orders, sprite or focus");
            return null;
        }
        var kind = r.Next();
        ScriptOp op;
        // A quoted word is never a keyword; the empty string matches no case and sends it to the
        // error below.
        switch (kind.Quoted ? "" : kind.Text)
        {
            case "scene": op = ScriptOp.ExpectScene; break;
            case "active": op = ScriptOp.ExpectActive; break;
            case "inactive": op = ScriptOp.ExpectInactive; break;
            case "log": op = ScriptOp.ExpectLog; break;
            case "orders": op = ScriptOp.ExpectOrders; break;
            case "sprite": op = ScriptOp.ExpectSprite; break;
            case "focus": op = ScriptOp.ExpectFocus; break;
            default:
                r.Fail($"unknown expectation '{kind.Text}' (scene, active, inactive, log, orders, sprite or focus)");
                return null;
        }
        if (r.AtEnd)
        {
            r.Fail($"'expect {kind.Text}' needs {(op == ScriptOp.ExpectLog ? "a quoted line" : op == ScriptOp.ExpectScene ? "a scene name" : "an object path")}");
            return null;
        }
        var subject = r.Next();
        // The quotes mark where the log line begins and ends, so it can hold spaces or '#'. The
        // other subjects may be written with or without quotes.
        if (op == ScriptOp.ExpectLog && !subject.Quoted)
        {
            r.Fail($"'expect log' needs the line in double quotes, not {subject.Text}");
            return null;
        }
        int[] orders = [];
        if (op == ScriptOp.ExpectOrders)
        {
            orders = r.Integers("expect orders PATH");
        }
        string sprite = "";
        if (op == ScriptOp.ExpectSprite)
        {
            // The word after the path is taken as the id whatever it says: "expect sprite Bowl
            // within 2" reads "within" as the id and then fails on the leftover 2.
            if (r.AtEnd || r.Peek.Quoted)
            {
                r.Fail("'expect sprite' needs an object path and then a sprite id");
                return null;
            }
            sprite = r.Next().Text;
        }
        int spot = op == ScriptOp.ExpectFocus ? r.Spot("expect focus PATH spot") : 0;
        // Spot has already recorded the error when it returns -1; 0 means that no spot was asked
        // for.
        if (spot < 0)
        {
            return null;
        }
        // "within" is read last, after the arguments special to each kind, so it must end the
        // line. Without it the value is 0.
        return new ScriptCommand(line, op) { Text = subject.Text, Orders = orders, Sprite = sprite, Spot = spot, Within = r.Optional("within", 0f) };
    }

    // Printable: the line goes to a terminal when a run ends on it.
    private static string SourceOf(string line) => Diagnostics.Printable.Escape(line.Trim());

    // A class: a list of a struct had its code compiled at every start, and a script has a few hundred tokens.
    private sealed record Token(string Text, bool Quoted);

    /// <summary>
    /// Splits on white space and on quotes, so Bowl"Spoon" gives two tokens. A '#' outside quotes
    /// ends the line even inside a word: "tap Bowl#2" yields "tap" and "Bowl". On an error the
    /// tokens read so far come back too, but Parse ignores them.
    /// </summary>
    private static List<Token> Tokenize(string line, out string? error)
    {
        error = null;
        var tokens = new List<Token>();
        int i = 0;
        while (i < line.Length)
        {
            char ch = line[i];
            if (char.IsWhiteSpace(ch))
            {
                i++;
                continue;
            }
            if (ch == '#')
            {
                break;
            }
            if (ch == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char c = line[i++];
                    if (c == '"')
                    {
                        closed = true;
                        break;
                    }
                    // A backslash escapes only a quote or another backslash and is kept before
                    // other characters. A text that ends in \" is therefore still open, because
                    // that quote belongs to the text.
                    if (c == '\\' && i < line.Length && line[i] is '"' or '\\')
                    {
                        c = line[i++];
                    }
                    sb.Append(c);
                }
                if (!closed)
                {
                    error = "a quoted text is not closed";
                    return tokens;
                }
                // Empty quotes still make a token, with an empty text, so they count as an
                // argument.
                tokens.Add(new Token(sb.ToString(), true));
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '"' && line[i] != '#')
            {
                i++;
            }
            tokens.Add(new Token(line[start..i], false));
        }
        return tokens;
    }

    /// <summary>
    /// A cursor over one line's tokens. The index moves forward only, and the methods that expect a
    /// certain word look at it with Peek before they step past it.
    /// </summary>
    private ref struct LineReader(List<Token> tokens, int line)
    {
        private int index;

        public readonly int Line = line;

        public string? Error { get; private set; }

        public readonly bool AtEnd => index >= tokens.Count;

        /// <summary>
        /// Throws at the end of the line, so callers test AtEnd first.
        /// </summary>
        public readonly Token Peek => tokens[index];

        /// <summary>
        /// Keeps the first error; later ones are mostly its consequences, and each line reports
        /// one.
        /// </summary>
        public void Fail(string message) => Error ??= message;

        public Token Next()
        {
            if (AtEnd)
            {
                Fail("the line ends too early");
                // An empty token instead of null lets callers read its text without a check; the
                // error is already recorded.
                return new Token("", false);
            }
            return tokens[index++];
        }

        public void Keyword(string word, string after)
        {
            if (Error != null)
            {
                return;
            }
            // A quoted word does not count as the keyword, so an object named "to" can still be
            // written in quotes.
            if (AtEnd || Peek.Quoted || Peek.Text != word)
            {
                Fail(AtEnd ? $"expected '{word}' after '{after}'" : $"expected '{word}', found '{Peek.Text}'");
                return;
            }
            index++;
        }

        /// <summary>"spot N" if present (a spot inside a big tap target, from 1); 0 when absent, -1 when faulty.</summary>
        public int Spot(string after)
        {
            // An absent "spot" consumes nothing, which leaves the next word, such as "within", for
            // the caller.
            if (Error != null || AtEnd || Peek.Quoted || Peek.Text != "spot")
            {
                return 0;
            }
            index++;
            var n = Integers(after);
            if (Error != null)
            {
                return -1;
            }
            // Integers accepts lists and negative numbers, so "spot 1,2" and "spot 0" are refused
            // here.
            if (n.Length != 1 || n[0] < 1)
            {
                Fail($"'{after}' needs one spot number from 1");
                return -1;
            }
            return n[0];
        }

        /// <summary>"over S" or "within S" if present.</summary>
        public float Optional(string word, float fallback)
        {
            // Another word is left unread and the fallback returned. Once the word is there a
            // number must follow: "over" at the end of the line is an error, not the default.
            if (Error != null || AtEnd || Peek.Quoted || Peek.Text != word)
            {
                return fallback;
            }
            index++;
            return Seconds(word);
        }

        public float Seconds(string after)
        {
            if (Error != null)
            {
                return 0f;
            }
            if (AtEnd)
            {
                Fail($"'{after}' needs a number of seconds");
                return 0f;
            }
            var t = Next();
            // The range test is written as a negated "inside" so that NaN fails it too, since
            // comparisons with NaN are false. Infinity fails the upper bound, while "1e3" passes
            // as 1000 seconds.
            if (t.Quoted || !float.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s >= 0f && s <= MaxSeconds))
            {
                Fail($"'{after}' needs a number of seconds from 0 to {MaxSeconds}, not '{t.Text}'");
                return 0f;
            }
            return s;
        }

        /// <summary>"11,12,13": one or more whole numbers, commas between, no spaces.</summary>
        public int[] Integers(string after)
        {
            if (Error != null)
            {
                return [];
            }
            if (AtEnd || Peek.Quoted)
            {
                Fail($"'{after}' needs the numbers, as N,N,... (commas, no spaces)");
                return [];
            }
            var t = Next();
            var parts = t.Text.Split(',');
            var numbers = new int[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                // An empty part fails, so "11,,13" and "11,12," are refused, as is a number too
                // large for an int. One bad part discards the whole list.
                if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i]))
                {
                    Fail($"'{after}' needs whole numbers as N,N,... (commas, no spaces), not '{t.Text}'");
                    return [];
                }
            }
            return numbers;
        }

        public ScriptTarget Target(string after)
        {
            if (Error != null)
            {
                return default;
            }
            if (AtEnd)
            {
                Fail($"'{after}' needs a target (an object path, world X,Y or screen X,Y)");
                return default;
            }
            var t = Next();
            // Quoting turns the keywords off: "world" in quotes is the path of an object, while
            // the bare word expects a point next.
            if (t.Quoted)
            {
                return ScriptTarget.Object(t.Text);
            }
            if (t.Text is "world" or "screen")
            {
                var kind = t.Text == "world" ? TargetKind.World : TargetKind.Screen;
                // The point is only peeked at, so on failure the message can still quote the
                // token; the index moves on after success.
                if (AtEnd || !TryPoint(Peek, out var p))
                {
                    Fail($"'{t.Text}' needs X,Y (two numbers, a comma, no space){(AtEnd ? "" : $", not '{Peek.Text}'")}");
                    return default;
                }
                index++;
                return new ScriptTarget(kind, "", p);
            }
            return ScriptTarget.Object(t.Text);
        }

        private static bool TryPoint(Token t, out Vector2 p)
        {
            p = default;
            var parts = t.Text.Split(',');
            // The invariant culture keeps '.' as the decimal sign, so the comma can only separate
            // the two numbers: "1.5,-2" gives (1.5, -2) on every machine. NaN and infinity parse
            // as floats and are turned away by the finite checks.
            if (t.Quoted || parts.Length != 2
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                || !float.IsFinite(x) || !float.IsFinite(y))
            {
                return false;
            }
            p = new Vector2(x, y);
            return true;
        }
    }
}
