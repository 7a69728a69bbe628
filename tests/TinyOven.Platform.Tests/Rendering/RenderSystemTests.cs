/*
 * Checks the draw list that RenderSystem builds from a scene: the order of world items, what is
 * left out, sprite geometry, masks, the camera and canvas rects. Most tests take a fresh engine
 * from World, place objects, run one frame and read render.DrawList. Renderer sets up a sprite
 * object in one call and Order turns the list into a string of sprite ids. SortKey is also tested
 * directly, and the last test calls Build itself to measure allocation.
 */
using System.Numerics;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Tests.Rendering;

public class RenderSystemTests
{
    /// <summary>
    /// 100 pixels at 100 pixels a unit make a sprite of 1 x 1 world units, with its pivot in the
    /// middle.
    /// </summary>
    private static readonly Sprite Square = new("sq", 100, 100, new Vector2(0.5f, 0.5f), 100f);

    private static (TestWorld world, RenderSystem render) World()
    {
        var world = new TestWorld();
        var render = world.Engine.AddSystem(new RenderSystem());
        return (world, render);
    }

    /// <summary>
    /// The depth is set as a local position, so under a parent the world depth depends on the
    /// parent too. Each renderer starts with the shared Square; tests that compare order replace
    /// it.
    /// </summary>
    private static SpriteRenderer Renderer(TestWorld w, string name, string layer, int order, float z, Transform? parent = null)
    {
        var o = w.Engine.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0, 0, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = Square;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    private static string Order(RenderSystem render)
    {
        var names = new List<string>();
        foreach (var item in render.DrawList.World)
        {
            // Reads the sprite's id and not the object's name, so a test that uses this must give
            // each renderer a sprite of its own name.
            names.Add(item.Sprite!.Id);
        }
        return string.Join(" ", names);
    }

    // Each row: objects as "name:layer:order:z" in scene order, and the expected back-to-front names.
    [Theory]
    [InlineData("a:layer1:0:0 b:Default:0:0", "b a")]
    [InlineData("a:Default:5:0 b:Default:-2:0", "b a")]
    [InlineData("a:Default:0:1 b:Default:0:5", "b a")]
    [InlineData("a:Default:0:-3 b:Default:0:2", "b a")]
    [InlineData("a:layer1:-9:9 b:Default:9:-9", "b a")]
    [InlineData("a:Default:1:0 b:Default:1:0 c:Default:1:0", "a b c")]
    [InlineData("a:nosuchlayer:1:0 b:Default:0:0", "b a")]
    public void WorldItems_AreSortedByLayerThenOrderThenFarthestZ_Stably(string objects, string expected)
    {
        // Layer outranks order and order outranks depth: in "a:layer1:-9:9 b:Default:9:-9" a has
        // the lower order and the farther z, yet b is drawn first because Default comes before
        // layer1. The row with three equal entries keeps scene order.
        var (w, render) = World();
        foreach (var entry in objects.Split(' '))
        {
            var f = entry.Split(':');
            var r = Renderer(w, f[0], f[1], int.Parse(f[2]), float.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture));
            r.sprite = new Sprite(f[0], 10, 10, Vector2.Zero);
        }
        w.Frame();
        Assert.Equal(expected, Order(render));
    }

    [Fact]
    public void ManyItems_MatchAStableSortOfTheirKeys_AfterMovesAndLayerAndOrderChangesBetweenFrames()
    {
        var (w, render) = World();
        // A fixed seed repeats the same scene on each run. Three layers, seven orders and five
        // depths give at most 105 different keys for 3000 renderers, so ties are plentiful and an
        // unstable sort would show.
        var rng = new Random(3);
        string[] layers = ["Default", "layer1", "nosuchlayer"];
        var renderers = new List<SpriteRenderer>();
        for (int i = 0; i < 3000; i++)
        {
            var r = Renderer(w, "r" + i, layers[rng.Next(3)], rng.Next(-3, 4), rng.Next(-2, 3) * 0.5f);
            r.sprite = new Sprite("r" + i, 10, 10, Vector2.Zero);
            renderers.Add(r);
        }
        // Reads the renderers' present values at each call, so the same function gives the
        // expected order before and after the changes. The index in the list, which is creation
        // order, settles ties.
        string Expected() => string.Join(" ", renderers
            .Select((r, walk) => (r, walk))
            .OrderBy(x => w.Engine.Project.SortingLayerIndex(x.r.sortingLayerName))
            .ThenBy(x => x.r.sortingOrder)
            .ThenByDescending(x => x.r.Transform.Position.Z)
            .ThenBy(x => x.walk)
            .Select(x => x.r.sprite!.Id));
        w.Frame();
        Assert.Equal(Expected(), Order(render));

        // What a frame remembers of each renderer must follow whatever changed since.
        for (int i = 0; i < renderers.Count; i += 7)
        {
            renderers[i].Transform.LocalPosition = new Vector3(0, 0, rng.Next(-2, 3) * 0.5f);
        }
        // The different strides mix the cases: renderer 14 is handed both a new depth and a new
        // order, renderer 1 nothing, so a remembered key has to be renewed for each kind of change
        // and kept right where there was none.
        for (int i = 3; i < renderers.Count; i += 11)
        {
            renderers[i].sortingOrder = rng.Next(-3, 4);
        }
        for (int i = 5; i < renderers.Count; i += 13)
        {
            renderers[i].sortingLayerName = layers[rng.Next(3)];
        }
        w.Frame();
        Assert.Equal(Expected(), Order(render));
    }

