namespace TinyOven.Platform.Content;

/// <summary>The catalogues that string and sprite fields name their ids in.</summary>
public enum AssetKind
{
    Sprite,
    Sound,
    AnimationController,
    ParticlePreset,
}

/// <summary>
/// Marks a string field (or a list of strings) as an asset id, so scene files are checked against the
/// catalogue: a game field holding a sound id declares <c>[AssetId(AssetKind.Sound)]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AssetIdAttribute(AssetKind kind) : Attribute
{
    public AssetKind Kind { get; } = kind;
}

/// <summary>Marks a string field as a sorting layer name, checked against the project's layers (SpriteRenderer.sortingLayerName is one).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SortingLayerAttribute : Attribute
{
}
