/*
 * Checks how the animation system queues animators that share a turn name. The constructor loads a
 * one-second pour into a fresh TestWorld, Ingredient creates objects with a switched-off Animator,
 * and Start sets one going. The pour's events call the Journal component on the same object, which
 * writes to one shared list of lines; the tests run game time forward and read that list, or the
 * objects' positions, to see whose turn it is.
 */
using System.Numerics;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Data;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tests.Animation;

/// <summary>Pours that share a turn name take turns: started at once, they play one after the other, in the order started.</summary>
public class AnimationTurnTests
{
    // A one-second pour that glides from wherever it was started to (5, 0) and calls Poured at its end.
    private const string Pour = """
        pour:
          default: go
          states:
            go:
              length: 1
              tracks:
                "":
                  position: { from: current, keys: [[0, [0, 0]], [1, [5, 0]]] }
              events:
                - [0, Began]
                - [1, Poured]
        """;

    /// <summary>
    /// Its method names must match the event names in the pour's YAML, since that is how the events
    /// find them. Lines has to be set before an event fires.
    /// </summary>
    private sealed class Journal : Component
    {
        public List<string>? Lines;

        public void Began() => Lines!.Add(Name + " began");

        public void Poured() => Lines!.Add(Name + " poured");
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so neither the world nor the
    /// journal carries over.
    /// </summary>
    private readonly TestWorld world = new();
    private readonly List<string> lines = [];

    public AnimationTurnTests()
    {
        var library = new AnimationLibrary();
        var faults = new ContentFaults();
        library.Add("pour.yaml", Pour, faults);
        Assert.Empty(faults);
        world.Engine.AddSystem(new AnimationSystem(library, null));
    }

    /// <summary>
    /// The animator is disabled before it is attached, so it cannot take a turn until Start enables
    /// it.
    /// </summary>
    private Animator Ingredient(string name, string turn, float x)
    {
        var o = world.Engine.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(x, 0, 0);
        o.AddComponent<Journal>().Lines = lines;
        var a = new Animator { controller = "pour", turn = turn, Enabled = false };
        o.Attach(a);
        return a;
    }

    /// <summary>What a recipe does to start a pour.</summary>
    private static void Start(Animator a)
    {
        a.Rebind();
        a.Enabled = true;
    }

    [Fact]
    public void PoursStartedWhileOneRuns_WaitWhereTheyAre_ThenPlayInTheOrderStarted()
    {
        var butter = Ingredient("butter", "bowl", 0);
        var flour = Ingredient("flour", "bowl", 1);
        var egg = Ingredient("egg", "bowl", 2);
        world.Frame();

        Start(butter);
        world.Seconds(0.3);
        Start(egg); // the egg comes before the flour, though the flour stands first in the scene
        world.Seconds(0.1);
        Start(flour);
        world.Seconds(0.4);
        // Now 0.8 s into the butter's one-second pour: the other two have been started, but have
        // neither begun nor moved.
        Assert.Equal(["butter began"], lines);
        Assert.Equal(new Vector3(2, 0, 0), egg.Transform.LocalPosition);
        Assert.Equal(0f, egg.StateTime);

        // Reaches 1.1 s, just past the end of the butter's pour; each later wait of 1.0 s likewise
        // ends just after the next change of turn.
        world.Seconds(0.3);
        Assert.Equal(["butter began", "butter poured", "egg began"], lines);
        world.Seconds(1.0);
        Assert.Equal(["butter began", "butter poured", "egg began", "egg poured", "flour began"], lines);
        world.Seconds(1.0);
        Assert.Equal("flour poured", lines[^1]);
        Assert.Equal(6, lines.Count);
    }

    [Fact]
    public void WaitingPour_StartsFromWhereItWasMovedWhileItWaited()
    {
        var butter = Ingredient("butter", "bowl", 0);
        var flour = Ingredient("flour", "bowl", 1);
        world.Frame();
        Start(butter);
        world.Frame();
        Start(flour);
        world.Frame();
        // Moves the flour while it waits. Had the pour taken its start from the moment of Start,
        // at (1, 0), it would glide along y = 0 and fail the check below.
        flour.Transform.LocalPosition = new Vector3(3, 1, 0);

        world.Seconds(1.05);
        // About half of the flour's own pour, which puts it near (4, 0.5), and 4 + 2 * 0.5 = 5.
        world.Seconds(0.5);

        // Part of the way from (3, 1), where it waited, to (5, 0): on the line x + 2y = 5.
        var p = flour.Transform.LocalPosition;
        Assert.True(p.X > 3.5f && p.X < 4.5f && MathF.Abs(p.X + 2 * p.Y - 5) < 0.05f, $"flour at {p}");
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("object gone")]
    [InlineData("other line")]
    public void APourThatStopsOrIsOfAnotherLine_HoldsNoOneUp(string how)
    {
        var butter = Ingredient("butter", "bowl", 0);
        var flour = Ingredient("flour", how == "other line" ? "pan" : "bowl", 1);
        world.Frame();
        Start(butter);
        world.Seconds(0.2);
        switch (how)
        {
            case "switched off":
                butter.Enabled = false;
                break;
            case "object gone":
                world.Engine.Destroy(butter.Owner);
                break;
        }
        Start(flour);
        // Only about 0.4 s after the butter started, when a running pour in the same line would
        // still hold the flour back.
        world.Seconds(0.2);

        Assert.Contains("flour began", lines);
    }
}