    [Fact]
    public void SortKey_DrawsFartherZFirst_AcrossSigns_AndLayersBeforeOrders()
    {
        // Runs from farthest to nearest, so the keys must not fall along the list. Equal keys are
        // allowed, as 0 and -0 are the same depth with different bits.
        float[] nearer = [1e9f, 3f, 0.5f, 0f, -0f, -0.5f, -3f, -1e9f];
        for (int i = 1; i < nearer.Length; i++)
        {
            Assert.True(RenderSystem.SortKey(0, 0, nearer[i - 1]) <= RenderSystem.SortKey(0, 0, nearer[i]), $"{nearer[i - 1]} before {nearer[i]}");
        }
        // The lower layer gets the highest order and the nearest depth, the upper one the reverse,
        // and the layer must still decide. The next line does the same for a negative layer index,
        // which has to sort below 0.
        Assert.True(RenderSystem.SortKey(0, short.MaxValue, -1e9f) < RenderSystem.SortKey(1, short.MinValue, 1e9f));
        Assert.True(RenderSystem.SortKey(-1, 0, 0) < RenderSystem.SortKey(0, 0, 0));
    }

    [Fact]
    public void Skips_DisabledRenderers_InactiveObjects_AndRenderersWithoutSprite()
    {
        var (w, render) = World();
        Renderer(w, "shown", "Default", 0, 0);
        Renderer(w, "disabled", "Default", 0, 0).Enabled = false;
        Renderer(w, "nosprite", "Default", 0, 0).sprite = null;
        var parent = w.Engine.CreateObject("parent");
        Renderer(w, "child", "Default", 0, 0, parent.Transform);
        // The child stays active itself and is left out only through its parent. Of the four
        // renderers, just "shown" remains.
        parent.SetActive(false);
        w.Frame();
        Assert.Equal(1, render.DrawList.WorldCount);
    }

    [Fact]
    public void WorldMatrix_MapsSpriteCornersToWorld_WithPivotAndPixelsPerUnit()
    {
        var (w, render) = World();
        var r = Renderer(w, "r", "Default", 0, 0);
        r.sprite = new Sprite("wide", 200, 100, new Vector2(0f, 0f), 100f);
        r.Transform.LocalPosition = new Vector3(3, 1, 0);
        r.Transform.LocalScale = new Vector3(2, 1, 1);
        w.Frame();
        var item = render.DrawList.World[0];
        // 200 x 100 pixels at 100 a unit are 2 x 1 units, and the x scale of 2 makes that 4 x 1.
        // With the pivot at corner (0, 0) the sprite runs from (3, 1) to (3 + 4, 1 + 1) = (7, 2).
        Assert.Equal(new Vector3(3, 1, 0), item.WorldCorner(0, 0));
        Assert.Equal(new Vector3(7, 2, 0), item.WorldCorner(1, 1));
    }

