using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Web;

/// <summary>
/// Which of the game's operations open an outside link: those whose code calls <see cref="OutsideLinks.Open"/>
/// or <see cref="Links.Open"/>, itself or through other methods of the game. Found in the code while it
/// compiles (the component table), so a new link operation is known without a list to keep, and the
/// native build, which has no method bodies to read, knows the same.
/// </summary>
public static class LinkOperations
{
    /// <summary>True when a method of that name on <paramref name="type"/> (or a base of it) opens an outside link.</summary>
    public static bool Opens(Type type, string method) => ComponentTableAttribute.OpensLink(type, method);
}
