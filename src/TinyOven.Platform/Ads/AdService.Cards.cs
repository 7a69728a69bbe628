using System.Globalization;
using System.Numerics;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Input;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Ads;

/// <summary>
/// The ads as the player sees them: cards on the canvas, each marked "Ad", and the presses they take.
///
/// Ordering: the cards are appended to the draw list in this system's FrameEnd, so the system must be
/// added to the engine after the <see cref="RenderSystem"/> that clears and fills the list; ads then draw
/// over the game's UI. A service added before it says so once in the engine log. Presses: the pointer
/// offers each press to the ads (<see cref="IUiPointerTarget"/>) before the game's UI and world; a press
/// they take never reaches the game.
/// </summary>
public sealed partial class AdService : IUiPointerTarget
{
    public static readonly Vector2 BannerSize = new(960, 120);
    public static readonly Vector2 MediumRectangleSize = new(600, 500);
    public const float CloseButtonSize = 120f;
    private const float Margin = 24f;

    private static readonly Colour Frame = new(0.239f, 0.482f, 1f);
    private static readonly Colour Face = new(0.918f, 0.945f, 1f);
    private static readonly Colour Shade = new(0f, 0f, 0f, 0.55f);
    private static readonly Colour BadgeFace = new(1f, 0.812f, 0.302f);
    private static readonly Colour Ink = new(0.357f, 0.227f, 0.161f);

    private readonly string[] countdownTexts;
    private string[] debuggerLines = [];
    private int debuggerVersion = -1;
    private readonly Dictionary<string, Sprite?> spritesLookedUp = new(StringComparer.Ordinal);
    private bool orderChecked;

    /// <summary>The frame's draw list; when unset, the render system's.</summary>
    public DrawList? DrawTarget { get; set; }

    /// <summary>Finds a sprite by id; the "Ad" badge uses "ad_badge" when there is one.</summary>
    public Func<string, Sprite?>? SpriteLookup { get; set; }

    private float Width => engine.Project.ReferenceWidth;

    private float Height => engine.Project.ReferenceHeight;

    /// <summary>x, y of the top-left, width, height in reference pixels.</summary>
    public Vector4 FullScreenRect => new(0, 0, Width, Height);

    /// <summary>
    /// Shared by the full-screen ad and the debugger. On a canvas 1920 wide the left edge is 1920 -
    /// 120 - 24 = 1776.
    /// </summary>
    public Vector4 CloseButtonRect => new(Width - CloseButtonSize - Margin, Margin, CloseButtonSize, CloseButtonSize);

    /// <summary>
    /// A unit that was never used has no position, so 0 stands in and the call still returns a
    /// rectangle.
    /// </summary>
    public Vector4 BannerRect(string adUnitId) =>
        ViewRect(BannerSize, Find(AdFormat.Banner, adUnitId)?.Position ?? 0);

    /// <summary>Where a banner created at <paramref name="position"/> lies, whether or not one is.</summary>
    public Vector4 BannerRect(BannerPosition position) => ViewRect(BannerSize, (int)position);

    public Vector4 MediumRectangleRect(string adUnitId) =>
        ViewRect(MediumRectangleSize, Find(AdFormat.MediumRectangle, adUnitId)?.Position ?? (int)AdViewPosition.Centered);

    public void FrameEnd(Scenes.Engine engine)
    {
        if (Off)
        {
            return;
        }
        var render = engine.GetSystem<RenderSystem>();
        if (!orderChecked)
        {
            orderChecked = true;
            CheckOrder(engine, render);
        }
        var target = DrawTarget ?? render?.DrawList;
        if (target != null)
        {
            Draw(target);
            if (Covers && ReferenceEquals(target, render?.DrawList))
            {
                // A child playing with keys or a switch must see the ring on the close button, over the card.
                render.FocusRingOver(engine);
            }
        }
    }

