using System.Numerics;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Drawing;

/// <summary>
/// Describes the frame at its end, after destroys and scene switches: one depth-first walk over the
/// active objects collects sprite renderers, sprite masks, particles, the main camera and the canvas;
/// the world part is then sorted by layer, order and z. Everything lives in arrays that are reused from
/// frame to frame, so a steady scene allocates nothing here.
/// </summary>
public sealed class RenderSystem : IFrameSystem
{
    private DrawItem[] pending = new DrawItem[256];
    private ulong[] keys = new ulong[256];
    private int[] slots = new int[256];
    private ulong[] keysScratch = new ulong[256];
    private int[] slotsScratch = new int[256];
    private int pendingCount;
    private Camera? firstCamera;
    private Camera? taggedCamera;
    private Engine? engine;
    private Feel.PlayFeelSystem? feel;
    // The scene's own hand sprite while the idle hint points (those hands step aside), else null.
    private Sprite? hiddenHand;
    private Vector2 canvas;

    public DrawList DrawList { get; } = new();

    public void FrameEnd(Engine engine) => Build(engine);

    /// <summary>Fills <see cref="DrawList"/> from the scene as it stands now.</summary>
    public void Build(Engine engine)
    {
        this.engine = engine;
        feel = engine.GetSystem<Feel.PlayFeelSystem>();
        // One hand at a time: while the idle hint points, the scene's own hands step aside.
        hiddenHand = feel?.HidesSceneHands == true ? feel.HandSprite : null;
        canvas = new Vector2(engine.Project.ReferenceWidth, engine.Project.ReferenceHeight);
        pendingCount = 0;
        firstCamera = null;
        taggedCamera = null;
        DrawList.Clear();

        var roots = engine.Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], Vector2.Zero);
        }
        var survivors = engine.Scenes.Survivors;
        for (int i = 0; i < survivors.Count; i++)
        {
            Visit(survivors[i], Vector2.Zero);
        }

        AddHintHand();
        AddCanvasHintHand();
        AddFocusRing();

        var camera = taggedCamera ?? firstCamera;
        if (camera != null)
        {
            var p = camera.Transform.Position;
            DrawList.CameraPosition = new Vector2(p.X, p.Y);
            DrawList.CameraHalfHeight = camera.orthographicSize;
            DrawList.Background = camera.background;
        }

        SortWorld();
        this.engine = null;
    }

    /// <summary>
    /// The shift passed in is the sum of the childShift values of the UI elements above this
    /// object. It moves this object's own UI; what this object adds reaches only its children.
    /// </summary>
    private void Visit(SceneObject obj, Vector2 uiShift)
    {
        // Returning here skips the whole subtree, so children of an inactive or destroyed object
        // are not drawn even if they are active themselves.
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }
        var comps = obj.Components;
        Vector2 childShift = uiShift;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // This comes before the enabled check on purpose: a disabled UI element still shifts
            // its children, and only a destroyed one stops doing so.
            if (c is UIElement shifter && !c.IsDestroyed)
            {
                childShift += shifter.childShift;
            }
            if (!c.IsActiveAndEnabled || c.IsDestroyed)
            {
                continue;
            }
            switch (c)
            {
                case SpriteRenderer r:
                    AddRenderer(r);
                    break;
                case SpriteMask m:
                    AddMask(m);
                    break;
                case ParticleEffect fx:
                    AddParticles(fx);
                    break;
                case UIElement ui:
                    AddUi(ui, uiShift);
                    break;
                case Camera cam:
                    firstCamera ??= cam;
                    if (taggedCamera is null && obj.Tag == "MainCamera")
                    {
                        taggedCamera = cam;
                    }
                    break;
            }
        }
        // Children wait until the component loop is done, because childShift is complete only
        // then.
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i].Owner, childShift);
        }
    }

    /// <summary>
    /// Reserves the next pending slot and returns it by reference for the caller to fill. Growing
    /// replaces the array, so a reference from an earlier call must be finished with before this is
    /// called again; otherwise writes could land in the old array.
    /// </summary>
    private ref DrawItem NextPending(ulong key)
    {
        if (pendingCount == pending.Length)
        {
            // Only pending and keys hold data at this point and must be copied. The other three
            // arrays are filled during SortWorld, so new empty ones will do, but all five must
            // keep the same length.
            Array.Resize(ref pending, pending.Length * 2);
            Array.Resize(ref keys, pending.Length);
            slots = new int[pending.Length];
            keysScratch = new ulong[pending.Length];
            slotsScratch = new int[pending.Length];
        }
        keys[pendingCount] = key;
        // Callers set only the fields they need, such as particles leaving the flips alone, so the
        // slot has to start from defaults.
        pending[pendingCount] = default;
        return ref pending[pendingCount++];
    }

    // Asked of every sprite each frame, so by reference (the catalogue holds one sprite per id): comparing
    // ids cost a 1,000-topping still frame a fifth of its time.
    private bool IsHiddenHand(Sprite? sprite) => hiddenHand != null && ReferenceEquals(sprite, hiddenHand);

    private void AddRenderer(SpriteRenderer r)
    {
        if (r.sprite is null || IsHiddenHand(r.sprite))
        {
            return;
        }
        var transform = r.Transform;
        var world = transform.LocalToWorld;
        ref var cache = ref r.sortCache;
        // A renderer that did not move and kept its layer and order keeps its sort key from the last frame.
        if (!ReferenceEquals(cache.LayerName, r.sortingLayerName) || !ReferenceEquals(cache.Project, engine!.Project))
        {
            cache.LayerName = r.sortingLayerName;
            cache.Project = engine!.Project;
            cache.Layer = engine.Project.SortingLayerIndex(r.sortingLayerName);
            cache.Version = -1;
        }
        if (cache.Version != transform.Version || cache.Order != r.sortingOrder)
        {
            cache.Version = transform.Version;
            cache.Order = r.sortingOrder;
            cache.Key = SortKey(cache.Layer, r.sortingOrder, world.M43);
        }
        // The play feel draws a wiggle, a lift or a flight home on top of the transform, never in it.
        if (feel != null && feel.Adjust(r.Owner, ref world, out bool shadow, out var shadowWorld) && shadow)
        {
            ref var under = ref NextPending(SortKey(cache.Layer, r.sortingOrder - 1, shadowWorld.M43));
            under.Kind = DrawKind.Sprite;
            under.Sprite = r.sprite;
            under.World = shadowWorld;
            under.Colour = feel.ShadowColour(r.color);
            under.FlipX = r.flipX;
            under.FlipY = r.flipY;
            under.Layer = cache.Layer;
            under.Order = r.sortingOrder - 1;
            under.Z = shadowWorld.M43;
            under.MaskInteraction = r.maskInteraction;
        }
        ref var item = ref NextPending(cache.Key);
        item.Kind = DrawKind.Sprite;
        item.Sprite = r.sprite;
        item.World = world;
        item.Colour = r.color;
        item.FlipX = r.flipX;
        item.FlipY = r.flipY;
        item.Layer = cache.Layer;
        item.Order = r.sortingOrder;
        item.Z = world.M43;
        item.MaskInteraction = r.maskInteraction;
        item.Parent = transform.Parent;
    }

    private static readonly Colour RingDark = new(0.16f, 0.10f, 0.07f, 1f);
    private static readonly Colour RingWhite = new(1f, 1f, 1f, 1f);
    private static readonly Colour RingBlue = new(0.05f, 0.42f, 1f, 1f);

    /// <summary>
    /// The keyboard's focus: a blue band between a dark edge and a white one, that breathes in and out a
    /// little; over everything on the canvas. Every background we ship is warm (cream walls, yellow cheese
    /// and buttons, orange fire, a dusky night), so a cool blue stands out on all of them, and the dark and
    /// white edges part it from whatever else is blue.
    /// </summary>
    private void AddFocusRing()
    {
        // Over a full-screen card the ring goes on its close button, drawn after the card (FocusRingOver).
        if (engine!.GetSystem<Focus.IFocusOverlay>() is { Covers: true })
        {
            return;
        }
        AddRing(engine);
    }

    /// <summary>The ring drawn again over what a full-screen overlay appended after the scene (its close button).</summary>
    public void FocusRingOver(Engine over)
    {
        AddRing(over);
    }

    private void AddRing(Engine engine)
    {
        if (engine.GetSystem<Focus.FocusSystem>() is not { Shown: true, Current: { } target })
        {
            return;
        }
        float breathe = 6f + 4f * MathF.Sin((float)engine.Clock.RealTime * 5f);
        var r = target.Rect;
        var outer = new Vector4(r.X - 10f - breathe, r.Y - 10f - breathe, r.Z + 2 * (10f + breathe), r.W + 2 * (10f + breathe));
        Band(outer, 5f, RingDark);
        Band(Inset(outer, 5f), 4f, RingWhite);
        Band(Inset(outer, 9f), 8f, RingBlue);
        Band(Inset(outer, 17f), 3f, RingDark);
    }

    private static Vector4 Inset(Vector4 r, float by) => new(r.X + by, r.Y + by, r.Z - 2 * by, r.W - 2 * by);

    private void Band(Vector4 r, float thick, Colour colour)
    {
        Bar(new Vector4(r.X, r.Y, r.Z, thick), colour);
        Bar(new Vector4(r.X, r.Y + r.W - thick, r.Z, thick), colour);
        Bar(new Vector4(r.X, r.Y + thick, thick, r.W - 2 * thick), colour);
        Bar(new Vector4(r.X + r.Z - thick, r.Y + thick, thick, r.W - 2 * thick), colour);
    }

    private void Bar(Vector4 rect, Colour colour)
    {
        ref var item = ref DrawList.AddUi();
        item.Kind = DrawKind.UiRect;
        item.Rect = rect;
        item.Colour = colour;
    }

    /// <summary>The idle hint's hand, over everything else in the world.</summary>
    private void AddHintHand()
    {
        if (feel is null || !feel.HintHand(engine!, out var sprite, out var world))
        {
            return;
        }
        // The last sorting layer with the highest order a key can hold puts the hand in front;
        // only z is left to separate it from items with the same layer and order.
        int top = engine!.Project.SortingLayers.Count - 1;
        ref var item = ref NextPending(SortKey(top, short.MaxValue, world.M43));
        item.Kind = DrawKind.Sprite;
        item.Sprite = sprite;
        item.World = world;
        item.Colour = Colour.White;
        item.Layer = top;
        item.Order = short.MaxValue;
        item.Z = world.M43;
    }

    /// <summary>The idle hint's hand when it points at a canvas button: over every other canvas item.</summary>
    private void AddCanvasHintHand()
    {
        if (feel is null || !feel.HintHandOnCanvas(engine!, out var sprite, out var rect))
        {
            return;
        }
        ref var item = ref DrawList.AddUi();
        item.Kind = DrawKind.UiImage;
        item.Sprite = sprite;
        item.Colour = Colour.White;
        item.Rect = rect;
        item.Fill = 1f;
    }

    private void AddMask(SpriteMask m)
    {
        if (m.sprite is null)
        {
            return;
        }
        var world = m.Transform.LocalToWorld;
        int layer = engine!.Project.SortingLayerIndex(m.sortingLayerName);
        // Masks are sorted among the sprites by the same key, so their layer, order and z decide
        // their place in the world list.
        ref var item = ref NextPending(SortKey(layer, m.sortingOrder, world.M43));
        item.Kind = DrawKind.Mask;
        item.Sprite = m.sprite;
        item.World = world;
        item.Colour = Colour.White;
        item.Layer = layer;
        item.Order = m.sortingOrder;
        item.Z = world.M43;
    }

    private void AddParticles(ParticleEffect fx)
    {
        var pool = fx.pool;
        if (pool is null || pool.Count == 0 || pool.Sprite is null)
        {
            return;
        }
        int layer = engine!.Project.SortingLayerIndex(fx.sortingLayerName);
        float spriteWidth = pool.Sprite.WorldSize.X;
        float unit = spriteWidth > 0 ? 1f / spriteWidth : 1f;
        for (int i = 0; i < pool.Count; i++)
        {
            ref readonly var p = ref pool.Particles[i];
            float s = p.Size * unit;
            ref var item = ref NextPending(SortKey(layer, fx.sortingOrder, p.Position.Z));
            item.Kind = DrawKind.Sprite;
            item.Sprite = pool.Sprite;
            // Scaled, turned about z, then moved: the product written out, as it is made for every particle every frame.
            var turn = Matrix4x4.CreateRotationZ(p.Rotation);
            item.World = new Matrix4x4(
                s * turn.M11, s * turn.M12, 0f, 0f,
                s * turn.M21, s * turn.M22, 0f, 0f,
                0f, 0f, 1f, 0f,
                p.Position.X, p.Position.Y, p.Position.Z, 1f);
            item.Colour = p.Colour;
            item.Layer = layer;
            item.Order = fx.sortingOrder;
            item.Z = p.Position.Z;
        }
    }

    private void AddUi(UIElement ui, Vector2 shift)
    {
        var rect = UiLayout.Rect(ui, canvas, shift);
        switch (ui)
        {
            case Image image when !IsHiddenHand(image.sprite):
                {
                    ref var item = ref DrawList.AddUi();
                    item.Kind = DrawKind.UiImage;
                    item.Sprite = image.sprite;
                    item.Colour = image.color;
                    item.Rect = rect;
                    item.Fill = image.FillAmount;
                    item.FillMethod = image.fillMethod;
                    var button = image.Owner.GetComponent<Button>();
                    if (button != null)
                    {
                        item.Pressed = button.IsHeld;
                        item.Disabled = !button.interactable;
                    }
                    break;
                }
            case Text text:
                {
                    ref var item = ref DrawList.AddUi();
                    item.Kind = DrawKind.UiText;
                    item.Text = text.text;
                    item.FontSize = text.fontSize;
                    item.Alignment = text.alignment;
                    item.Colour = text.color;
                    item.Rect = rect;
                    break;
                }
        }
    }

    /// <summary>
    /// Puts the items in key order with a stable radix sort (byte by byte from the lowest, skipping the bytes
    /// in which no two keys differ), so the cost grows in step with the number of items and equal keys keep
    /// their walk order without a second pass.
    /// </summary>
    private void SortWorld()
    {
        int n = pendingCount;
        ulong all = 0, any = 0;
        for (int i = 0; i < n; i++)
        {
            slots[i] = i;
            all |= keys[i];
            any |= ~keys[i];
        }
        // For keys 01 and 11 in binary, all is 11 and any ends in 10, so differ is 10: only the
        // upper bit varies. With one key or none it is zero and every pass is skipped.
        ulong differ = all & any; // bits set in some keys and clear in others
        Span<int> counts = stackalloc int[256];
        var srcKeys = keys;
        var srcSlots = slots;
        var dstKeys = keysScratch;
        var dstSlots = slotsScratch;
        for (int shift = 0; shift < 64; shift += 8)
        {
            if (((differ >> shift) & 0xFF) == 0)
            {
                continue;
            }
            counts.Clear();
            for (int i = 0; i < n; i++)
            {
                counts[(int)((srcKeys[i] >> shift) & 0xFF)]++;
            }
            // Turns counts into start positions: counts of 2, 0, 3 become 0, 2, 2.
            int sum = 0;
            for (int b = 0; b < 256; b++)
            {
                int c = counts[b];
                counts[b] = sum;
                sum += c;
            }
            // Going forward and advancing each start position keeps items with equal bytes in
            // their earlier order, which the later passes depend on.
            for (int i = 0; i < n; i++)
            {
                int at = counts[(int)((srcKeys[i] >> shift) & 0xFF)]++;
                dstKeys[at] = srcKeys[i];
                dstSlots[at] = srcSlots[i];
            }
            (srcKeys, dstKeys) = (dstKeys, srcKeys);
            (srcSlots, dstSlots) = (dstSlots, srcSlots);
        }
        // The arrays swap after each pass that runs, so the result may be in either slot array;
        // srcSlots is the one holding it.
        for (int i = 0; i < n; i++)
        {
            DrawList.AddWorld() = pending[srcSlots[i]];
        }
        // Drop references so destroyed sprites are not kept alive by the scratch array.
        Array.Clear(pending, 0, n);
    }

    /// <summary>
    /// Layer (8 bits), order (16 bits, as sorting orders are in -32768..32767) and z (32 bits, farther
    /// first) packed so that comparing the numbers compares the draw order.
    /// </summary>
    internal static ulong SortKey(int layer, int order, float z)
    {
        // Adding 1 gives index -1 the value 0, below every real layer. Indexes from 254 up share
        // 255.
        ulong l = (ulong)Math.Clamp(layer + 1, 0, 255);
        // Moves the signed order into 0..65535 so that it compares as unsigned: -32768 becomes 0,
        // 0 becomes 32768 and 32767 becomes 65535.
        ulong o = (ulong)(Math.Clamp(order, short.MinValue, short.MaxValue) - short.MinValue);
        if (z == 0f)
        {
            z = 0f; // -0 and +0 draw alike
        }
        uint bits = BitConverter.SingleToUInt32Bits(z);
        // Float bits order correctly as unsigned numbers only after this step: negatives are
        // inverted, and the others get the top bit set. The inversion that follows puts large z
        // first: z = 1 gives 0x407FFFFF, which sorts before 0x7FFFFFFF for z = 0.
        uint ascending = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        uint farFirst = ~ascending;
        return (l << 48) | (o << 32) | farFirst;
    }
}
