/*
 * Checks how script text becomes commands, and how faults in it are reported. The tests feed text
 * to ScriptParser.Parse, which returns the commands it could read and hands back the fault
 * messages through an out parameter, so both results can be checked from one call.
 * ScriptPlayer.FromText and ScriptPlayer.Load sit on top of that and give null instead of a player
 * when there are faults. The messages are compared word for word, so a change of wording in the
 * parser has to be made here too.
 */
using System.Numerics;
using TinyOven.Platform.Scripting;

namespace TinyOven.Platform.Tests.Scripting;

public class ScriptParserTests
{
    [Fact]
    public void EveryCommand_ParsesWithItsArguments_CommentsAndBlankLinesSkipped()
    {
        const string text = """
            # the batter step
            wait 1.5

            tap Bowl/Spoon   # trailing comment
            drag Egg to world 3,-1.25 over 2
            drag "Main Camera/Plate" to screen 100,200
            press world 0,0
            move Bowl
            move screen 5,5 over 0
            release
            key back
            expect scene Scene2 within 3
            expect active Bowl/Batter
            expect inactive "Egg Shell" within 0.5
            expect log "count= 3 \"big\"" within 1
            expect sprite Cake/Sponge sponge_lemon within 2
            expect focus Bites spot 3 within 4
            """;
        var commands = ScriptParser.Parse(text, "s.txt", out var errors);
        Assert.Empty(errors);
        // Values left out of the script show the defaults: a drag or move without over takes 0.5
        // seconds, while an explicit over 0 stays 0. An expectation without within keeps the
        // default Within, and move fills To and leaves From alone, since it has only a
        // destination.
        var expected = new ScriptCommand[]
        {
            new(2, ScriptOp.Wait) { Seconds = 1.5f },
            new(4, ScriptOp.Tap) { From = ScriptTarget.Object("Bowl/Spoon") },
            new(5, ScriptOp.Drag) { From = ScriptTarget.Object("Egg"), To = new(TargetKind.World, "", new Vector2(3, -1.25f)), Seconds = 2 },
            new(6, ScriptOp.Drag) { From = ScriptTarget.Object("Main Camera/Plate"), To = new(TargetKind.Screen, "", new Vector2(100, 200)), Seconds = 0.5f },
            new(7, ScriptOp.Press) { From = new(TargetKind.World, "", Vector2.Zero) },
            new(8, ScriptOp.Move) { To = ScriptTarget.Object("Bowl"), Seconds = 0.5f },
            new(9, ScriptOp.Move) { To = new(TargetKind.Screen, "", new Vector2(5, 5)), Seconds = 0 },
            new(10, ScriptOp.Release),
            new(11, ScriptOp.KeyBack),
            new(12, ScriptOp.ExpectScene) { Text = "Scene2", Within = 3 },
            new(13, ScriptOp.ExpectActive) { Text = "Bowl/Batter" },
            new(14, ScriptOp.ExpectInactive) { Text = "Egg Shell", Within = 0.5f },
            new(15, ScriptOp.ExpectLog) { Text = "count= 3 \"big\"", Within = 1 },
            new(16, ScriptOp.ExpectSprite) { Text = "Cake/Sponge", Sprite = "sponge_lemon", Within = 2 },
            new(17, ScriptOp.ExpectFocus) { Text = "Bites", Spot = 3, Within = 4 },
        };
        // Source holds the raw line, which the expected commands leave out, so it is blanked
        // before the comparison by value. It is checked separately for one command below.
        Assert.Equal(expected, commands.Select(c => c with { Source = "" }));
        // A run that ends on a line names it as written.
        Assert.Equal("tap Bowl/Spoon   # trailing comment", commands[1].Source);
    }

