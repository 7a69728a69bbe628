using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Rendering;

namespace TinyOven.Platform.Content;

/// <summary>
/// The members of a class that data can set: every public instance field, and public settable
/// properties whose name starts in lower case (the scene-file spelling of a checked setter).
/// </summary>
internal sealed class TypeBinding
{
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Trimming.DataMembers)]
    public TypeBinding(Type type)
    {
        Type = type;
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsLiteral || (f.IsInitOnly && !IsList(f.FieldType)))
            {
                continue;
            }
            Members.TryAdd(f.Name, new MemberSlot(f, f.Name, f.FieldType, f.GetValue, f.IsInitOnly ? null : f.SetValue));
        }
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || !char.IsLower(p.Name[0]))
            {
                continue;
            }
            Members.TryAdd(p.Name, new MemberSlot(p, p.Name, p.PropertyType, p.GetValue, p.SetValue));
        }
    }

    public Type Type { get; }

    public Dictionary<string, MemberSlot> Members { get; } = new(StringComparer.Ordinal);

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}

internal sealed class MemberSlot
{
    public MemberSlot(MemberInfo info, string name, Type type, Func<object?, object?> get, Action<object?, object?>? set)
    {
        Info = info;
        Name = name;
        Type = type;
        Get = get;
        Set = set;
        Asset = info.GetCustomAttribute<AssetIdAttribute>()?.Kind ?? KnownAsset(info);
        ListRules = [.. info.GetCustomAttributes<ListRuleAttribute>()];
        SceneName = SceneNames.IsSceneNameMember(info, name);
        // Every engine class that draws names its layer "sortingLayerName" (sprites, masks, particle effects).
        SortingLayer = info.IsDefined(typeof(SortingLayerAttribute)) || name == "sortingLayerName";
    }

    public MemberInfo Info { get; }

    public string Name { get; }

    public Type Type { get; }

    public Func<object?, object?> Get { get; }

    /// <summary>Null for a read-only list, which is filled in place.</summary>
    public Action<object?, object?>? Set { get; }

    public AssetKind? Asset { get; }

    /// <summary>Holds a scene's name (checked across files by the validator).</summary>
    public bool SceneName { get; }

    public ListRuleAttribute[] ListRules { get; }

    public bool SortingLayer { get; }

    /// <summary>The engine's own id fields, which cannot carry the attribute without touching every subsystem.</summary>
    private static AssetKind? KnownAsset(MemberInfo info)
    {
        var d = info.DeclaringType;
        return info.Name switch
        {
            "clip" when d == typeof(AudioSource) => AssetKind.Sound,
            "controller" when d == typeof(Animator) => AssetKind.AnimationController,
            "preset" when d == typeof(ParticleEffect) => AssetKind.ParticlePreset,
            _ => null,
        };
    }
}
