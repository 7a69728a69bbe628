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

    /// <summary>Position of a layer in draw order; unknown names draw as "Default", wherever it stands in the list.</summary>
    public int SortingLayerIndex(string? name)
    {
        int fallback = 0;
        for (int i = 0; i < SortingLayers.Count; i++)
        {
            if (SortingLayers[i] == name)
            {
                return i;
            }
            if (SortingLayers[i] == "Default")
            {
                fallback = i;
            }
        }
        return fallback;
    }
}
