/*
 * Checks that ScriptChain joins several script files into one text that ScriptParser can read, and
 * that a line of that text can be traced back to its own file. Each test writes its scripts into a
 * temporary folder of its own, which Dispose deletes.
 */
using TinyOven.Platform.Scripting;

namespace TinyOven.Platform.Tests.Scripting;

public sealed class ScriptChainTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tinyoven-chain-" + Guid.NewGuid().ToString("N"));

    public ScriptChainTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Write(string name, string text)
    {
        File.WriteAllText(Path.Combine(dir, name), text);
        return Path.Combine(dir, name);
    }

    [Fact]
    public void EachScriptAfterTheFirst_WaitsForTheSceneItStartsIn_AndLinesLeadBackToTheirScript()
    {
        Write("a.txt", "expect scene A\ntap Button\n");
        Write("b.txt", "# the second step\n\nexpect scene B\nwait 1\n");
        Write("c.txt", "wait 2\n");
        var chain = ScriptChain.Load(Write("all.chain", "# the steps\na.txt\nb.txt  # then b\nc.txt\n"), out var errors);

        Assert.Empty(errors);
        var commands = ScriptParser.Parse(chain!.Text, "all", out var parseErrors);
        Assert.Empty(parseErrors);
        // Five written commands become six: b.txt opens with a scene expectation, so the same one
        // is put before it with 15 s to come true. The first script gets none, and neither does
        // c.txt, which names no scene.
        Assert.Equal(
            ["ExpectScene A 0", "Tap 0", "ExpectScene B 15", "ExpectScene B 0", "Wait 0", "Wait 0"],
            commands.Select(c => $"{c.Op}{(c.Op == ScriptOp.ExpectScene ? " " + c.Text : "")} {c.Within}"));
        Assert.Equal("b.txt:4", chain.Where(commands[4].Line));
        Assert.Equal("a.txt:2", chain.Where(commands[1].Line));
    }

    [Fact]
    public void AMissingScript_IsNamed_AndNoChainIsMade()
    {
        Write("a.txt", "wait 1\n");
        var chain = ScriptChain.Load(Write("all.chain", "a.txt\nmissing.txt\n"), out var errors);

        Assert.Null(chain);
        Assert.Contains("missing.txt", Assert.Single(errors));
    }
}
