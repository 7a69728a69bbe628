namespace TinyOven.Platform;

/// <summary>
/// The reasons the native build may keep a reflective call the trimming analysis cannot prove safe,
/// written once so that each place that relies on one names it.
/// </summary>
public static class Trimming
{
    /// <summary>For reflection over a component class.</summary>
    public const string ComponentMembers =
        "Only component classes reach here (and their bases below Component). Component carries "
        + "DynamicallyAccessedMembers(Component.DataMembers), so every subclass keeps its fields, properties, "
        + "methods and parameterless constructor in a native build.";

    /// <summary>For reflection over a class a scene file fills in as data (a component, or an element of a component's list).</summary>
    public const string DataMembers =
        "Only component classes and the plain data classes their public fields hold reach here. Components keep "
        + "their members through Component.DataMembers; each plain data class is listed in its assembly's "
        + "generated component table through a DynamicallyAccessedMembers parameter, which keeps its fields, "
        + "properties and parameterless constructor.";

    /// <summary>For a list or array made for a component's field.</summary>
    public const string FieldCollections =
        "The list or array type is the declared type of a component's field, so the program holds it; List<T> "
        + "of a value type and T[] are made by the runtime from the field's own type without new code.";
}