    [Fact]
    public void Masks_AreEmittedInOrder_AndRenderersKeepTheirInteraction()
    {
        var (w, render) = World();
        var inside = Renderer(w, "slice", "Default", 2, 0);
        inside.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var outside = Renderer(w, "peel", "Default", 2, 0);
        outside.maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        // The mask is created last but has order 1 against the sprites' 2, so only sorting can put
        // it first. The sprites tie and keep creation order, which lets the assertions below index
        // them.
        var maskObj = w.Engine.CreateObject("mask");
        var mask = maskObj.AddComponent<SpriteMask>();
        mask.sprite = Square;
        mask.sortingOrder = 1;
        w.Frame();

        var items = render.DrawList.World.ToArray();
        Assert.Equal([DrawKind.Mask, DrawKind.Sprite, DrawKind.Sprite], items.Select(i => i.Kind));
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, items[1].MaskInteraction);
        Assert.Equal(SpriteMaskInteraction.VisibleOutsideMask, items[2].MaskInteraction);
    }

    [Fact]
    public void Camera_TaggedMainWins_AndFillsPositionHalfHeightAndBackground()
    {
        var (w, render) = World();
        // The untagged camera is created first, so simply taking the first one found would fail
        // the test.
        w.Engine.CreateObject("other").AddComponent<Camera>();
        var main = w.Engine.CreateObject("main");
        main.Tag = "MainCamera";
        main.Transform.LocalPosition = new Vector3(2, -1, -10);
        var cam = main.AddComponent<Camera>();
        cam.orthographicSize = 7;
        cam.background = new Mathx.Colour(0, 0, 1);
        w.Frame();
        Assert.Equal(new Vector2(2, -1), render.DrawList.CameraPosition);
        Assert.Equal(7f, render.DrawList.CameraHalfHeight);
        Assert.Equal(new Mathx.Colour(0, 0, 1), render.DrawList.Background);
    }

    [Fact]
    public void Canvas_ItemsFollowHierarchyOrder_WithRectsFromAnchorAndCentreOffset()
    {
        var (w, render) = World();
        var panel = w.Engine.CreateObject("panel");
        var bg = panel.AddComponent<Image>();
        bg.anchor = new Vector2(0.5f, 0.5f);
        bg.size = new Vector2(400, 200);
        var label = w.Engine.CreateObject("label", panel.Transform).AddComponent<Text>();
        label.anchor = new Vector2(1f, 0f);
        label.position = new Vector2(-100, 50);
        label.size = new Vector2(200, 100);
        label.Value = "3";
        var btnObj = w.Engine.CreateObject("btn");
        var face = btnObj.AddComponent<Image>();
        var btn = btnObj.AddComponent<Button>();
        // The button shares its object with the face image, and its state shows up as Disabled on
        // that image's item, not as an item of its own.
        btn.interactable = false;
        var bar = w.Engine.CreateObject("bar").AddComponent<Image>();
        bar.FillAmount = 0.25f;
        // A button without a picture is a hit area over what the scene draws: it adds nothing.
        w.Engine.CreateObject("door").AddComponent<Button>().size = new Vector2(640, 470);
        w.Frame();

        var ui = render.DrawList.Ui.ToArray();
        Assert.Equal([DrawKind.UiImage, DrawKind.UiText, DrawKind.UiImage, DrawKind.UiImage], ui.Select(i => i.Kind));
        // Rects are left, top, width, height. The centre anchor is (960, 540) on a 1920 x 1080
        // canvas, and half of 400 x 200 off gives (760, 440).
        Assert.Equal(new Vector4(760, 440, 400, 200), ui[0].Rect);
        // The anchor refers to the canvas even though the label is a child of the panel: 1920 -
        // 100 = 1820 is the centre, less half the width 1720. From the panel's right edge at 1160
        // it would have been 960.
        Assert.Equal(new Vector4(1720, 0, 200, 100), ui[1].Rect);
        Assert.Equal("3", ui[1].Text);
        Assert.True(ui[2].Disabled);
        Assert.Equal(0.25f, ui[3].Fill);
        Assert.Equal(0, render.DrawList.WorldCount);
    }

    [Fact]
    public void SteadyState_BuildsWithoutAllocating()
    {
        var (w, render) = World();
        for (int i = 0; i < 500; i++)
        {
            Renderer(w, "r" + i, i % 2 == 0 ? "Default" : "layer1", i % 7, i % 5);
        }
        w.Engine.CreateObject("t").AddComponent<Text>().Value = "hi";
        w.Engine.CreateObject("cam").AddComponent<Camera>();
        // The first builds may allocate while buffers grow to fit the scene, so they run before
        // the count is taken.
        for (int i = 0; i < 5; i++)
        {
            render.Build(w.Engine);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // Calls Build directly, so whatever else a whole frame allocates stays out of the
            // count, which covers this thread only.
            render.Build(w.Engine);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the builds really listed the 500 sprites; an empty list would pass the
        // allocation check too.
        Assert.Equal(500, render.DrawList.WorldCount);
    }
}
