/*
 * Sends a series of choices to a row of three hidden marks and compares the marks left active with
 * a pattern, x for shown and - for hidden, in list order.
 */
using TinyOven.Game.Tests.Dessert;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Scenes;

namespace TinyOven.Game.Tests.Shell;

[Collection(KitState.Name)]
public class ChoiceMarkTests
{
    [Theory]
    [InlineData(new int[0], "---")]
    [InlineData(new[] { 1 }, "-x-")]
    [InlineData(new[] { 1, 2 }, "--x")]
    [InlineData(new[] { 2, 0 }, "x--")]
    [InlineData(new[] { 0, 0 }, "x--")]
    // A place beyond the marks (a button added without its mark) hides them all and fails nothing.
    [InlineData(new[] { 1, 5 }, "---")]
    public void OnlyTheLastChoiceStaysMarked(int[] choices, string marked)
    {
        var w = new DessertWorld();
        List<SceneObject> marks = [];
        ChoiceMark mark = null!;
        w.Load(() =>
        {
            marks = [w.Picture("M0", active: false), w.Picture("M1", active: false), w.Picture("M2", active: false)];
            mark = w.Obj("Marks").AddComponent<ChoiceMark>();
            mark.listofmarks = marks;
        });

        foreach (int n in choices)
        {
            // With choices 1 then 2, the second call has to hide M1 as well as show M2, giving
            // "--x". Only the state after the last call is checked.
            mark.mark_fun(n);
        }

        Assert.Equal(marked, string.Concat(marks.Select(m => m.ActiveSelf ? 'x' : '-')));
        Assert.Empty(w.Faults);
    }
}
