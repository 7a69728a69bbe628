/*
 * Mutates one content file at a time in a private copy of the content and checks that the
 * ContentValidator and a real headless start agree about it. The test draws a file and a mutation
 * from one seeded random source, writes the changed text, collects both lists of faults and puts
 * the file back, so changes never pile up. Mutate makes the text, and StartFaults boils the engine
 * log down to fault lines. Faults are compared as whole strings, so the validator and the start
 * must word the same fault alike.
 */
using System.Text;
using System.Text.RegularExpressions;
using TinyOven.Platform.Content;
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;
using TinyOven.Tests.Walkthroughs;
using Xunit.Abstractions;

namespace TinyOven.Tests.Hostile;

/// <summary>
/// Broken variants of the shipped content, each one file changed at random (seeded) in the ways that
/// once found faults: lines lost or doubled, bytes and control characters thrown in, numbers made huge,
/// negative or not numbers, deep nesting, huge files, a file emptied or cut short. For every variant the
/// validator and the start (the game's host, first scene, a few frames) must both finish without an
/// exception, and every fault the start reports must be one the validator reports: content the validator
/// passes starts clean.
/// </summary>
[Collection(KitScenes.Name)]
public sealed partial class ContentFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// More than half of these, so at least 201, must come out faulty for the test to pass.
    /// </summary>
    private const int Variants = 400;

    private readonly string content = RepoPaths.CopyContent();

    public void Dispose() => Directory.Delete(content, recursive: true);

    /// <summary>
    /// Matches a line that opens with a path without spaces, a line number and a colon, such as
    /// "ads.yaml:7: unknown setting".
    /// </summary>
    [GeneratedRegex(@"^\S+:\d+: ")]
    private static partial Regex FaultLine();

    [Fact]
    public void FuzzedContent_NeverThrows_AndTheStartReportsNoFaultTheValidatorMissed()
    {
        // The fixed seed repeats the same draws on each run, and the sort below makes an index
        // mean the same file for the same set of files. An added or removed draw changes what the
        // later variants are.
        var random = new Random(20261224);
        var files = Directory.GetFiles(content, "*.yaml", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(content, "art"), "*.svg", SearchOption.AllDirectories).Take(3))
            .Order(StringComparer.Ordinal).ToArray();
        var registry = GameHost.Registry();
        int clean = 0, faulty = 0;
        var kinds = new Dictionary<string, int>();
        for (int v = 0; v < Variants; v++)
        {
            string file = files[random.Next(files.Length)];
            string original = File.ReadAllText(file);
            var (kind, text) = Mutate(original, random);
            // The label of a number mutation includes the number put in, so each spelling is
            // counted as its own kind.
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
            File.WriteAllText(file, text);
            // The finally block restores the file even when an assertion fails or a reader throws.
            try
            {
                var validator = new ContentValidator(content, registry).ValidateAll();
                var start = StartFaults();
                string where = $"variant {v} ({kind} in {Path.GetRelativePath(content, file)})";
                // The check goes one way: validator faults A and B with only A from the start
                // pass, but a C from the start alone fails. With an empty validator list the start
                // must report nothing.
                var missed = start.Where(f => !validator.Contains(f)).ToList();
                Assert.True(missed.Count == 0, $"{where}: the start reported what the validator did not:\n{string.Join("\n", missed)}\nvalidator:\n{string.Join("\n", validator)}");
                if (validator.Count == 0)
                {
                    clean++;
                }
                else
                {
                    faulty++;
                }
            }
            finally
            {
                File.WriteAllText(file, original);
            }
        }
        output.WriteLine($"{Variants} variants: {faulty} with faults (the start's all among the validator's), {clean} clean; {string.Join(", ", kinds.OrderBy(k => k.Key))}");
        // Most variants must break something, or the mutations test nothing.
        Assert.True(faulty > Variants / 2, $"{faulty} faulty, {clean} clean variants; kinds: {string.Join(", ", kinds)}");
    }

    private List<string> StartFaults()
    {
        // This counter is static and outlives a host, so it is set back before each start.
        TriggerScript.val = 0;
        var engineLog = new Log();
        var host = GameHost.Create(content, new HostOptions
        {
            Headless = true,
            SettingsPath = Path.Combine(Path.GetTempPath(), "tinyoven-fuzz-" + Guid.NewGuid().ToString("N") + ".json"),
            EngineLog = engineLog,
            GameLog = Log.Silent(),
        });
        // A refused start runs no frames, but its faults are still read from the log below.
        // Otherwise 30 steps play half a second of game time.
        if (host.Start(null))
        {
            for (int i = 0; i < 30; i++)
            {
                host.Engine.Step(1 / 60f);
            }
        }
        return [.. engineLog.Memory.Lines.Where(l => FaultLine().IsMatch(l))];
    }

    /// <summary>
    /// 2147483648 is one past the largest int, 1e308 overflows a float but not a double, and the
    /// run of nines does not fit in 64 bits.
    /// </summary>
    private static readonly string[] Numbers = ["2147483648", "1e8", "1e308", "-1", "-0", "NaN", ".inf", "0", "99999999999999999999", "0x7fffffff"];

    /// <summary>
    /// Returns a label and the new text, which can equal the old one, as when a cut falls at the
    /// very end. Such a variant may rightly count as clean.
    /// </summary>
    private static (string kind, string text) Mutate(string text, Random r)
    {
        var lines = text.Split('\n').ToList();
        int at = r.Next(lines.Count);
        switch (r.Next(11))
        {
            case 0:
                lines.RemoveAt(at);
                return ("line lost", string.Join('\n', lines));
            case 1:
                lines.Insert(at, lines[at]);
                return ("line doubled", string.Join('\n', lines));
            case 2:
                {
                    // Takes whole numbers and decimals with their sign, but no digits inside a
                    // word: "[-3, 0]" gives -3 and 0, while "t7" gives nothing.
                    var m = Regex.Matches(text, @"(?<![\w#.-])-?\d+(\.\d+)?(?![\w.])");
                    if (m.Count == 0)
                    {
                        goto case 3;
                    }
                    var hit = m[r.Next(m.Count)];
                    string number = Numbers[r.Next(Numbers.Length)];
                    return ("number " + number, text[..hit.Index] + number + text[(hit.Index + hit.Length)..]);
                }
            case 3:
                {
                    // The upper bound is exclusive, so the extra one allows a place after the last
                    // character and keeps empty text valid. The 14 drawn below must match the
                    // number of junk strings.
                    int pos = r.Next(text.Length + 1);
                    string junk = new[] { "\u0000", "\u001b[2J", "{", "[", "]", "}", ":", "- ", "\"", "&a ", "*a ", "<<: *x", "\t", "\uFEFF" }[r.Next(14)];
                    return ("junk", text[..pos] + junk + text[pos..]);
                }
            case 4:
                return ("cut short", text[..r.Next(text.Length + 1)]);
            case 5:
                return ("emptied", "");
            case 6:
                {
                    // Both depths lie beyond the 48 levels that the readers accept.
                    int depth = r.Next(2) == 0 ? 60 : 5000;
                    string nest = new StringBuilder().Insert(0, "[", depth).Append(']', depth).ToString();
                    lines.Insert(at, "deep: " + nest);
                    return ("deep nesting", string.Join('\n', lines));
                }
            case 7:
                // The added line alone is longer than MaxBytes, so the file passes the limit
                // whatever its size was. In YAML the line is a comment, which leaves size as the
                // only fault.
                return ("huge file", text + "\n# " + new string('x', DataFile.MaxBytes));
            case 8:
                {
                    var m = Regex.Matches(text, @"\b[A-Za-z_][\w]*\b");
                    if (m.Count == 0)
                    {
                        goto case 0;
                    }
                    var hit = m[r.Next(m.Count)];
                    return ("word misspelt", text[..hit.Index] + hit.Value + "x" + text[(hit.Index + hit.Length)..]);
                }
            case 9:
                {
                    // Many entries in one list: the count limit, or just a big but fair file.
                    int n = r.Next(2) == 0 ? 12_000 : 500;
                    lines.Insert(at, "many: [" + string.Join(", ", Enumerable.Repeat("1", n)) + "]");
                    return ("long list", string.Join('\n', lines));
                }
            default:
                {
                    // An indent of 4 becomes 6 or 2; an indent of 0 becomes 2 or stays 0, because
                    // the width is kept from going negative.
                    int indent = lines[at].Length - lines[at].TrimStart().Length;
                    lines[at] = new string(' ', Math.Max(0, indent + (r.Next(2) == 0 ? 2 : -2))) + lines[at].TrimStart();
                    return ("indent moved", string.Join('\n', lines));
                }
        }
    }
}
