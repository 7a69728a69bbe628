using TinyOven.Platform.Rendering;

/// <summary>
/// What a dessert step started on its own (the app's --scene) would have had from the steps before it:
/// a cake (the first unless the app is told another), that cake's first cream colour and the first ice
/// cream, so the step shows a whole cake. The app seeds them before such a step loads; a play-through
/// from the carousel writes every one of them again on the way, and the components themselves never fall
/// back on these.
/// </summary>
public static class DessertDefaults
{
    public const int Cake = 0;

    /// <summary>Per cake: its sponge, its first cream colour and its first ice cream, as the colour and ice-cream steps list them.</summary>
    public static readonly IReadOnlyList<(string Cake, string Colour, string Cream)> PerCake =
    [
        ("sponge_vanilla", "cake_cream_round_vanilla", "cake_scoop_round_vanilla"),
        ("sponge_chocolate", "cake_cream_round_vanilla", "cake_scoop_round_vanilla"),
        ("sponge_strawberry", "cake_cream_round_vanilla", "cake_scoop_round_vanilla"),
        ("sponge_lemon", "cake_cream_round_vanilla", "cake_scoop_round_vanilla"),
        ("sponge_blueberry", "cake_cream_square_vanilla", "cake_scoop_square_vanilla"),
    ];

    /// <summary>The steps that read choices made before them; a later step adds its own name here.</summary>
    public static readonly IReadOnlySet<string> Steps = new HashSet<string>(StringComparer.Ordinal)
    {
        "Scene2", "Scene3", "Scene4", "Scene5", "Scene6", "Scene7",
    };

    /// <summary>
    /// The decoration the table shows when it is started on its own: fruit round the top, sprinkles on the
    /// front, a candle and a lollipop, a cherry on the ice cream (the twelve places, in order).
    /// </summary>
    public static readonly string[] Decoration =
    [
        "strawberry", "cherry", "strawberry", "cherry", "strawberry", "cherry",
        "sprinkles", "sprinkles", "sprinkles", "candle", "lollipop", "cherry",
    ];

    /// <summary>
    /// Seeds the carried choices for <paramref name="cake"/> when <paramref name="scene"/> is a dessert step;
    /// returns false (and changes nothing) for any other scene. A sprite id the catalogue lacks is named in
    /// <paramref name="missing"/>.
    /// </summary>
    public static bool Seed(string scene, int cake, Func<string, Sprite?> sprite, out List<string> missing)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cake);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(cake, PerCake.Count);
        missing = [];
        if (!Steps.Contains(scene))
        {
            return false;
        }
        var (cakeId, colourId, creamId) = PerCake[cake];
        SelectionScene.value = cake;
        Scene4.cakesprite = Find(sprite, cakeId, missing);
        Scene4.colorsprite = Find(sprite, colourId, missing);
        Scene5.creamsprite = Find(sprite, creamId, missing);
        // Only the table reads a decoration; one recorded earlier in the run is the one it shows.
        if (scene == "Scene7" && Scene6.listofdecosp.Count < Scene6.Places)
        {
            foreach (var id in Decoration)
            {
                Scene6.listofdecosp.Add(Find(sprite, id, missing));
            }
        }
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
