/*
 * Tests how a method name and an optional text argument from data become a call on a component,
 * and the exact words used when they can't. Kettle and its base offer methods of many shapes, and
 * the Rules table pairs each request with the call it records or its refusal. Later tests send the
 * same rules through content loading, button clicks, animation events, delayed calls and
 * sequences, so a change of wording in the binder shows up in several places. The last one checks
 * that repeated calls allocate no memory.
 */
using System.Collections;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tests.Content;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Tests.Scenes;

/// <summary>What a method named in data binds to, and what is refused in which words, for every kind of call by name.</summary>
public class MethodBinderTests
{
    /// <summary>
    /// Stands between Kettle and Component, so the table can tell methods inherited from here,
    /// which bind, from those of Component itself, which don't.
    /// </summary>
    public class KettleBase : Component
    {
        public readonly List<string> Calls = [];

        public void Shared() => Calls.Add("Shared");

        public virtual void Spin() => Calls.Add("base Spin");

        /// <summary>
        /// Reflection on a derived type doesn't return the private methods of its base, so binding
        /// this one needs a look at the base type itself.
        /// </summary>
        private void Hidden() => Calls.Add("Hidden");
    }

    public sealed class Kettle : KettleBase
    {
        public int Prop { get; set; }

        /// <summary>
        /// A plain number and not a list entry, so that counting calls allocates nothing in the
        /// memory test.
        /// </summary>
        public int Tallied { get; private set; }

        public static void Alone()
        {
        }

        public void Pour() => Calls.Add("Pour");

        private void Secret() => Calls.Add("Secret");

        public void Add(int n) => Calls.Add($"Add {n}");

        /// <summary>
        /// Formatted without regard to the machine's culture; otherwise 1.5 could be recorded as
        /// "1,5" and fail the comparison.
        /// </summary>
        public void Grow(float f) => Calls.Add(FormattableString.Invariant($"Grow {f}"));

        public void Toggle(bool b) => Calls.Add($"Toggle {b}");

        public void Say(string s) => Calls.Add($"Say '{s}'");

        public void Choose(Flavour f) => Calls.Add($"Choose {f}");

        public void Both(int n) => Calls.Add($"Both int {n}");

        public void Both(string s) => Calls.Add($"Both string {s}");

        /// <summary>
        /// Returns a value but records nothing, which is why its row in the table expects an empty
        /// text.
        /// </summary>
        public int Count() => Calls.Count;

        public void Tally(int n) => Tallied += n;

        public override void Spin() => Calls.Add("Kettle Spin");

        /// <summary>
        /// An iterator's body doesn't run when the method is called, only when it is first
        /// advanced, so "Steps" in Calls proves that the sequence was really started.
        /// </summary>
        public IEnumerator Steps()
        {
            Calls.Add("Steps");
            yield break;
        }

        public void Two(int a, int b) => Calls.Add($"Two {a + b}");

        public void Far(SceneObject o) => Calls.Add($"Far {o}");

        public void Ref(ref int n) => n++;

        public void Gen<T>() => Calls.Add(typeof(T).Name);
    }

    private const string Unbindable = "it must take no parameter or one int, float, bool, string or enum";

