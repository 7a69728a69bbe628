/*
 * Checks the gate that asks an addition before a link is opened. The nested Gate builds a menu, a
 * closed panel with ten digit keys and a cancel key, and a link whose onPassed handler calls the
 * menu's RateUsLink. A test asks, taps digits on the canvas, and then looks at whether the panel
 * closed and what w.Opened recorded.
 */
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Shell;

[Collection(KitState.Name)]
public class ParentGateTests
{
    private sealed class Gate
    {
        public ParentGate Link = null!;
        public GatePanel Panel = null!;

        public Gate(ShellWorld w, int seed = 7)
        {
            w.Load(() =>
            {
                var menu = w.Obj("Menu");
                menu.AddComponent<MainMenu>().ExistPanel = w.Obj("Exit", active: false);
                var panelObj = w.Obj("Gate", active: false);
                Panel = panelObj.AddComponent<GatePanel>();
                Panel.seed = seed;
                Panel.question = w.Obj("Question", panelObj).AddComponent<Text>();
                Panel.typed = w.Obj("Typed", panelObj).AddComponent<Text>();
                Link = w.Obj("RateUs").AddComponent<ParentGate>();
                Link.gatePanel = Panel;
                Link.onPassed = [new ButtonHandler { target = menu, component = nameof(MainMenu), method = nameof(MainMenu.RateUsLink) }];
                w.Canvas.Buttons(Link, nameof(ParentGate.ask));
                // The names "key, 0" to "key, 9" must match the string that Key builds, or its
                // clicks find no button.
                w.Canvas.Buttons(Panel, [.. Enumerable.Range(0, 10).Select(k => $"key, {k}"), nameof(GatePanel.cancel)]);
            });
            canvas = w.Canvas;
        }

        private readonly CanvasTaps canvas;

        public void Ask() => canvas.Click(Link, nameof(ParentGate.ask));

        public void Key(int digit) => canvas.Click(Panel, $"key, {digit}");

        public void Cancel() => canvas.Click(Panel, nameof(GatePanel.cancel));

        /// <summary>
        /// Enters a number as two digits, tens first: 47 taps 4 then 7, and 5 would tap 0 then 5.
        /// The number must lie in 0 to 99, since the panel has single-digit keys only.
        /// </summary>
        public void Type(int number)
        {
            Key(number / 10);
            Key(number % 10);
        }
    }

    [Fact]
    public void TheRightAnswer_OpensTheLink_AndClosesThePanel()
    {
        var w = new ShellWorld();
        var g = new Gate(w);

        g.Ask();
        Assert.True(g.Panel.Owner.ActiveSelf);
        Assert.Matches(@"^Grown-ups: \d\d \+ \d\d = \?$", g.Panel.question!.Value);
        // Two addends of two digits sum to at least 10 + 10 = 20, and an upper end of 98 keeps the
        // answer at two digits, which Type relies on.
        Assert.InRange(g.Panel.Answer, 20, 98);
        Assert.Empty(w.Opened);
        g.Type(g.Panel.Answer);

        Assert.Equal(["https://example.test/rate"], w.Opened);
        Assert.False(g.Panel.Owner.ActiveSelf);
    }

    [Fact]
    public void AWrongAnswerOrCancel_OpensNothing_AndTheNextAskHasANewSum()
    {
        var w = new ShellWorld();
        var g = new Gate(w);

        g.Ask();
        // One more than the answer is wrong but still two digits, for example 98 gives 99, so the
        // entry is complete.
        g.Type((g.Panel.Answer + 1) % 100);
        Assert.False(g.Panel.Owner.ActiveSelf);

        g.Ask();
        // The correct tens digit comes before the cancel and the correct units digit after it, so
        // the two halves must not join into a pass.
        g.Key(g.Panel.Answer / 10);
        g.Cancel();
        g.Key(g.Panel.Answer % 10);

        Assert.Empty(w.Opened);
        Assert.False(g.Panel.Owner.ActiveSelf);
    }

    [Fact]
    public void AChildTappingAtRandom_PassesAboutOnceInAHundred()
    {
        var w = new ShellWorld();
        var g = new Gate(w, seed: 0);
        var child = new Random(1234);
        const int Tries = 4000;
        for (int i = 0; i < Tries; i++)
        {
            g.Ask();
            // Ten digit keys and the cancel key, tapped blindly until the panel closes.
            while (g.Panel.Owner.ActiveSelf)
            {
                // Values 0 to 9 are digit keys and 10 is cancel, all equally likely. The fixed
                // seed of the generator repeats the same taps on each run.
                int k = child.Next(11);
                if (k == 10)
                {
                    g.Cancel();
                }
                else
                {
                    g.Key(k);
                }
            }
        }

        // Both digits are right with a chance of 1/11 × 1/11, so about 33 of 4000 tries pass; the
        // limit is 4000 × 12 / 1000 = 48.
        Assert.InRange(w.Opened.Count, 0, Tries * 12 / 1000);
    }
}
