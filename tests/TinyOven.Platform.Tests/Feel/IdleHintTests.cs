/*
 * Runs the idle hint through whole frames and reads back two things: the object the feel system
 * chose and the hands in the render system's draw lists. The constructor builds the engine systems
 * and a camera on a fresh world for each test. A test then places objects, lets 1.5 seconds pass,
 * which is longer than the idle time of one second, and looks at the last frame. Leads to a hint
 * are a running pulse or a hand placed in the scene, and the thing they lead to must be usable.
 */
using System.Numerics;
using TinyOven.Platform.Feel;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Tests.Feel;

/// <summary>
/// The idle hint: after a quiet spell one hand shows, on something the child can use now, and the scene's
/// own hands step aside while it does. Scenes are built in code, the frame is the game's own.
/// </summary>
public class IdleHintTests
{
    /// <summary>
    /// The pivot is the fingertip: 0.97 of the height up from the bottom, so nearly the whole
    /// picture hangs below the point it shows.
    /// </summary>
    private static readonly Sprite Hand = new("hint_hand", 120, 140, new Vector2(0.46f, 0.97f));
    private static readonly Sprite Thing = new("thing", 100, 100, new Vector2(0.5f, 0.5f));

    private readonly TestWorld w = new();
    private readonly FrameSystems systems;

    public IdleHintTests()
    {
        systems = EngineSetup.Build(w.Engine, new EngineParts
        {
            Feel = new PlayFeelSettings { IdleSeconds = 1f },
            Sprites = id => id == Hand.Id ? Hand : null,
        });
        var camera = w.Engine.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        // A half height of 5.4 units makes the view 10.8 units high, so in a 1080 px frame one
        // unit is 100 px and world (0, 0) is canvas (960, 540).
        camera.AddComponent<Camera>().orthographicSize = 5.4f;
    }

    private PlayFeelSystem Feel => systems.Feel!;

    private SceneObject Picture(string name, float x, float y, Sprite sprite)
    {
        var o = w.Engine.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.AddComponent<SpriteRenderer>().sprite = sprite;
        return o;
    }

