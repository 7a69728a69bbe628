/*
 * Checks the canvas UI by pressing, dragging and releasing at chosen points, then looking at what
 * buttons, scroll views and image fills did. Builder methods give a test its own world, so the
 * tests share no mutable state. A button's handler names its target method as text, and Recorder
 * is the usual target: its list shows which methods ran, with what argument and in what order. The
 * second class sends its input through the pointer system instead of calling the UI directly, to
 * check how the two are joined.
 */
using System.Numerics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Tests.UI;

public class UISystemTests
{
    /// <summary>
    /// Handlers reach these methods by name, so the strings in the test rows must change along with
    /// any method renamed here. Each entry carries the parameter's type as a prefix, which shows
    /// that the argument text was converted for that overload.
    /// </summary>
    public sealed class Recorder : Component
    {
        public readonly List<string> Calls = [];

        public void Ping() => Calls.Add("Ping");

        public void TakeInt(int v) => Calls.Add("int " + v);

        /// <summary>
        /// The invariant culture keeps the decimal point, so "float 1.5" matches on a machine whose
        /// own culture writes a comma.
        /// </summary>
        public void TakeFloat(float v) => Calls.Add("float " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void TakeString(string v) => Calls.Add("string " + v);

        public void TakeBool(bool v) => Calls.Add("bool " + v);

        /// <summary>
        /// Throws before adding an entry, so a handler that calls it leaves no trace in Calls and
        /// has to be looked for in the engine log.
        /// </summary>
        public void Boom() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// An element whose position is zero is centred here, so a 200 by 200 button covers x 860 to
    /// 1060 and y 440 to 640. The coordinates in the tests below are worked out from this point.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    /// <summary>
    /// The button keeps its default position and so lies under Centre. Its object name "play"
    /// matters too, because a log check below looks for it.
    /// </summary>
    private static (TestWorld w, UISystem ui, Button button, Recorder rec) OneButton()
    {
        var w = new TestWorld();
        var ui = w.Engine.AddSystem(new UISystem(w.Engine));
        var button = w.Engine.CreateObject("play").AddComponent<Button>();
        button.size = new Vector2(200, 200);
        var rec = w.Engine.CreateObject("target").AddComponent<Recorder>();
        return (w, ui, button, rec);
    }

    /// <summary>
    /// The target is the object that owns the recorder, and the component is then picked out on it
    /// by its type name.
    /// </summary>
    private static ButtonHandler Handler(Recorder rec, string method, string? arg) =>
        new() { target = rec.Owner, component = nameof(Recorder), method = method, argument = arg };

    [Theory]
    [InlineData("Ping", null, "Ping")]
    [InlineData("TakeInt", "42", "int 42")]
    [InlineData("TakeFloat", "1.5", "float 1.5")]
    [InlineData("TakeString", "hello", "string hello")]
    [InlineData("TakeBool", "true", "bool True")]
    public void Click_CallsTheNamedMethod_WithTheParsedArgument(string method, string? arg, string expected)
    {
        var (_, ui, button, rec) = OneButton();
        button.onClick.Add(Handler(rec, method, arg));
        // Press returns whether the UI took the press, which is a separate matter from whether a
        // button is now held.
        Assert.True(ui.Press(Centre));
        Assert.True(button.IsHeld);
        ui.Release(Centre);
        Assert.Equal([expected], rec.Calls);
        Assert.False(button.IsHeld);
    }

    [Fact]
    public void Handlers_RunInOrder_AFaultEndsOnlyItsOwn_ThenClickedFires()
    {
        var (w, ui, button, rec) = OneButton();
        button.onClick.Add(Handler(rec, "TakeInt", "1"));
        button.onClick.Add(Handler(rec, "Boom", null));
        button.onClick.Add(Handler(rec, "TakeInt", "2"));
        button.Clicked += () => rec.Calls.Add("Clicked");
        ui.Press(Centre);
        ui.Release(Centre);
        Assert.Equal(["int 1", "int 2", "Clicked"], rec.Calls);
        // The exception from Boom does not reach the caller of Release; its message ends up in the
        // engine log while the remaining handlers run.
        Assert.Contains(w.EngineLines, l => l.Contains("boom"));
    }

    [Fact]
    public void SetActiveHandler_SwitchesTheTargetObject()
    {
        var (w, ui, button, _) = OneButton();
        var panel = w.Engine.CreateObject("panel");
        // No component is named here, and SetActive still resolves, acting on the target object
        // itself.
        button.onClick.Add(new ButtonHandler { target = panel, method = "SetActive", argument = "false" });
        ui.Press(Centre);
        ui.Release(Centre);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void NonInteractableButton_TakesThePress_ButDoesNothing()
    {
        var (_, ui, button, rec) = OneButton();
        button.interactable = false;
        button.onClick.Add(Handler(rec, "Ping", null));
        // The press counts as taken although the button will not react, so a dead button still
        // blocks whatever lies behind it.
        Assert.True(ui.Press(Centre));
        Assert.False(button.IsHeld);
        ui.Release(Centre);
        Assert.Empty(rec.Calls);
    }

    /// <summary>
    /// With the button over x 860 to 1060 and y 440 to 640, the first row releases at x 1300,
    /// outside it. The second never touches it, and the third presses at (900, 500) and releases at
    /// (1010, 580), both inside.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 1300, 540, false)] // released off the button
    [InlineData(100, 100, 100, 100, false)] // pressed beside it
    [InlineData(900, 500, 1010, 580, true)] // wandered but came back over it
    public void Click_NeedsPressAndReleaseOverTheSameButton(float px, float py, float rx, float ry, bool clicks)
    {
        var (_, ui, button, rec) = OneButton();
        button.onClick.Add(Handler(rec, "Ping", null));
        bool taken = ui.Press(new Vector2(px, py));
        ui.Drag(new Vector2(rx, ry));
        ui.Release(new Vector2(rx, ry));
        Assert.Equal(clicks, rec.Calls.Count == 1);
        // A press is taken when it starts on the button, even if no click follows. Row one
        // qualifies through px == 960 and row three through clicks, while row two meets neither. A
        // new row that presses the button without clicking must therefore start at x 960.
        Assert.Equal(px == 960 || clicks, taken);
    }

    [Fact]
    public void TopmostButton_WinsWhereButtonsOverlap_AndDisabledOnesAreSkipped()
    {
        var (w, ui, under, rec) = OneButton();
        under.onClick.Add(Handler(rec, "TakeInt", "1"));
        // Same size and place as the first button but created after it, which puts it on top.
        var over = w.Engine.CreateObject("over").AddComponent<Button>();
        over.size = new Vector2(200, 200);
        over.onClick.Add(Handler(rec, "TakeInt", "2"));
        ui.Press(Centre);
        ui.Release(Centre);
        // Disabling the component alone is enough to let the next press through to the button
        // underneath, hence "int 2" and then "int 1".
        over.Enabled = false;
        ui.Press(Centre);
        ui.Release(Centre);
        Assert.Equal(["int 2", "int 1"], rec.Calls);
    }

    [Theory]
    [InlineData("Nope", null)]
    [InlineData("TakeInt", "many")]
    public void UnresolvableHandler_IsOneEngineLogLine_NotAnException(string method, string? arg)
    {
        var (w, ui, button, rec) = OneButton();
        button.onClick.Add(Handler(rec, method, arg));
        button.onClick.Add(Handler(rec, "Ping", null));
        ui.Press(Centre);
        ui.Release(Centre);
        Assert.Single(w.EngineLines, l => l.StartsWith("ui: button 'play'"));
        // A name or argument that cannot be resolved is only logged and does not count as a fault,
        // and the Ping handler after it still runs.
        Assert.Equal(0, w.Engine.Faults.FaultCount);
        Assert.Equal(["Ping"], rec.Calls);
    }

    [Fact]
    public void FillAmount_IsClamped()
    {
        var image = new TestWorld().Engine.CreateObject("bar").AddComponent<Image>();
        image.fillAmountValue = 7f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -2f;
        Assert.Equal(0f, image.FillAmount);
        // NaN needs its own case because it fails every ordered comparison, so a plain clamp such
        // as Math.Clamp would hand it back unchanged. Here it has to read as 0.
        image.fillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Theory]
    [InlineData("fillAmount: 7", 1f)]
    [InlineData("fillAmount: -3", 0f)]
    [InlineData("fillAmount: 0.25", 0.25f)]
    [InlineData("fillAmountValue: 7", 1f)]
    public void FillAmount_FromASceneFile_IsClamped_AndACloneKeepsIt(string field, float expected)
    {
        using var content = new Content.TempContent();
        var world = new TestWorld();
        // The field lands at the same indentation as "type", which makes it a key of the Image
        // entry. A different indent would change the structure of the YAML.
        var result = content.Build($"objects:\n  - name: Bar\n    components:\n      - type: Image\n        {field}\n", world.Engine);
        Assert.Empty(result.Faults);
        var image = result.Roots[0].GetComponent<Image>()!;
        Assert.Equal(expected, image.FillAmount);
        world.Engine.Commit(result.Roots[0]);
        var copy = world.Engine.Clone(image.Owner, Vector3.Zero, Vector3.Zero);
        // The clone is read through the clamped property as well, so a copy must not bring back
        // the raw 7 or -3.
        Assert.Equal(expected, copy.GetComponent<Image>()!.FillAmount);
    }

    /// <summary>
    /// The view spans x 760 to 1160 and the content, 1000 wide and centred on 1260, spans 760 to
    /// 1760. The item's position counts from the canvas centre and not from its parent, so it is
    /// centred on 960 - 150 = 810 and covers 770 to 850.
    /// </summary>
    private static (TestWorld w, UISystem ui, ScrollView view, UIElement content, Button item) Scroller()
    {
        var w = new TestWorld();
        var ui = w.Engine.AddSystem(new UISystem(w.Engine));
        var viewObj = w.Engine.CreateObject("view");
        var view = viewObj.AddComponent<ScrollView>();
        view.size = new Vector2(400, 100);
        var contentObj = w.Engine.CreateObject("content", viewObj.Transform);
        var content = contentObj.AddComponent<UIElement>();
        content.size = new Vector2(1000, 100);
        content.position = new Vector2(300, 0); // left edge on the view's left edge (760)
        view.content = content;
        var item = w.Engine.CreateObject("item", contentObj.Transform).AddComponent<Button>();
        item.position = new Vector2(-150, 0);
        item.size = new Vector2(80, 80);
        return (w, ui, view, content, item);
    }

    /// <summary>
    /// Content X may run from -300 to 300. At 300 its left edge is 960 + 300 - 500 = 760, the
    /// view's left edge; at -300 its right edge is 960 - 300 + 500 = 1160, the view's right edge. A
    /// drag of -200 stays within that and gives 100.
    /// </summary>
    [Theory]
    [InlineData(-200, 100)]  // drag left: content moves left
    [InlineData(-5000, -300)] // far left: its right edge stops at the view's right edge
    [InlineData(300, 300)]   // right: its left edge stays on the view's left edge
    public void ScrollView_DragMovesContentWithinBounds(float dx, float expectedX)
    {
        var (_, ui, _, content, item) = Scroller();
        // Inside the view but well clear of the item, so the scroll view itself has to take this
        // press.
        var start = new Vector2(1100, 540);
        Assert.True(ui.Press(start));
        ui.Drag(start + new Vector2(dx, 0));
        ui.Release(start + new Vector2(dx, 0));
        Assert.Equal(expectedX, content.position.X);
        // The item shifts by as much as the content has moved from 300. For content at 100 the
        // item's centre is 100 - 300 - 150 + 960 = 610, and half its width of 80 accounts for the
        // 40.
        Assert.Equal(content.position.X - 300 - 150 + 960, item.CanvasRect.X + 40);
    }

    /// <summary>
    /// No UI system is added here, so the item's rectangle has to follow the content without any
    /// drag or frame. The tree is built staged and committed as a whole before the first reading.
    /// </summary>
    [Fact]
    public void ContentMovedByCode_CarriesTheElementsBelowIt()
    {
        var w = new TestWorld();
        var viewObj = w.Engine.CreateStaged("view");
        var view = viewObj.AddComponent<ScrollView>();
        var contentObj = w.Engine.CreateStaged("content");
        contentObj.Transform.SetParent(viewObj.Transform);
        var content = contentObj.AddComponent<UIElement>();
        var itemObj = w.Engine.CreateStaged("item");
        itemObj.Transform.SetParent(contentObj.Transform);
        var item = itemObj.AddComponent<Image>();
        view.content = content;
        w.Engine.Commit(viewObj);
        float before = item.CanvasRect.X;

        content.position += new Vector2(-120, 0);
        Assert.Equal(before - 120, item.CanvasRect.X);
    }

    [Fact]
    public void DisabledScrollView_IgnoresDrags()
    {
        var (_, ui, view, content, _) = Scroller();
        view.Enabled = false;
        ui.Press(new Vector2(1100, 540));
        // The same 200 to the left would bring the content to 100 if the view were enabled.
        ui.Drag(new Vector2(900, 540));
        Assert.Equal(300, content.position.X);
    }

    [Fact]
    public void PressOnButtonInScrollView_ScrollsOnceMoved_AndThenDoesNotClick()
    {
        var (_, ui, _, content, item) = Scroller();
        int clicks = 0;
        item.Clicked += () => clicks++;
        var onItem = new Vector2(810, 540);
        Assert.True(ui.Press(onItem));
        ui.Release(onItem);
        Assert.Equal(1, clicks);

        ui.Press(onItem);
        // The content follows to 200 and the item's centre to 710, which is also the release
        // point. The pointer is thus still within the item's rectangle, and it is the scrolling
        // that cancels the click, not a release off the button.
        ui.Drag(onItem + new Vector2(-100, 0));
        ui.Release(onItem + new Vector2(-100, 0));
        Assert.Equal(1, clicks);
        Assert.True(content.position.X < 300);
    }
}

public class UiThroughPointerTests
{
    [Fact]
    public void PressOverAButton_GoesToTheUi_NotToTheColliderBehindIt()
    {
        var f = new Platform.Tests.Input.PointerFixture();
        var ui = f.Engine.System<UISystem>();
        // The pointer must hold the very UI system the engine runs, or presses would go to one
        // that knows none of the buttons.
        Assert.Same(ui, f.Pointer.Ui);
        // The table lies at the world origin, which the fixture's press turns into a point over
        // the button, so both compete for the same press.
        f.Box("table", Vector2.Zero, new Vector2(4, 4));
        var button = f.Engine.CreateObject("btn").AddComponent<Button>();
        button.size = new Vector2(200, 200);
        int clicks = 0;
        button.Clicked += () => clicks++;

        f.PressAt(Vector2.Zero);
        Assert.True(button.IsHeld);
        f.Release();
        Assert.Equal(1, clicks);
        Assert.Empty(f.Journal);

        // With the button hidden, the same press must reach the table, which shows that the empty
        // journal above was the button's doing.
        button.Owner.SetActive(false);
        f.PressAt(Vector2.Zero);
        f.Release();
        Assert.Equal(["table.Down", "table.Up"], f.Journal);
    }

    [Theory]
    [InlineData("none marked", "")]
    [InlineData("one marked", "back")]
    [InlineData("marked one hidden", "")]
    [InlineData("marked one not interactable", "")]
    [InlineData("panel over the menu", "panel no")]
    public void BackKey_PressesTheTopmostShownMarkedButton_OrNothing(string setup, string expected)
    {
        var w = new TestWorld();
        var pointer = w.Engine.AddSystem(new TinyOven.Platform.Input.PointerSystem());
        w.Engine.AddSystem(new UISystem(w.Engine));
        var rec = w.Engine.CreateObject("target").AddComponent<UISystemTests.Recorder>();
        // Each button passes its own name as the argument, so the recorded text tells which one
        // was pressed.
        Button Make(string name, bool marked)
        {
            var b = w.Engine.CreateObject(name).AddComponent<Button>();
            b.backKey = marked;
            b.onClick.Add(new ButtonHandler { target = rec.Owner, component = nameof(UISystemTests.Recorder), method = nameof(UISystemTests.Recorder.TakeString), argument = name });
            return b;
        }
        Make("play", false);
        var back = Make("back", setup != "none marked");
        if (setup == "marked one hidden")
        {
            back.Owner.SetActive(false);
        }
        if (setup == "marked one not interactable")
        {
            back.interactable = false;
        }
        if (setup == "panel over the menu")
        {
            // Made last and marked as well, so it lies above "back"; only the topmost of the two
            // may answer.
            Make("panel no", true);
        }

        pointer.PressBack();
        w.Frame();
        w.Frame();

        string[] want = expected.Length == 0 ? [] : ["string " + expected];
        // Comparing the whole list after two frames also shows that one back press gives one
        // click, not one for each frame.
        Assert.Equal(want, rec.Calls);
    }
}
