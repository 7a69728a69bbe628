using TinyOven.Platform.Rendering;

/// <summary>
/// What a dessert step started on its own (the app's --scene) would have had from the steps before it:
/// the first cake, its first cream colour and the first ice cream, so the step shows a whole cake. The
/// app seeds them before such a step loads; a play-through from the carousel writes every one of them
/// again on the way, and the components themselves never fall back on these.
/// </summary>
public static class DessertDefaults
{
    public const int Cake = 0;
    public const string CakeSprite = "sponge_vanilla";
    public const string ColourSprite = "cake_cream_round_vanilla";
    public const string CreamSprite = "cake_scoop_round_vanilla";

    /// <summary>The steps that read choices made before them; a later step adds its own name here.</summary>
    public static readonly IReadOnlySet<string> Steps = new HashSet<string>(StringComparer.Ordinal)
    {
        "Scene2", "Scene3", "Scene4", "Scene5",
    };

    /// <summary>
    /// Seeds the carried choices when <paramref name="scene"/> is a dessert step; returns false (and
    /// changes nothing) for any other scene. A sprite id the catalogue lacks is named in the returned list.
    /// </summary>
    public static bool Seed(string scene, Func<string, Sprite?> sprite, out List<string> missing)
    {
        missing = [];
        if (!Steps.Contains(scene))
        {
            return false;
        }
        SelectionScene.value = Cake;
        Scene4.cakesprite = Find(sprite, CakeSprite, missing);
        Scene4.colorsprite = Find(sprite, ColourSprite, missing);
        Scene5.creamsprite = Find(sprite, CreamSprite, missing);
        return true;
    }

    private static Sprite? Find(Func<string, Sprite?> sprite, string id, List<string> missing)
    {
        var found = sprite(id);
        if (found is null)
        {
            missing.Add(id);
        }
        return found;
    }
}
