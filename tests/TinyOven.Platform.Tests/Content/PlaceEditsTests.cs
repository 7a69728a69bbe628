/*
 * Checks edits made straight in YAML text, where whatever is not being changed must keep its exact
 * characters: comments, spacing, number formats and line endings. End finds where a value stops,
 * and its result bounds the span that SetNumbers and AddKey work on.
 */
using TinyOven.Platform.Content;

namespace TinyOven.Platform.Tests.Content;

public class PlaceEditsTests
{
    public static TheoryData<string, string, float[], int, string> Numbers => new()
    {
        // Only the number that changed is written anew; the other keeps its very characters.
        { "a: [-3.80, -2.68] # by the bowl\n", "[", [-2.3f, -2.68f], 2, "a: [-2.3, -2.68] # by the bowl\n" },
        { "a: [ 1 ,2,  7 ]\n", "[", [1f, 2.5f], 2, "a: [ 1 ,2.5,  7 ]\n" },
        { "a:\n  - 1.0\n  - 2\n", "-", [1f, -0.001f], 2, "a:\n  - 1.0\n  - 0\n" },
        { "a: [0, 0]\n", "[", [1920.4f, -0.4f], 0, "a: [1920, 0]\n" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void SetNumbers_ChangesOnlyTheNumbersThatMoved(string text, string from, float[] values, int decimals, string expected)
    {
        int start = text.IndexOf(from, StringComparison.Ordinal);
        // A flow list ends at its bracket, which End finds; the block list in the table is the
        // last thing in its text, so it runs to the end.
        int end = from == "[" ? PlaceEdits.End(text, start) : text.Length;
        Assert.Equal(expected, PlaceEdits.SetNumbers(text, start, end, values, decimals));
    }

    /// <summary>
    /// The span from 3 to 6 is "[1]", one number for two values, and the answer is null rather than
    /// a partly changed text.
    /// </summary>
    [Fact]
    public void SetNumbers_RefusesAValueWithTooFewNumbers() =>
        Assert.Null(PlaceEdits.SetNumbers("a: [1]\n", 3, 6, [1f, 2f], 2));

    public static TheoryData<string, string, string, string> Keys => new()
    {
        // A flow mapping takes it before its brace, in its own style.
        { "  - { template: t, name: A, set: { B:scale: 2 } }\n", "{ B", "B:position", "  - { template: t, name: A, set: { B:scale: 2, B:position: [1, 2] } }\n" },
        { "x: {}\n", "{", "B:position", "x: {B:position: [1, 2]}\n" },
        // A block mapping a line under its first key, at the keys' indentation, comments and order kept.
        { "objects:\n  - name: A # the first\n    tag: Player\n  - name: B\n", "name: A", "position", "objects:\n  - name: A # the first\n    position: [1, 2]\n    tag: Player\n  - name: B\n" },
        // A first key whose value goes on below: after that value, not inside it.
        { "    set:\n      <<: *p\n      B:scale: 2\n    next: 1\n", "<<", "B:position", "    set:\n      <<: *p\n      B:position: [1, 2]\n      B:scale: 2\n    next: 1\n" },
        { "  - components:\n      - type: X\n    name: A\n", "components", "position", "  - components:\n      - type: X\n    position: [1, 2]\n    name: A\n" },
        { "a: 1\r\nb: 2\r\n", "a", "c", "a: 1\r\nc: [1, 2]\r\nb: 2\r\n" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void AddKey_PutsTheKeyInTheMappingsOwnStyle(string text, string from, string key, string expected)
    {
        // The start must be the mapping's brace or its first key. "{ B" picks the inner brace of
        // set, not the outer one.
        int start = text.IndexOf(from, StringComparison.Ordinal);
        Assert.Equal(expected, PlaceEdits.AddKey(text, start, PlaceEdits.End(text, start), key, "[1, 2]"));
    }

    /// <summary>
    /// A bracket inside quotes does not close the list. A block mapping includes the blank and
    /// comment lines up to the next item, and a plain value stops before the space ahead of its
    /// comment.
    /// </summary>
    [Theory]
    [InlineData("a: [1, [2, 3], \"]\"] # x\nb: 1\n", "[", "[1, [2, 3], \"]\"]")]
    [InlineData("  - name: A\n    tag: B\n\n    # note\n  - name: C\n", "name: A", "name: A\n    tag: B\n\n    # note\n")]
    [InlineData("a: plain words # note\n", "plain", "plain words")]
    public void End_FindsWhereAValueStops(string text, string from, string value)
    {
        int start = text.IndexOf(from, StringComparison.Ordinal);
        Assert.Equal(value, text[start..PlaceEdits.End(text, start)]);
    }
}
