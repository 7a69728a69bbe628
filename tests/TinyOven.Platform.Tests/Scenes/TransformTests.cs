/*
 * Checks how a child's place and angle follow from its parent's, in both directions, and how
 * objects are found by name. Each test builds a small hierarchy in a new TestWorld, sets local
 * values, reads world values, and in some cases writes a world value back to see which local value
 * results.
 */
using System.Numerics;

namespace TinyOven.Platform.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, because rotation through sines and cosines leaves small float errors
    /// that exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The last row uses all parts: local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned by 180
    /// degrees to (-2, 0, 0), then moved by (5, 0, 1) to (3, 0, 1).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> WorldCases => new()
    {
        // parent position, parent rotation, parent scale, child local position, expected world position
        { new(1, 2, 0), Vector3.Zero, Vector3.One, new(1, 0, 0), new(2, 2, 0) },
        { Vector3.Zero, new(0, 0, 90), Vector3.One, new(1, 0, 0), new(0, 1, 0) },
        { Vector3.Zero, Vector3.Zero, new(2, 3, 1), new(1, 1, 0), new(2, 3, 0) },
        { new(5, 0, 1), new(0, 0, 180), new(2, 2, 1), new(1, 0, 0), new(3, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(WorldCases))]
    public void ChildWorldPosition_GoesThroughRotatedAndScaledParent(Vector3 pPos, Vector3 pRot, Vector3 pScale, Vector3 local, Vector3 expected)
    {
        var world = new TestWorld();
        var parent = world.Engine.CreateObject("p");
        parent.Transform.LocalPosition = pPos;
        parent.Transform.LocalEulerAngles = pRot;
        parent.Transform.LocalScale = pScale;
        var child = world.Engine.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = local;
        Near(expected, child.Transform.Position);

        // Setting the world position back gives the same local position.
        child.Transform.Position = expected;
        Near(local, child.Transform.LocalPosition);
        Near(local, parent.Transform.InverseTransformPoint(expected));
    }

    [Fact]
    public void WorldRotation_AddsParentZ_AndSettingItKeepsTheWorldAngle()
    {
        var world = new TestWorld();
        var parent = world.Engine.CreateObject("p");
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var child = world.Engine.CreateObject("c", parent.Transform);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        Assert.Equal(45f, child.Transform.EulerAngles.Z, 3);
        child.Transform.EulerAngles = new Vector3(0, 0, 10);
        // World 10 under a parent at 30 is local -20, which is read back as 340.
        Assert.Equal(340f, child.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void MovingParent_MovesChild_AndReparentingKeepsWorldPlace()
    {
        var world = new TestWorld();
        var a = world.Engine.CreateObject("a");
        var b = world.Engine.CreateObject("b");
        b.Transform.LocalPosition = new Vector3(10, 0, 0);
        var c = world.Engine.CreateObject("c", a.Transform);
        c.Transform.LocalPosition = new Vector3(1, 1, 0);
        a.Transform.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(1, 6, 0), c.Transform.Position);
        // By default SetParent keeps the world position and works out a new local one: (1, 6, 0)
        // minus the new parent's (10, 0, 0) gives (-9, 6, 0).
        c.Transform.SetParent(b.Transform);
        Near(new Vector3(1, 6, 0), c.Transform.Position);
        Near(new Vector3(-9, 6, 0), c.Transform.LocalPosition);
    }

    [Fact]
    public void FindByName_SeesOnlyActiveObjects_ByExactName()
    {
        var world = new TestWorld();
        var parent = world.Engine.CreateObject("Bowl");
        world.Engine.CreateObject("Batter", parent.Transform);
        Assert.NotNull(world.Engine.Find("Batter"));
        Assert.Null(world.Engine.Find("batter"));
        parent.SetActive(false);
        Assert.Null(world.Engine.Find("Batter"));
        Assert.Null(world.Engine.Find("Bowl"));
        // FindByPath still reaches the child under the hidden parent, which Find no longer does.
        Assert.NotNull(world.Engine.Scenes.FindByPath("Bowl/Batter"));
    }
}
