/*
 * Checks when overlapping box colliders report a contact, in which order, and that doing so
 * allocates nothing in a steady state. PointerFixture builds the boxes, drives the pointer and
 * collects contacts in a journal as "receiver.Contact(other)". A test places or drags boxes, runs
 * frames and compares the journal. The rule under test is that a trigger hears once about a
 * collider that starts to overlap it, and again only after the overlap has ended. The allocation
 * test skips the frame loop and calls the pointer and contact systems itself.
 */
using System.Numerics;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tests.Input;

namespace TinyOven.Platform.Tests.Physics;

public class ContactTests
{
    /// <summary>A bowl trigger at (3, 0) and a spoon at the origin that follows the pointer while held.</summary>
    private static (PointerFixture f, SceneObject spoon) Kitchen()
    {
        var f = new PointerFixture();
        // The bowl spans x from 2.5 to 3.5 and the spoon is 0.5 wide, so they overlap while the
        // spoon's centre is between 2.25 and 3.75.
        f.Box("bowl", new Vector2(3, 0), new Vector2(1, 1), trigger: true);
        var spoon = f.Box("spoon", Vector2.Zero, new Vector2(0.5f, 0.5f));
        spoon.AddComponent<Follower>();
        return (f, spoon);
    }

    [Fact]
    public void DragEndingOverTrigger_GivesExactlyOneContact()
    {
        var (f, _) = Kitchen();
        f.PressAt(Vector2.Zero);
        for (int i = 1; i <= 10; i++)
        {
            // Steps of 0.3 end at x = 3. At step 7 the spoon's edge is at 2.35, still short of the
            // bowl; at step 8 it is at 2.65. The steps and frames after that must add no contact.
            f.MoveTo(new Vector2(0.3f * i, 0));
        }
        f.World.Frames(5); // held still over the bowl
        f.Release();
        f.World.Frames(5);

        Assert.Single(f.Journal, "bowl.Contact(spoon)");
        // The spoon is no trigger, so it hears nothing of the bowl.
        Assert.DoesNotContain(f.Journal, l => l.StartsWith("spoon.Contact", StringComparison.Ordinal));
    }

    [Fact]
    public void LeavingAndComingBack_GivesASecondContact()
    {
        var (f, _) = Kitchen();
        f.Drag(Vector2.Zero, new Vector2(3, 0));
        // Picks the spoon up where it already overlaps the bowl, which must not count as a new
        // contact.
        f.PressAt(new Vector2(3, 0));
        // At x = 5 the spoon's near edge is at 4.75, beyond the bowl's at 3.5, so the overlap
        // ends.
        f.MoveTo(new Vector2(5, 0)); // out
        f.MoveTo(new Vector2(3.2f, 0.2f)); // back in
        f.MoveTo(new Vector2(3.1f, 0)); // still in
        f.Release();

        Assert.Equal(2, f.Journal.Count(l => l == "bowl.Contact(spoon)"));
    }

