/*
 * Checks the comparison and copying of draw lists, by which a still window can tell that it need
 * not be redrawn. Frame builds the same small picture again on each call; a test copies one into
 * the list that plays the frame shown, changes another, and expects SameAs to notice. A copy must
 * also forget what a larger frame left behind.
 */
using System.Numerics;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// Shared by the frames because sprites are told apart by identity: the "other sprite" case has
    /// equal values and must still count as a change.
    /// </summary>
    private static readonly Sprite A = new("a", 10, 10, Vector2.Zero);

    private static DrawList Frame()
    {
        var list = new DrawList { CameraPosition = new Vector2(1, 2), CameraHalfHeight = 5 };
        // AddWorld returns a reference into the list, so the fields set below land in the stored
        // item.
        ref var w = ref list.AddWorld();
        w.Kind = DrawKind.Sprite;
        w.Sprite = A;
        w.World = Matrix4x4.CreateTranslation(1, 2, 3);
        w.Colour = Colour.White;
        ref var u = ref list.AddUi();
        u.Kind = DrawKind.UiText;
        u.Text = "hi";
        u.Rect = new Vector4(1, 2, 3, 4);
        u.FontSize = 48;
        return list;
    }

    // Whatever changes what the window would show must make the frame differ, or a still window keeps a stale picture.
    public static TheoryData<string, Action<DrawList>> Changes => new()
    {
        { "moved", l => l.WorldMutable[0].World = Matrix4x4.CreateTranslation(1, 2.001f, 3) },
        { "recoloured", l => l.WorldMutable[0].Colour = new Colour(1, 1, 1, 0.5f) },
        { "other sprite", l => l.WorldMutable[0].Sprite = new Sprite("a", 10, 10, Vector2.Zero) },
        { "flipped", l => l.WorldMutable[0].FlipX = true },
        { "masked", l => l.WorldMutable[0].MaskInteraction = SpriteMaskInteraction.VisibleInsideMask },
        { "one more item", l => l.AddWorld().Sprite = A },
        { "camera moved", l => l.CameraPosition = new Vector2(1, 2.5f) },
        { "zoomed", l => l.CameraHalfHeight = 4 },
        { "background", l => l.Background = Colour.Black },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void SameAs_TellsAnyChangeFromTheFrameShown(string what, Action<DrawList> change)
    {
        var shown = new DrawList();
        shown.CopyFrom(Frame());
        // Equality has to hold first, or the later difference could come from something other than
        // the change.
        Assert.True(shown.SameAs(Frame()), "an identical frame");
        var next = Frame();
        change(next);
        Assert.False(shown.SameAs(next), what);
    }

    [Fact]
    public void SameAs_TellsUiChanges_ButTheSameTextInAnotherStringIsTheSame()
    {
        var shown = new DrawList();
        shown.CopyFrom(Frame());

        var rebuilt = Frame();
        // A text built again each frame is a new string with the same characters: nothing to redraw.
        rebuilt.AddUi() = default;
        var sameText = Frame();
        var item = sameText.Ui[0];
        // Built from characters, so it is a different object from the literal "hi" with the same
        // content.
        item.Text = new string(['h', 'i']);
        sameText.Clear();
        sameText.AddWorld() = Frame().World[0];
        sameText.AddUi() = item;
        Assert.True(shown.SameAs(sameText));

        Assert.False(shown.SameAs(rebuilt), "one more UI item");
        // Now the characters differ and all else stays the same, so the text alone must make the
        // difference.
        item.Text = "ho";
        sameText.Clear();
        sameText.AddWorld() = Frame().World[0];
        sameText.AddUi() = item;
        Assert.False(shown.SameAs(sameText), "another text");
    }

    [Fact]
    public void CopyFrom_ASmallerFrame_DropsTheItemsBeyondIt()
    {
        var big = Frame();
        // 300 items on top of the one from Frame make 301.
        for (int i = 0; i < 300; i++)
        {
            big.AddWorld().Sprite = A;
        }
        var shown = new DrawList();
        shown.CopyFrom(big);
        Assert.Equal(301, shown.WorldCount);
        shown.CopyFrom(Frame());
        Assert.Equal(1, shown.WorldCount);
        // The counts alone would not show it if leftovers from the big frame still took part in
        // the comparison.
        Assert.True(shown.SameAs(Frame()));
    }
}
