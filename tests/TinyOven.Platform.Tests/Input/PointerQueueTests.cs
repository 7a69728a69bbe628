/*
 * Checks how pointer events that pile up between frames are handed out, first through the whole
 * pointer system and then on the bare queue. The routing tests queue events on a fixture with
 * boxes, run frames and compare the fixture's journal of what each box received. One test puts a
 * recording UI in front to see the places it is asked about. The last drives PointerQueue alone,
 * comparing it with a plain list.
 */
using System.Numerics;
using TinyOven.Platform.Input;

namespace TinyOven.Platform.Tests.Input;

/// <summary>
/// Events queued between frames are routed in order, each at its own place, one press a frame, none lost.
/// A script line is what arrives in the gaps between frames: "Pa" press on box a, "Rb" release over box b,
/// "Mo" move to the empty spot o, "|" one frame. The journal gets a "|" after each frame.
/// </summary>
public class PointerQueueTests
{
    /// <summary>
    /// Each row holds the reason, the script and the expected journal. In "Pa Mo | Ro |" the first
    /// frame gives only a.Down, as the move shares the press's frame. The release over the empty
    /// spot still gives a.Up, because box a holds the press.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "two taps in one gap: one a frame, each where it was", "Pa Ra Pb Rb | |", "a.Down a.Up | b.Down b.Up |" },
        { "a press whose pointer moves on in the same gap lands where it went down", "Pa Mo | Ro |", "a.Down | a.Up |" },
        { "a release and the next press in one gap are two taps", "Pa | Ra Pa | Ra |", "a.Down | a.Up a.Down | a.Up |" },
        { "moves while held: one drag a frame, none on the press's or release's frame", "Pa Mo | Mo Mb Mo | Ma | Mo Ro |", "a.Down | a.Drag | a.Drag | a.Up |" },
        { "a hold with nothing queued still drags each frame", "Pa | | Ra |", "a.Down | a.Drag | a.Up |" },
        { "a release without a press ends nothing", "Ra | Pb Rb |", "| b.Down b.Up |" },
        { "a press whose release was lost ends the old press first", "Pa | Pb | Rb |", "a.Down | a.Up b.Down | b.Up |" },
        { "a tap on nothing goes nowhere, the next one still lands", "Po Ro Pa Ra | |", "| a.Down a.Up |" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void QueuedEvents_AreRoutedInOrder_AtTheirOwnPlaces(string why, string script, string expected)
    {
        var f = new PointerFixture();
        f.Box("a", new Vector2(-3, 0), Vector2.One);
        f.Box("b", new Vector2(3, 0), Vector2.One);
        // The letters stand for the boxes' centres, and 'o' lies 3 units above the middle, clear
        // of both unit boxes.
        var places = new Dictionary<char, Vector2> { ['a'] = new(-3, 0), ['b'] = new(3, 0), ['o'] = new(0, 3) };

        foreach (var step in script.Split(' '))
        {
            if (step == "|")
            {
                // Events queued since the last "|" are handled only now. The mark is added after
                // the frame, so it closes what that frame logged.
                f.World.Frame();
                f.Journal.Add("|");
                continue;
            }
            // The first letter picks the kind and the second the place; any letter but P or R
            // counts as a move.
            var kind = step[0] switch { 'P' => PointerEventKind.Press, 'R' => PointerEventKind.Release, _ => PointerEventKind.Move };
            f.Pointer.Events.Add(new PointerEvent(kind, f.ScreenOf(places[step[1]])));
        }

        // Compared by hand so that a failure can name the case along with the journal it got.
        Assert.True(expected == string.Join(" ", f.Journal), $"{why}: {string.Join(" ", f.Journal)}");
        // Nothing may be left over, so a script needs enough frames at its end: two taps in one
        // gap take two.
        Assert.Equal(0, f.Pointer.Events.Count);
    }

    [Fact]
    public void TwentyTapsInOneGap_AllLand_OneAFrame_InTheirOrder()
    {
        var f = new PointerFixture();
        f.Box("a", new Vector2(-3, 0), Vector2.One);
        f.Box("b", new Vector2(3, 0), Vector2.One);
        var expected = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            // Gives b a a b a a and so on, so the queue meets both a change of box and two taps in
            // a row on the same one.
            string name = i % 3 == 0 ? "b" : "a";
            f.Pointer.Events.Tap(f.ScreenOf(new Vector2(name == "a" ? -3 : 3, 0)));
            expected.AddRange([name + ".Down", name + ".Up", "|"]);
        }

        // Twenty taps need twenty frames; the five spare ones would show any event delivered late
        // or twice.
        for (int frame = 0; frame < 25; frame++)
        {
            f.World.Frame();
            // A frame that logged nothing adds no mark, so the spare frames leave the journal
            // alone. Two taps in one frame would leave a mark missing and fail the comparison.
            if (f.Journal.Count > 0 && f.Journal[^1] != "|")
            {
                f.Journal.Add("|");
            }
        }

        Assert.Equal(expected, f.Journal);
    }