    [Theory]
    [InlineData("collider destroyed")]
    [InlineData("collider disabled")]
    [InlineData("object deactivated")]
    public void ColliderThatGoesAway_LeavesSilently_AndCountsAnewWhenBack(string how)
    {
        var (f, spoon) = Kitchen();
        spoon.Transform.Position = new Vector3(3, 0, 0);
        f.World.Frame();
        // The first contact has to exist before the collider goes away, or its return would prove
        // nothing.
        Assert.Equal(["bowl.Contact(spoon)"], f.Journal);

        var collider = spoon.GetComponent<BoxCollider>()!;
        switch (how)
        {
            case "collider destroyed": f.Engine.Destroy(collider); break;
            case "collider disabled": collider.Enabled = false; break;
            case "object deactivated": spoon.SetActive(false); break;
        }
        f.World.Frames(2);
        // The pair is forgotten although the spoon has not moved, and the journal check at the end
        // shows that leaving wrote no line.
        Assert.Equal(0, f.Contacts.OverlapCount);
        switch (how)
        {
            // A destroyed collider cannot be switched on again, so a new one is added with the
            // spoon's size.
            case "collider destroyed": spoon.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0); break;
            case "collider disabled": collider.Enabled = true; break;
            case "object deactivated": spoon.SetActive(true); break;
        }
        f.World.Frames(2);
        Assert.Equal(["bowl.Contact(spoon)", "bowl.Contact(spoon)"], f.Journal);
    }

    [Fact]
    public void TwoTriggers_EachGetsTheOther_AndTwoPlainCollidersNothing()
    {
        var f = new PointerFixture();
        f.Box("a", Vector2.Zero, Vector2.One, trigger: true);
        f.Box("b", new Vector2(0.5f, 0), Vector2.One, trigger: true);
        // c and d overlap just as a and b do, but neither is a trigger.
        f.Box("c", new Vector2(10, 0), Vector2.One);
        f.Box("d", new Vector2(10.5f, 0), Vector2.One);
        f.World.Frames(3);
        Assert.Equal(["a.Contact(b)", "b.Contact(a)"], f.Journal);
    }

    [Fact]
    public void ContactsOfOneFrame_ComeInEnableOrder_WhateverThePositions()
    {
        var f = new PointerFixture();
        // Enabled in this order, laid out right to left so that the sweep meets them the other way round.
        f.Box("t1", new Vector2(4, 0), Vector2.One, trigger: true);
        f.Box("t2", new Vector2(2, 0), Vector2.One, trigger: true);
        f.Box("t3", new Vector2(0, 0), Vector2.One, trigger: true);
        // Both start far from the triggers, so the first frame reports nothing.
        var e1 = f.Box("e1", new Vector2(20, 0), Vector2.One);
        var e2 = f.Box("e2", new Vector2(21, 0), Vector2.One);
        f.World.Frame();
        // e1 lands on t2 and e2 on t3. By position t3 comes first, but t2 was enabled earlier and
        // must be reported first.
        e1.Transform.Position = new Vector3(2, 0, 0);
        e2.Transform.Position = new Vector3(0, 0, 0);
        f.World.Frame();
        // Both now overlap t1 in the same frame, so the order of the two others decides: e1 was
        // enabled before e2.
        e1.Transform.Position = new Vector3(4, 0, 0);
        e2.Transform.Position = new Vector3(4.2f, 0, 0);
        f.World.Frame();
        Assert.Equal(["t2.Contact(e1)", "t3.Contact(e2)", "t1.Contact(e1)", "t1.Contact(e2)"], f.Journal);
    }

    private sealed class Thrower : Component, IContactReceiver
    {
        public void OnContact(BoxCollider other) => throw new InvalidOperationException("recipe slip");
    }

    [Fact]
    public void FaultInOneContactHandler_IsLogged_AndTheOthersStillRun()
    {
        var (f, spoon) = Kitchen();
        var bowl = f.Engine.Find("bowl")!;
        // The thrower comes before the recorder on the same object.
        bowl.Attach(new Thrower());
        var later = new List<string>();
        // A second recorder with its own list, attached after the thrower, shows that the fault
        // does not stop the receivers behind it.
        bowl.Attach(new Recorder { journal = later });
        spoon.Transform.Position = new Vector3(3, 0, 0);
        f.World.Frame();
        Assert.Equal(["bowl.Contact(spoon)"], f.Journal);
        Assert.Equal(["bowl.Contact(spoon)"], later);
        // The log line must name the handler as well as the message, so that the fault can be
        // found.
        Assert.Contains(f.World.EngineLines, l => l.Contains("OnContact") && l.Contains("recipe slip"));
    }

    /// <summary>
    /// Angle in degrees, centre of the turned box, and whether they touch. In the first row the
    /// half diagonal is 0.707, so the bounding box reaches in to 1.15 - 0.707 = 0.443, inside the
    /// square's 0.5. Along the diagonal the centres are 1.626 apart, more than 0.5 + 0.707 = 1.207,
    /// so that axis separates them.
    /// </summary>
    public static TheoryData<float, Vector2, bool> SatCases => new()
    {
        // A 1 x 1 box turned by an angle near a fixed 1 x 1 box at the origin.
        // Bounding boxes overlap but a 45-degree diamond's corner misses the square's corner.
        { 45f, new Vector2(1.15f, 1.15f), false },
        { 45f, new Vector2(1.15f, 0f), true },
        { 0f, new Vector2(1.0f, 0f), true },   // edges touch
        { 0f, new Vector2(1.01f, 0f), false },
        { 30f, new Vector2(0.5f, 0.95f), true },
        { 30f, new Vector2(1.1f, 0.9f), false }, // bounding boxes overlap here too
    };

    [Theory]
    [MemberData(nameof(SatCases))]
    public void RotatedBoxes_OverlapOnlyWhenNoAxisSeparatesThem(float angle, Vector2 at, bool contact)
    {
        var f = new PointerFixture();
        f.Box("square", Vector2.Zero, Vector2.One, trigger: true);
        var turned = f.Box("turned", at, Vector2.One);
        // Turned before the first frame, so no contact is reported for the unturned box.
        turned.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        f.World.Frame();
        Assert.Equal(contact ? ["square.Contact(turned)"] : [], f.Journal);
    }
}

