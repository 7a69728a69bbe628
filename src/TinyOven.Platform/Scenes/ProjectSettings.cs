namespace TinyOven.Platform.Scenes;

/// <summary>Project-wide data: sorting layers in draw order, tags, the first scene and the UI reference size.</summary>
public sealed class ProjectSettings
{
    public IReadOnlyList<string> SortingLayers { get; init; } = ["Default", "layer1"];

    public IReadOnlyList<string> Tags { get; init; } = ["Untagged"];

    public string FirstScene { get; init; } = "";

    public int ReferenceWidth { get; init; } = 1920;

    public int ReferenceHeight { get; init; } = 1080;

    /// <summary>Scenes that end a path of play: they need not lead on to another scene.</summary>
    public IReadOnlyList<string> Ends { get; init; } = [];

    /// <summary>Scenes still to be built: data may name them before their files exist.</summary>
    public IReadOnlyList<string> Unfinished { get; init; } = [];

    /// <summary>Where an unfinished scene will lead once built, so the scenes after it count as reached.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> UnfinishedLeadsTo { get; init; } = new Dictionary<string, IReadOnlyList<string>>();

    /// <summary>Scenes outside the game's paths (samples, test beds): not reached from the first scene, leading nowhere.</summary>
    public IReadOnlyList<string> Samples { get; init; } = [];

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