    /// <summary>method, argument (null: none), then what the call records, or "refused: " and the words of the refusal.</summary>
    public static TheoryData<string, string?, string> Rules => new()
    {
        // reachable: public or not, declared here or on a base below Component; the most derived wins
        { "Pour", null, "Pour" },
        { "Secret", null, "Secret" },
        { "Shared", null, "Shared" },
        { "Hidden", null, "Hidden" },
        { "Spin", null, "Kettle Spin" },
        { "Count", null, "" },
        { "Nope", null, "refused: Kettle has no method 'Nope'" },
        { "Alone", null, "refused: Kettle has no method 'Alone'" },
        { "get_Prop", null, "refused: Kettle has no method 'get_Prop'" },
        { "Gen", null, "refused: Kettle has no method 'Gen'" },
        { "ToString", null, "refused: Kettle has no method 'ToString'" },
        { "StopAllSequences", null, "refused: Kettle has no method 'StopAllSequences'" },
        // conversions
        { "Add", "3", "Add 3" },
        { "Add", "-7", "Add -7" },
        { "Add", "2.5", "refused: argument '2.5' does not suit Kettle.Add(int)" },
        { "Grow", "1.5", "Grow 1.5" },
        { "Grow", "3", "Grow 3" },
        { "Grow", "NaN", "refused: argument 'NaN' does not suit Kettle.Grow(float)" },
        { "Toggle", "true", "Toggle True" },
        { "Toggle", "FALSE", "Toggle False" },
        { "Toggle", "1", "refused: argument '1' does not suit Kettle.Toggle(bool)" },
        { "Toggle", "yes", "refused: argument 'yes' does not suit Kettle.Toggle(bool)" },
        { "Say", "", "Say ''" },
        { "Say", "12", "Say '12'" },
        { "Choose", "Strawberry", "Choose Strawberry" },
        { "Choose", "strawberry", "refused: argument 'strawberry' does not suit Kettle.Choose(Flavour)" },
        // overloads: int before string; an argument for none, or none for one, is refused
        { "Both", "2", "Both int 2" },
        { "Both", "two", "Both string two" },
        { "Add", null, "refused: Kettle.Add needs an argument (int)" },
        { "Pour", "1", "refused: Kettle.Pour takes no argument" },
        // parameters data cannot give
        { "Two", "1", $"refused: Kettle.Two cannot be bound: {Unbindable}" },
        { "Far", "A", $"refused: Kettle.Far cannot be bound: {Unbindable}" },
        { "Ref", "1", $"refused: Kettle.Ref cannot be bound: {Unbindable}" },
    };

    /// <summary>
    /// For example, Both with "2" fits the int overload and records "Both int 2", while "two" is no
    /// int and goes to the string one. Add has no string overload to fall back on, so "2.5" is
    /// refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void Bind_FollowsTheOneRuleSet(string method, string? argument, string expected)
    {
        var bound = MethodBinder.Bind(typeof(Kettle), method, argument);
        if (expected.StartsWith("refused: ", StringComparison.Ordinal))
        {
            Assert.Null(bound.Call);
            // Cuts off the table's own "refused: " marker and compares the rest word for word.
            Assert.Equal(expected["refused: ".Length..], bound.Refusal);
            return;
        }
        // Binding needs only the type; the instance is handed over at the call, so one bound call
        // can serve many components.
        var kit = new Kettle();
        Assert.NotNull(bound.Call);
        // Null even for Count: a result that isn't a sequence is dropped.
        Assert.Null(bound.Call.Invoke(kit));
        // One entry is expected at most, so joining them also exposes a method that was called
        // twice.
        Assert.Equal(expected, string.Concat(kit.Calls));
    }

    [Theory]
    [InlineData("Steps", "")]
    [InlineData("Pour", "Kettle.Pour() is not a sequence: it returns nothing, not IEnumerator")]
    [InlineData("Add", "Kettle.Add needs an argument (int)")]
    public void BindSequence_NeedsAParameterlessMethodReturningIEnumerator(string method, string refusal)
    {
        var bound = MethodBinder.BindSequence(typeof(Kettle), method);
        Assert.Equal(refusal, bound.Refusal);
        // An empty refusal marks the case that must bind. For a refused one, a missing Call counts
        // as "not a sequence", so both sides are false.
        Assert.Equal(refusal.Length == 0, bound.Call?.ReturnsSequence ?? false);
    }

    /// <summary>
    /// Asking again with the same type, name and argument gives the same object back. The argument
    /// is part of the key because it is built into the call: "3" and "4" must not share one.
    /// </summary>
    [Fact]
    public void Binding_IsKept_PerTypeNameAndArgument()
    {
        Assert.Same(MethodBinder.Bind(typeof(Kettle), "Add", "3"), MethodBinder.Bind(typeof(Kettle), "Add", "3"));
        Assert.NotSame(MethodBinder.Bind(typeof(Kettle), "Add", "3").Call, MethodBinder.Bind(typeof(Kettle), "Add", "4").Call);
    }