public class ContactSteadyStateTests
{
    /// <summary>
    /// Counts in a plain field, because recording text would itself allocate and spoil the
    /// measurement.
    /// </summary>
    private sealed class Counter : Component, IContactReceiver
    {
        public int calls;

        /// <summary>
        /// Drags and contacts raise the same count, so it tells that callbacks ran, not which kind.
        /// </summary>
        protected internal override void OnPointerDrag() => calls++;

        public void OnContact(BoxCollider other) => calls++;
    }

    [Fact]
    public void MovingCollidersAndAHeldPointer_AllocateNothingPerFrame()
    {
        var f = new PointerFixture();
        var movers = new List<SceneObject>();
        var counter = new Counter();
        // A grid of 20 columns and 10 rows, one unit apart, with each fourth box a trigger. Box 45
        // stands at (5, 2), since i / 20 is an integer division.
        for (int i = 0; i < 200; i++)
        {
            var o = f.Engine.CreateObject("b" + i);
            var c = o.AddComponent<BoxCollider>();
            c.size = new Vector3(0.8f, 0.8f, 0);
            c.isTrigger = i % 4 == 0;
            o.Attach(i == 0 ? counter : new Counter());
            o.Transform.LocalPosition = new Vector3(i % 20, i / 20, 0);
            movers.Add(o);
        }
        // The pointer works in screen coordinates, so the origin, where box 0 stands, is converted
        // first.
        f.Pointer.Position = f.ScreenOf(Vector2.Zero);
        f.Pointer.IsDown = true;
        void Frame(int k)
        {
            for (int i = 0; i < movers.Count; i++)
            {
                // The sine shifts a box by up to one unit and i gives neighbours different phases,
                // so overlaps keep starting and ending.
                movers[i].Transform.LocalPosition = new Vector3(i % 20 + MathF.Sin(k * 0.1f + i), i / 20, 0);
            }
            f.Pointer.BeforeUpdate(f.Engine);
            f.Contacts.AfterUpdate(f.Engine);
        }
        // Warm-up frames let buffers grow to their working size before the measurement.
        for (int k = 0; k < 100; k++)
        {
            Frame(k);
        }
        int callsBefore = counter.calls;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // k runs on from 100, so the boxes continue their movement without a jump.
        for (int k = 100; k < 130; k++)
        {
            Frame(k);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against a zero that comes from nothing happening: 30 frames of dragging must give
        // at least 30 calls.
        Assert.True(counter.calls >= callsBefore + 30, "the held box should be dragged every frame");
        Assert.Equal(0, allocated);
    }
}
