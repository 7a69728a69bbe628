namespace TinyOven.Platform.Runtime;

/// <summary>Project-wide data: sorting layers in draw order, tags, the first scene and the UI reference size.</summary>
public sealed class ProjectSettings
{
    public IReadOnlyList<string> SortingLayers { get; init; } = ["Default", "layer1"];

    public IReadOnlyList<string> Tags { get; init; } = ["Untagged"];

    public string FirstScene { get; init; } = "";

    public int ReferenceWidth { get; init; } = 1920;

    public int ReferenceHeight { get; init; } = 1080;

    public static readonly ProjectSettings Default = new();

    /// <summary>Position of a layer in draw order; unknown names draw as "Default".</summary>
    public int SortingLayerIndex(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return 0;
        }
        for (int i = 0; i < SortingLayers.Count; i++)
        {
            if (SortingLayers[i] == name)
            {
                return i;
            }
        }
        return SortingLayers.Count > 0 && SortingLayers[0] == "Default" ? 0 : -1;
    }
}
