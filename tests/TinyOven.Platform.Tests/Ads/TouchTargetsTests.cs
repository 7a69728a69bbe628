using System.Numerics;
using TinyOven.Platform.Ads;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tests.Input;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Tests.Ads;

public class TouchTargetsTests
{
    /// <summary>
    /// One of each kind of thing on a screen: only what a press would do something with is listed, each with
    /// the rectangle it takes on the canvas (the camera shows 10 world units of height over 1080 pixels).
    /// </summary>
    [Fact]
    public void Collect_ListsWhatAPressWouldUse_WithItsCanvasRectangle()
    {
        var f = new PointerFixture();
        var e = f.Engine;

        // A drag at (1, 2), one unit square, and a trigger zone that only waits for it.
        f.Box("Drag", new Vector2(1, 2), new Vector2(1, 1));
        var zone = e.CreateObject("Zone");
        zone.AddComponent<BoxCollider>().isTrigger = true;

        // A collider whose object takes presses but is switched off, and one on a hidden object.
        f.Box("Off", new Vector2(-3, 0), new Vector2(1, 1)).GetComponent<BoxCollider>()!.Enabled = false;
        f.Box("Hidden", new Vector2(-5, 0), new Vector2(1, 1)).SetActive(false);

        SceneObject Button(string name, Vector2 position, bool handler = true, bool interactable = true)
        {
            var o = e.CreateObject(name);
            var b = o.AddComponent<Button>();
            b.anchor = new Vector2(0.5f, 0f);
            b.position = position;
            b.size = new Vector2(200, 100);
            b.interactable = interactable;
            if (handler)
            {
                b.onClick.Add(new ButtonHandler { target = o, method = "SetActive", argument = "false" });
            }
            return o;
        }
        Button("Play", new Vector2(0, 60));
        Button("Overlay", new Vector2(0, 500), handler: false);
        Button("Locked", new Vector2(300, 500), interactable: false);
        var coded = Button("Coded", new Vector2(-300, 500), handler: false);
        coded.GetComponent<Button>()!.Clicked += () => { };
        var disabled = Button("Disabled", new Vector2(0, 800));
        disabled.GetComponent<Button>()!.Enabled = false;
        f.World.Frame();

        var found = new List<TouchTarget>();
        TouchTargets.Collect(e, found);

        var byName = found.ToDictionary(t => t.Object.Name);
        Assert.Equal(["Coded", "Drag", "Play"], byName.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(TouchTargetKind.Collider, byName["Drag"].Kind);
        // World (1, 2) is 108 px right of and 216 px above the centre; the box is 108 px on a side.
        AssertRect(new Vector4(960 + 108 - 54, 540 - 216 - 54, 108, 108), byName["Drag"].Rect);
        Assert.Equal(TouchTargetKind.Button, byName["Play"].Kind);
        AssertRect(new Vector4(860, 10, 200, 100), byName["Play"].Rect);
    }

    [Theory]
    [InlineData(0, 0, 10, 10, 5, 5, 10, 10, true)]
    [InlineData(0, 0, 10, 10, 10, 0, 10, 10, false)] // side by side, touching along an edge
    [InlineData(0, 0, 10, 10, 0, 10, 10, 10, false)] // one under the other
    [InlineData(0, 0, 100, 100, 40, 40, 10, 10, true)] // one inside the other
    [InlineData(0, 0, 10, 10, 20, 20, 5, 5, false)]
    public void Overlap_NeedsSharedArea(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, bool expected)
    {
        var a = new Vector4(ax, ay, aw, ah);
        var b = new Vector4(bx, by, bw, bh);
        Assert.Equal(expected, TouchTargets.Overlap(a, b));
        Assert.Equal(expected, TouchTargets.Overlap(b, a));
    }

    private static void AssertRect(Vector4 expected, Vector4 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Z, actual.Z, 2);
        Assert.Equal(expected.W, actual.W, 2);
    }
}