    /// <summary>
    /// Each row is one faulty line and the message it must give, without the file and line prefix.
    /// A missing argument and a bad one read differently: a bare wait only names what it needs,
    /// while wait soon adds the allowed range and the word found. Arguments split at spaces, so in
    /// move screen 1, 2 the word refused is '1,'.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "tapp Bowl", "unknown command 'tapp'" },
        { "wait", "'wait' needs a number of seconds" },
        { "wait soon", "'wait' needs a number of seconds from 0 to 3600, not 'soon'" },
        { "wait -1", "'wait' needs a number of seconds from 0 to 3600, not '-1'" },
        { "wait NaN", "'wait' needs a number of seconds from 0 to 3600, not 'NaN'" },
        { "tap", "'tap' needs a target (an object path, world X,Y or screen X,Y)" },
        { "tap Bowl Spoon", "unexpected 'Spoon'" },
        { "drag Egg", "expected 'to' after 'drag TARGET'" },
        { "drag Egg onto Bowl", "expected 'to', found 'onto'" },
        { "drag Egg to", "'to' needs a target (an object path, world X,Y or screen X,Y)" },
        { "drag Egg to Bowl over", "'over' needs a number of seconds" },
        { "drag Egg to Bowl in 2", "unexpected 'in'" },
        { "move world 1", "'world' needs X,Y (two numbers, a comma, no space), not '1'" },
        { "move screen 1, 2", "'screen' needs X,Y (two numbers, a comma, no space), not '1,'" },
        { "press world", "'world' needs X,Y (two numbers, a comma, no space)" },
        { "release now", "unexpected 'now'" },
        { "key", "'key' needs a key name (back, left, right, up, down, tab, shift+tab, enter, space, escape)" },
        { "key home", "unknown key 'home' (back, left, right, up, down, tab, shift+tab, enter, space, escape)" },
        { "key tab to", "'key tab to' needs the object the ring should reach" },
        { "expect", "'expect' needs scene, active, inactive, log, orders, sprite or focus" },
        { "expect visible Bowl", "unknown expectation 'visible' (scene, active, inactive, log, orders, sprite or focus)" },
        { "expect orders Tray", "'expect orders PATH' needs the numbers, as N,N,... (commas, no spaces)" },
        { "expect orders Tray 11, 12", "'expect orders PATH' needs whole numbers as N,N,... (commas, no spaces), not '11,'" },
        { "expect orders Tray eleven", "'expect orders PATH' needs whole numbers as N,N,... (commas, no spaces), not 'eleven'" },
        { "expect focus Bites spot 0", "'expect focus PATH spot' needs one spot number from 1" },
        { "key tab to Pizza spot 2,3", "'key tab to PATH spot' needs one spot number from 1" },
        { "expect sprite Cake", "'expect sprite' needs an object path and then a sprite id" },
        { "expect sprite Cake \"lemon\"", "'expect sprite' needs an object path and then a sprite id" },
        { "expect scene", "'expect scene' needs a scene name" },
        { "expect log count=3", "'expect log' needs the line in double quotes, not count=3" },
        { "expect log \"count= 3", "a quoted text is not closed" },
        { "expect scene A within", "'within' needs a number of seconds" },
        { "\"Bowl\" tap", "a line starts with a command, not \"Bowl\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultyLine_IsNamedWithFileAndLine(string line, string message)
    {
        var commands = ScriptParser.Parse("wait 1\n# fine so far\n\n" + line + "\nwait 2\n", "script.txt", out var errors);
        Assert.Equal([$"script.txt:4: {message}"], errors);
        Assert.Equal(2, commands.Count);
    }

    [Fact]
    public void SeveralFaults_AreAllListed_AndNoPlayerIsMade()
    {
        var player = ScriptPlayer.FromText("tapp A\nwait 1\r\nkey home\n", "w.txt", out var errors);
        Assert.Null(player);
        Assert.Equal(["w.txt:1: unknown command 'tapp'", "w.txt:3: unknown key 'home' (back, left, right, up, down, tab, shift+tab, enter, space, escape)"], errors);
    }

    [Fact]
    public void Load_MissingFile_IsOneFaultNamingThePath()
    {
        // A fresh GUID in the folder name makes sure that the path does not exist, so the read
        // itself must fail and come back as an error, not as an exception.
        var path = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), "s.txt");
        Assert.Null(ScriptPlayer.Load(path, out var errors));
        Assert.Single(errors);
        Assert.StartsWith(path + ": cannot read the script", errors[0]);
    }
}