    /// <summary>A refusal reads the same whether loading, a click or an animation event meets it.</summary>
    [Theory]
    [InlineData("Toggle", "1", "argument '1' does not suit Probe.Toggle(bool)")]
    [InlineData("Pour", "1", "Probe.Pour takes no argument")]
    [InlineData("Add", null, "Probe.Add needs an argument (int)")]
    [InlineData("Nope", null, "Probe has no method 'Nope'")]
    public void LoadClickAndEvent_RefuseAlike(string method, string? argument, string refusal)
    {
        using var content = new TempContent();
        // With no argument the key is left out of the YAML altogether, since an empty value would
        // not be the same request.
        string arg = argument is null ? "" : $", argument: {argument}";
        // onClick stands on the eighth line of this text, which is the line number the fault must
        // report.
        var loaded = content.Build($"objects:\n  - name: L\n    components:\n      - type: Probe\n  - name: B\n    components:\n      - type: Button\n        onClick: [{{target: L, component: Probe, method: {method}{arg}}}]\n");
        Assert.Equal([$"content/scenes/T.scene.yaml:8: 'onClick[0]' on Button: {refusal}"], loaded.Faults);

        var w = new TestWorld();
        var ui = w.Engine.AddSystem(new UISystem(w.Engine));
        var probe = w.Engine.CreateObject("L").AddComponent<Probe>();
        var button = w.Engine.CreateObject("B").AddComponent<Button>();
        // Made in code, so this handler has not been through content loading and the refusal must
        // come from the click itself.
        button.onClick.Add(new ButtonHandler { target = probe.Owner, component = nameof(Probe), method = method, argument = argument });
        ui.Click(button);
        Assert.Contains($"ui: button 'B': {refusal} (on 'L')", w.EngineLines);

        // Both rows with an argument use "1", so the typed event can carry the int 1; its
        // ArgumentText must then lead to the same refusal.
        var ev = new AnimationEvent(0f, method, argument is null ? EventArgKind.None : EventArgKind.Int, argument is null ? null : 1, "oven.yaml:3");
        // Find only says that nothing suits; the words are fetched from the binder on the next
        // line.
        Assert.Null(EventMethods.Find(typeof(Probe), ev));
        Assert.Equal(refusal, MethodBinder.Bind(typeof(Probe), method, ev.ArgumentText).Refusal);
    }

    [Fact]
    public void ClickOfASequenceMethod_StartsTheSequence_AndTheHandlerBoundAtLoadIsTheOneCalled()
    {
        using var content = new TempContent();
        var w = new TestWorld();
        var ui = w.Engine.AddSystem(new UISystem(w.Engine));
        var loaded = content.Build("objects:\n  - name: L\n    components:\n      - type: Kettle\n  - name: B\n    components:\n      - type: Button\n        onClick: [{target: L, component: Kettle, method: Steps}, {target: L, component: Kettle, method: Add, argument: 4}]\n", w.Engine);
        Assert.Empty(loaded.Faults);
        // The built roots are handed to the engine before the click, because loading alone only
        // returns them.
        foreach (var root in loaded.Roots)
        {
            w.Engine.Commit(root);
        }
        var kit = loaded.Roots[0].GetComponent<Kettle>()!;
        ui.Click(loaded.Roots[1].GetComponent<Button>()!);
        // No frame has run since the click, so the sequence took its first step within it, and the
        // handlers ran in list order.
        Assert.Equal(["Steps", "Add 4"], kit.Calls);
        Assert.Equal(0, w.Engine.Faults.FaultCount);
    }

    [Fact]
    public void DelayedCall_AndSequenceByName_ReachPrivateMethods_AndRefuseInTheBindersWords()
    {
        var w = new TestWorld();
        var kit = w.Engine.CreateObject("k").AddComponent<Kettle>();
        // Secret is private and Steps is an iterator: the delayed call must reach the first and
        // advance the second, not merely create it.
        kit.Invoke("Secret", 0f);
        kit.Invoke("Steps", 0f);
        // A refused sequence is logged and its method is not run, so "Pour" must be missing from
        // the calls below.
        kit.StartSequence("Pour");
        w.Frames(2);
        Assert.Equal(["Secret", "Steps"], kit.Calls);
        Assert.Contains("sequence 'Pour' not started on 'k': Kettle.Pour() is not a sequence: it returns nothing, not IEnumerator", w.EngineLines);
    }

    [Fact]
    public void CalledAgain_ABoundCall_AllocatesNothing()
    {
        var kit = new Kettle();
        var tally = MethodBinder.Bind(typeof(Kettle), "Tally", "2").Call!;
        var count = MethodBinder.Bind(typeof(Kettle), "Count", null).Call!;
        // One call each before measuring, so that costs paid only on first use stay out of the
        // count.
        tally.Invoke(kit);
        count.Invoke(kit);
        // Counts this thread only, so tests running elsewhere can't disturb it. A boxed int,
        // either passed to Tally or returned by Count, would show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            tally.Invoke(kit);
            count.Invoke(kit);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up call and 50 in the loop, each adding 2: 51 * 2 = 102.
        Assert.Equal(102, kit.Tallied);
    }
}
