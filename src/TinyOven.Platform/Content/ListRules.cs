namespace TinyOven.Platform.Content;

/// <summary>
/// What a component reads from one of its lists without testing it, declared on the list field and
/// checked when the scene loads (and by the validator), so a designer hears of a short list or a missing
/// part at the field's line rather than when a child taps it. <see cref="ListRuleCheck"/> reads them all.
/// </summary>
/// <remarks>
/// With <see cref="When"/> set, the rule holds only when that method of the component is bound in the
/// scene (a button handler or an animation event calls it), or, when it names a field, only while that
/// field is set: a bool that is true, a reference that is given, a list that has elements.
/// </remarks>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public abstract class ListRuleAttribute : Attribute
{
    private protected ListRuleAttribute()
    {
    }

    public string? When { get; init; }

    /// <summary>An empty list passes: the component reads it only when the designer gives it.</summary>
    public bool OrEmpty { get; init; }
}

/// <summary>
/// The list holds at least <see cref="Count"/> elements:
/// <c>[MinCount(17, When = nameof(jug_fun))] public List&lt;SceneObject&gt; listofthings = [];</c>
/// </summary>
public sealed class MinCountAttribute(int count) : ListRuleAttribute
{
    public int Count { get; } = count;
}

/// <summary>
/// The list holds an entry for each element of another list of the component, read side by side by
/// index: <c>[OnePer(nameof(listofanime_mdown))] public List&lt;string&gt; listofstmdown = [];</c>
/// </summary>
public sealed class OnePerAttribute(string other) : ListRuleAttribute
{
    public string Other { get; } = other;
}

/// <summary>
/// The list holds exactly as many elements as another list of the component, as lists indexed by the
/// same choice do: <c>[SameCountAs(nameof(listofpos))] public List&lt;Sprite&gt; listofcream0 = [];</c>
/// </summary>
public sealed class SameCountAsAttribute(string other) : ListRuleAttribute
{
    public string Other { get; } = other;
}

/// <summary>
/// The elements at these positions are set (a list too short for them is a length rule's fault):
/// <c>[SetAt(0, 6, 7)] public List&lt;SceneObject&gt; listofthings = [];</c>
/// </summary>
public sealed class SetAtAttribute(params int[] positions) : ListRuleAttribute
{
    public IReadOnlyList<int> Positions { get; } = positions;
}

/// <summary>
/// The objects at these positions are set and have a <see cref="Component"/>:
/// <c>[HoldsAt(typeof(Animator), 1)] public List&lt;SceneObject&gt; listofthings = [];</c>
/// </summary>
public sealed class HoldsAtAttribute(Type component, params int[] positions) : ListRuleAttribute
{
    public Type Component { get; } = component;

    public IReadOnlyList<int> Positions { get; } = positions;
}

/// <summary>
/// Every element of the list is set and has a <see cref="Component"/>, as a list whose elements are all
/// switched through that component needs:
/// <c>[EachHolds(typeof(Scale_script))] public List&lt;SceneObject&gt; listofScale_Stop = [];</c>
/// </summary>
public sealed class EachHoldsAttribute(Type component) : ListRuleAttribute
{
    public Type Component { get; } = component;
}
