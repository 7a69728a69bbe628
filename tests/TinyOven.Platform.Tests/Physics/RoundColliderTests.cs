using System.Numerics;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Tests.Input;

namespace TinyOven.Platform.Tests.Physics;

/// <summary>A round collider is the ellipse inside its box: its box's corners take no press and meet nothing.</summary>
public class RoundColliderTests
{
    public static TheoryData<string, Vector2, bool> Presses => new()
    {
        // a round 4 x 4 collider at the origin (radius 2), scaled 1.5 on its object: radius 3 in the world
        { "centre", Vector2.Zero, true },
        { "just inside the rim", new Vector2(2.95f, 0), true },
        { "on the diagonal inside", new Vector2(2.1f, 2.1f), true },
        { "box corner, off the round", new Vector2(2.8f, 2.8f), false },
        { "beyond the rim", new Vector2(0, 3.1f), false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Press_CountsOnlyInsideTheRound(string where, Vector2 at, bool hit)
    {
        var f = new PointerFixture();
        var pizza = f.Box("pizza", Vector2.Zero, new Vector2(4, 4));
        pizza.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        pizza.GetComponent<BoxCollider>()!.round = true;

        f.PressAt(at);
        f.Release();

        Assert.True(hit == f.Journal.Contains("pizza.Down"), $"{where}: {string.Join(" ", f.Journal)}");
    }

    public static TheoryData<string, Vector2, float, bool, bool> Meetings => new()
    {
        // a round trigger of radius 1 at the origin; a 0.5 x 0.5 box (or round) placed, turned, at a point
        { "box at the corner of the round's box", new Vector2(1.1f, 1.1f), 0f, false, false },
        { "box touching the rim on the axis", new Vector2(1.2f, 0), 0f, false, true },
        { "box turned 45 degrees, its corner into the rim", new Vector2(1.3f, 0), 45f, false, true },
        { "box turned 45 degrees, off the rim", new Vector2(1.4f, 0), 45f, false, false },
        { "box inside the round", new Vector2(0.2f, -0.1f), 0f, false, true },
        { "two rounds apart on the axis", new Vector2(1.3f, 0), 0f, true, false },
        { "two rounds touching", new Vector2(1.2f, 0), 0f, true, true },
    };

    [Theory]
    [MemberData(nameof(Meetings))]
    public void Contact_BeginsOnlyWhereTheRoundIsTouched(string how, Vector2 at, float angle, bool otherRound, bool contact)
    {
        var f = new PointerFixture();
        var plate = f.Box("plate", Vector2.Zero, new Vector2(2, 2), trigger: true);
        plate.GetComponent<BoxCollider>()!.round = true;
        var crumb = f.Box("crumb", at, new Vector2(0.5f, 0.5f));
        crumb.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        crumb.GetComponent<BoxCollider>()!.round = otherRound;

        f.World.Frames(2);

        Assert.True(contact == f.Journal.Contains("plate.Contact(crumb)"), $"{how}: {string.Join(" ", f.Journal)}");
    }
}
