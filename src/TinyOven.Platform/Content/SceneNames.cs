using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TinyOven.Platform.Content;

/// <summary>
/// A string field or handler parameter that holds a scene's name, which the validator checks against the
/// scenes that exist. Fields whose name ends in "scene_name"/"sceneName"/"scenename" (any case, with or
/// without underscores) count without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class SceneNameAttribute : Attribute;

/// <summary>Where a scene's data names a scene: the name, and the file and line that hold it.</summary>
public sealed record SceneNameUse(string Name, string File, long Line);

internal static class SceneNames
{
    public static bool IsSceneNameMember(MemberInfo info, string name) =>
        info.IsDefined(typeof(SceneNameAttribute)) || NameSaysScene(name);

    private static bool NameSaysScene(string name) =>
        name.Replace("_", "", StringComparison.Ordinal).EndsWith("scenename", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A handler's string argument is a scene name when its parameter says so (the attribute, or "scene"
    /// in its name), or when its component keeps a scene-name field (it stores the argument to load later).
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Trimming.ComponentMembers)]
    public static bool IsSceneArgument(MethodInfo method)
    {
        var ps = method.GetParameters();
        if (ps.Length != 1 || ps[0].ParameterType != typeof(string))
        {
            return false;
        }
        if (ps[0].IsDefined(typeof(SceneNameAttribute)) || (ps[0].Name ?? "").Contains("scene", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        return method.DeclaringType!.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Any(f => f.FieldType == typeof(string) && IsSceneNameMember(f, f.Name));
    }
}