    private void CheckOrder(Scenes.Engine engine, RenderSystem? render)
    {
        var systems = engine.Systems;
        // -1 means not found. Without a render system theirs stays -1, which can't exceed mine, so
        // nothing is logged.
        int mine = -1, theirs = -1;
        for (int i = 0; i < systems.Count; i++)
        {
            if (ReferenceEquals(systems[i], this))
            {
                mine = i;
            }
            else if (ReferenceEquals(systems[i], render))
            {
                theirs = i;
            }
        }
        if (theirs > mine)
        {
            Log("ads: the ad service is stepped before the render system, which clears the draw list after it; add the ad service after the render system");
        }
    }

    bool IUiPointerTarget.Press(Vector2 referencePoint) => HandlePress(referencePoint);

    /// <summary>
    /// A press is handled in full when it goes down, so there is nothing to follow. AdPointerFront
    /// still sends the drag and release here, which keeps them from the canvas.
    /// </summary>
    void IUiPointerTarget.Drag(Vector2 referencePoint) { }

    void IUiPointerTarget.Release(Vector2 referencePoint) { }

    /// <summary>Appends what is on screen: banners, the medium rectangle, the full-screen card, the debugger.</summary>
    public void Draw(DrawList list)
    {
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.IsOnScreen)
            {
                var r = u.Format == AdFormat.Banner ? ViewRect(BannerSize, u.Position) : ViewRect(MediumRectangleSize, u.Position);
                Card(list, r, AdCreative.For(u.Format), null);
            }
        }
        if (showing is { } s)
        {
            Rect(list, FullScreenRect, Shade);
            var card = new Vector4(Margin, Margin, Width - 2 * Margin, Height - 2 * Margin);
            float below = Card(list, card, AdCreative.For(s.Unit.Format), Title(s.Unit.Format));
            if (!double.IsNaN(s.RewardAt))
            {
                string line = s.RewardSent ? "Reward earned!" : countdownTexts[Math.Clamp((int)Math.Ceiling(RewardSecondsLeft - Slack), 0, countdownTexts.Length - 1)];
                Label(list, new Vector4(card.X, below, card.Z, 120), line, 72f);
            }
            if (IsCloseButtonVisible)
            {
                var c = CloseButtonRect;
                Rect(list, c, Ink);
                Label(list, c, "X", 72f, Colour.White);
            }
        }
        if (IsMediationDebuggerOpen)
        {
            DrawDebugger(list);
        }
    }

    /// <summary>
    /// Offers a press (reference pixels, y down) to the ads. The debugger and a full-screen ad take every
    /// press; a banner or the medium rectangle takes the presses on it (a click).
    /// </summary>
    public bool HandlePress(Vector2 point)
    {
        if (IsMediationDebuggerOpen)
        {
            if (Inside(CloseButtonRect, point))
            {
                HideMediationDebugger();
            }
            return true;
        }
        if (showing is { } s)
        {
            if (IsCloseButtonVisible && Inside(CloseButtonRect, point) && CloseFullScreen())
            {
                engine.GetSystem<Feel.PlayFeelSystem>()?.CardClosed(engine);
            }
            else
            {
                Post(new AdEvent(AdEventKind.Clicked, s.Unit.Format, s.Unit.Id, Info: s.Info));
            }
            return true;
        }
        // The medium rectangle lies over the banner when both are up, so it is asked first.
        for (int pass = 0; pass < 2; pass++)
        {
            var format = pass == 0 ? AdFormat.MediumRectangle : AdFormat.Banner;
            for (int i = 0; i < units.Count; i++)
            {
                var u = units[i];
                if (u.Format != format || !u.IsOnScreen)
                {
                    continue;
                }
                var r = ViewRect(format == AdFormat.Banner ? BannerSize : MediumRectangleSize, u.Position);
                if (Inside(r, point))
                {
                    Post(new AdEvent(AdEventKind.Clicked, u.Format, u.Id, Info: u.Info));
                    return true;
                }
            }
        }
        return false;
    }

    private void DrawDebugger(DrawList list)
    {
        if (debuggerVersion != version)
        {
            debuggerVersion = version;
            var lines = new List<string>
            {
                $"Mediation debugger - SDK key {AdSettings.Mask(sdkKey)} - {(IsInitialised ? "initialised" : init.ToString().ToLowerInvariant())}{(consentGiven ? "" : $" - waiting for consent, {held.Count} calls held")}",
            };
            foreach (var status in DescribeAdUnits())
            {
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{Name(status.Format)}  '{status.AdUnitId}'  {status.State}"));
            }
            debuggerLines = [.. lines];
        }
        Rect(list, FullScreenRect, Shade);
        var card = new Vector4(Width * 0.15f, Height * 0.1f, Width * 0.7f, Height * 0.8f);
        Rect(list, card, Frame);
        Rect(list, Inset(card, 8), Face);
        for (int i = 0; i < debuggerLines.Length; i++)
        {
            ref var t = ref list.AddUi();
            t.Kind = DrawKind.UiText;
            t.Rect = new Vector4(card.X + 40, card.Y + 40 + i * 56, card.Z - 80, 56);
            t.Text = debuggerLines[i];
            t.FontSize = i == 0 ? 40f : 36f;
            t.Alignment = TextAlignment.Left;
            t.Colour = Ink;
        }
        var c = CloseButtonRect;
        Rect(list, c, Ink);
        Label(list, c, "X", 72f, Colour.White);
    }

    /// <summary>
    /// A card: the frame, the creative's picture and its line, the "Ad" badge in the corner and, on a full-screen
    /// card, <paramref name="header"/> above the picture. A strip (the banner) has its picture at the left and
    /// its line beside it; any other card has the picture on top and the line under it. Returns the y below
    /// the line, where a full-screen card puts its countdown.
    /// </summary>
    private float Card(DrawList list, Vector4 r, AdCreative creative, string? header)
    {
        Rect(list, r, Frame);
        Rect(list, Inset(r, Math.Min(8f, r.W / 8f)), Face);
        const float BadgeWidth = 72f;
        var badgeRect = new Vector4(r.X + 12, r.Y + 12, BadgeWidth, 40);
        Vector4 picture, line;
        float lineSize;
        if (r.Z >= 3f * r.W)
        {
            float h = r.W - 16f;
            picture = new Vector4(badgeRect.X + BadgeWidth + 12, r.Y + 8, h * AdCreative.Aspect, h);
            float left = picture.X + picture.Z + 16;
            line = new Vector4(left, r.Y, r.X + r.Z - 16 - left, r.W);
            lineSize = r.W * 0.3f;
        }
        else
        {
            float top = r.Y + 56;
            if (header != null)
            {
                float headerHeight = r.W * 0.11f;
                Label(list, new Vector4(r.X, r.Y + r.W * 0.04f, r.Z, headerHeight), header, Fit(header, r.Z * 0.7f, headerHeight * 0.7f));
                top = r.Y + r.W * 0.17f;
            }
            float h = r.W * (header != null ? 0.55f : 0.6f);
            picture = new Vector4(r.X + (r.Z - h * AdCreative.Aspect) / 2, top, h * AdCreative.Aspect, h);
            line = new Vector4(r.X, picture.Y + h + r.W * 0.02f, r.Z, r.W * (header != null ? 0.1f : 0.16f));
            lineSize = line.W * 0.6f;
        }
        Image(list, picture, creative.SpriteId);
        Label(list, line, creative.Text, Fit(creative.Text, line.Z, lineSize));
        Badge(list, badgeRect);
        return line.Y + line.W;
    }

    /// <summary>The largest size up to <paramref name="size"/> at which the text stays inside the width.</summary>
    private static float Fit(string text, float width, float size) =>
        // Bold glyphs run about 0.6 of the size wide.
        Math.Min(size, width * 0.92f / (0.6f * Math.Max(1, text.Length)));

    private void Badge(DrawList list, Vector4 r)
    {
        if (Image(list, r, "ad_badge"))
        {
            return;
        }
        Rect(list, r, BadgeFace);
        Label(list, r, "Ad", 30f);
    }

    /// <summary>Draws the sprite when the build has it; false (and nothing drawn) when it does not.</summary>
    private bool Image(DrawList list, Vector4 r, string spriteId)
    {
        if (!spritesLookedUp.TryGetValue(spriteId, out var sprite))
        {
            sprite = SpriteLookup?.Invoke(spriteId);
            spritesLookedUp[spriteId] = sprite;
        }
        if (sprite is null)
        {
            return false;
        }
        ref var img = ref list.AddUi();
        img.Kind = DrawKind.UiImage;
        img.Sprite = sprite;
        img.Rect = r;
        img.Colour = Colour.White;
        img.Fill = 1f;
        return true;
    }

    private static void Rect(DrawList list, Vector4 r, Colour colour)
    {
        // AddUi returns a reference to the new item, so these assignments fill the entry in the
        // list itself.
        ref var item = ref list.AddUi();
        item.Kind = DrawKind.UiRect;
        item.Rect = r;
        item.Colour = colour;
    }

    private static void Label(DrawList list, Vector4 r, string text, float size, Colour? colour = null)
    {
        ref var item = ref list.AddUi();
        item.Kind = DrawKind.UiText;
        item.Rect = r;
        item.Text = text;
        item.FontSize = size;
        item.Alignment = TextAlignment.Center;
        item.Colour = colour ?? Ink;
    }

    /// <summary>
    /// Moves all four sides inwards, so each dimension loses twice the amount: 960 by 120 inset by
    /// 8 becomes 944 by 104.
    /// </summary>
    private static Vector4 Inset(Vector4 r, float by) => new(r.X + by, r.Y + by, r.Z - 2 * by, r.W - 2 * by);

    /// <summary>
    /// The left and top edges are inside, the right and bottom edges are not, so rectangles that
    /// touch never both claim a point.
    /// </summary>
    private static bool Inside(Vector4 r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Z && p.Y >= r.Y && p.Y < r.Y + r.W;

    /// <summary>
    /// Positions of both view kinds arrive as plain numbers and are read as BannerPosition, so the
    /// medium rectangle's AdViewPosition values have to agree with that enum. A number without a
    /// case lands at the bottom right.
    /// </summary>
    private Vector4 ViewRect(Vector2 size, int position)
    {
        // Cutting the size to the canvas keeps the offsets below from going negative. A 960 by 120
        // banner at the bottom centre of 1920 by 1080 starts at (480, 960).
        float w = Math.Min(size.X, Width), h = Math.Min(size.Y, Height);
        float left = 0, centreX = (Width - w) / 2, right = Width - w;
        float top = 0, centreY = (Height - h) / 2, bottom = Height - h;
        var (x, y) = (BannerPosition)position switch
        {
            BannerPosition.TopLeft => (left, top),
            BannerPosition.TopCenter => (centreX, top),
            BannerPosition.TopRight => (right, top),
            BannerPosition.Centered => (centreX, centreY),
            BannerPosition.CenterLeft => (left, centreY),
            BannerPosition.CenterRight => (right, centreY),
            BannerPosition.BottomLeft => (left, bottom),
            BannerPosition.BottomCenter => (centreX, bottom),
            _ => (right, bottom),
        };
        return new Vector4(x, y, w, h);
    }

    /// <summary>
    /// Only full-screen formats get here, so the default case serves both rewarded kinds.
    /// </summary>
    private static string Title(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "A short break - Ad",
        AdFormat.AppOpen => "Welcome back! - Ad",
        _ => "Watch to earn a reward - Ad",
    };

    private static string[] BuildCountdownTexts(float seconds)
    {
        // Rounds up so that a part second has a text: 2.5 s gives n = 3 and four entries, 0 to 3.
        // Zero or less still gives entries 0 and 1.
        int n = Math.Max(1, (int)Math.Ceiling(seconds));
        var texts = new string[n + 1];
        for (int i = 0; i <= n; i++)
        {
            texts[i] = string.Create(CultureInfo.InvariantCulture, $"Reward in {i} s");
        }
        return texts;
    }
}