    private SceneObject Usable(string name, float x, float y, bool on = true)
    {
        var o = Picture(name, x, y, Thing);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 1, 0);
        box.Enabled = on;
        return o;
    }

    /// <summary>
    /// The scale swings back and forth without end, so the pulse is still running when the idle
    /// time is over.
    /// </summary>
    private void Pulse(SceneObject o) =>
        systems.Tweens.Scale(o, AxisTarget.XY(1.1f, 1.1f), new TweenOptions(0.5f, Loop: LoopType.pingPong, Local: true));

    /// <summary>
    /// Counts the scene's hands and the hint's alike, in the world and on the canvas. A count of 1
    /// while a scene hand is hidden therefore means that only the hint's hand shows.
    /// </summary>
    private int DrawnHands() => systems.Render.DrawList.World.ToArray().Count(i => i.Sprite == Hand)
        + systems.Render.DrawList.Ui.ToArray().Count(i => i.Sprite == Hand);

    /// <summary>
    /// Both hands use the same sprite, so the scene's own is told apart by its exact position, read
    /// from the translation in the drawn item's matrix.
    /// </summary>
    private bool SceneHandDrawn(SceneObject hand) =>
        systems.Render.DrawList.World.ToArray().Any(i => i.Sprite == Hand && i.World.M41 == hand.Transform.Position.X && i.World.M42 == hand.Transform.Position.Y);

    // Each row: what pulses, in the order the pulses began ("deco" has no collider, "off" a switched-off
    // one, "use" a live one), and which the hint goes to (null: none).
    [Theory]
    [InlineData(new[] { "deco", "use" }, "use")]
    [InlineData(new[] { "off", "use" }, "use")]
    [InlineData(new[] { "use", "deco" }, "use")]
    [InlineData(new[] { "deco", "off" }, null)]
    [InlineData(new string[0], null)]
    public void TheHint_GoesToTheFirstPulseThatCanBeUsedNow_NeverToADecoration(string[] pulses, string? hinted)
    {
        // Keyed by kind, so a row may name each kind only once; a second "use" would replace the
        // first.
        var made = new Dictionary<string, SceneObject>();
        float x = -4f;
        foreach (var kind in pulses)
        {
            var o = kind == "deco" ? Picture(kind, x, 0, Thing) : Usable(kind, x, 0, on: kind == "use");
            // Pulses start in the row's order, which is what makes "first" mean something when
            // several run together.
            Pulse(o);
            made[kind] = o;
            x += 3f;
        }
        w.Seconds(1.5);

        Assert.Same(hinted is null ? null : made[hinted], Feel.IdleHint);
        Assert.Equal(hinted is null ? 0 : 1, DrawnHands());
    }

    [Fact]
    public void WhatTheScenesOwnHandPointsAt_IsHinted_AndTheScenesHandStepsAsideTillATouch()
    {
        // The cake pulses but has no collider, and the card has a collider but no pulse, so only
        // the scene's hand can lead the hint to the card.
        var cake = Picture("Cake", -3, 0, Thing);
        Pulse(cake);
        // The card's box is one unit high and reaches down to y 0.5. The fingertip stands at 0.3,
        // so it points from just outside the box and does not touch it.
        var card = Usable("Card", 4, 1);
        // The scene's hand stands just below the card, pointing up at it.
        var hand = Picture("Hand", 4, 0.3f, Hand);
        // One frame is far less than the idle second, so the scene's hand is still the one drawn.
        w.Frame();
        Assert.True(SceneHandDrawn(hand));
        Assert.Null(Feel.IdleHint);

        w.Seconds(1.5);
        Assert.Same(card, Feel.IdleHint);
        Assert.False(SceneHandDrawn(hand));
        Assert.Equal(1, DrawnHands());

        // This point is world (-8.6, 4.4), where nothing stands: a touch anywhere ends the hint,
        // not just one on the card. The tap is only queued here and takes effect in the next
        // frame.
        systems.Pointer.Events.Tap(new Vector2(100, 100));
        w.Frame();
        Assert.Null(Feel.IdleHint);
        Assert.True(SceneHandDrawn(hand));
        Assert.Equal(1, DrawnHands());
    }

    [Fact]
    public void ACanvasButton_GetsTheHandOnTheCanvas_InsideTheFrame_OverTheButton()
    {
        var play = w.Engine.CreateObject("Play");
        play.AddComponent<Image>().size = new Vector2(300, 300);
        var button = play.AddComponent<Button>();
        // Anchored to the middle of the bottom edge and raised by 150, the 300 px button spans x
        // 810 to 1110 and y 780 to 1080. It touches the frame's lower edge, where a hand has
        // little room.
        button.anchor = new Vector2(0.5f, 1f);
        button.position = new Vector2(0, -150);
        button.size = new Vector2(300, 300);
        play.GetComponent<Image>()!.anchor = button.anchor;
        play.GetComponent<Image>()!.position = button.position;
        Pulse(play);
        w.Seconds(1.5);

        Assert.Same(play, Feel.IdleHint);
        var ui = systems.Render.DrawList.Ui.ToArray();
        // The last item in the list is drawn on top, so the hand must come after the button's
        // picture.
        Assert.Equal(Hand, ui[^1].Sprite);
        // X and Y are the top left corner, Z and W the width and height. Canvas y grows downwards
        // but the pivot is measured from the bottom, hence the 1 - Pivot.Y below.
        var r = ui[^1].Rect;
        Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Z <= 1920 && r.Y + r.W <= 1080, $"hand at {r}");
        // The fingertip is on the button (which reaches from y 780 to 1080).
        float tipX = r.X + Hand.Pivot.X * r.Z, tipY = r.Y + (1f - Hand.Pivot.Y) * r.W;
        Assert.InRange(tipX, 810f, 1110f);
        Assert.InRange(tipY, 780f, 1080f);
        Assert.DoesNotContain(systems.Render.DrawList.World.ToArray(), i => i.Sprite == Hand);
    }

    [Fact]
    public void AWorldHandPointingAtACanvasButton_HintsTheButton()
    {
        // A 200 px button around the canvas point (1460, 215), which is world (5, 3.25).
        var pot = w.Engine.CreateObject("Pot");
        var button = pot.AddComponent<Button>();
        button.anchor = Vector2.Zero;
        button.position = new Vector2(1460, 215);
        button.size = new Vector2(200, 200);
        // The hand's fingertip at the button's left edge, pointing right.
        var hand = Picture("Hand", 4.05f, 3.25f, Hand);
        // The picture points up, so a quarter turn clockwise makes it point right. It turns about
        // the pivot, which leaves the fingertip at world x 4.05, just inside the button's left
        // edge at 4.
        hand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        w.Seconds(1.5);

        Assert.Same(pot, Feel.IdleHint);
        Assert.False(SceneHandDrawn(hand));
        Assert.Equal(1, DrawnHands());
    }

    [Fact]
    public void ASwitchedOffButton_IsNoHint()
    {
        var play = w.Engine.CreateObject("Play");
        play.AddComponent<Button>().interactable = false;
        // The pulse would otherwise earn the button a hint, so only interactable being false can
        // keep the hand away.
        Pulse(play);
        w.Seconds(1.5);

        Assert.Null(Feel.IdleHint);
        Assert.Equal(0, DrawnHands());
    }
}