    [Fact]
    public void QueuedPressOnTheUi_IsAskedAtItsOwnPlace_NotWhereThePointerWentNext()
    {
        var f = new PointerFixture();
        var ui = new RecordingUi();
        f.Pointer.Ui = ui;
        f.Pointer.Events.Press(new Vector2(100, 200));
        f.Pointer.Events.Move(new Vector2(900, 700));
        f.Pointer.Events.Release(new Vector2(910, 710));

        // One frame handles press and release together, and the move between them brings no Drag.
        f.World.Frame();

        // Headless, the window is the canvas's reference size, so window and reference pixels agree.
        Assert.Equal(["Press 100,200", "Release 910,710"], ui.Calls);
    }

    private sealed class RecordingUi : IUiPointerTarget
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Answering true takes the press for the UI, so the release is sent here as well.
        /// </summary>
        public bool Press(Vector2 p)
        {
            Calls.Add($"Press {p.X:F0},{p.Y:F0}");
            return true;
        }

        public void Drag(Vector2 p) => Calls.Add($"Drag {p.X:F0},{p.Y:F0}");

        public void Release(Vector2 p) => Calls.Add($"Release {p.X:F0},{p.Y:F0}");
    }

    [Fact]
    public void Queue_FoldsMovesInARow_KeepsEveryPressAndRelease_InOrderPastItsFirstSize()
    {
        var q = new PointerQueue();
        var expected = new List<PointerEvent>();
        for (int i = 0; i < 150; i++)
        {
            // Replaced by the next move, so each round leaves three events in the queue: move,
            // press, release. The release before it keeps this move from folding into the last
            // round's.
            q.Move(new Vector2(i, 0));
            q.Move(new Vector2(i, 1)); // only where the pointer ended up before the press counts
            q.Press(new Vector2(i, 2));
            q.Release(new Vector2(i, 3));
            expected.AddRange([new(PointerEventKind.Move, new Vector2(i, 1)), new(PointerEventKind.Press, new Vector2(i, 2)), new(PointerEventKind.Release, new Vector2(i, 3))]);
            // Happens after rounds 39, 79 and 119, taking 21 of the 450 events in all. Seven is
            // not a multiple of three, so the front stops inside a round: the first time, the next
            // event out is the press of round 2.
            if (i % 40 == 39)
            {
                // Take some from the front so the ring wraps before it grows.
                for (int k = 0; k < 7; k++)
                {
                    Assert.True(q.TryTake(out var e));
                    Assert.Equal(expected[0], e);
                    // Keeps the list in step with the queue, so its first item is always the next
                    // event due.
                    expected.RemoveAt(0);
                }
            }
        }

        var rest = new List<PointerEvent>();
        while (q.TryTake(out var e))
        {
            rest.Add(e);
        }
        Assert.Equal(expected, rest);
        // An empty queue answers false to a peek and does not throw.
        Assert.False(q.TryPeek(out _));
    }
}
