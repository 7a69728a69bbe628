/*
 * Follows the cake from the decorating step, Scene6, to the table, Scene7. The constructor fills
 * the static sprites that earlier steps would have recorded, and a test that needs a gap clears
 * them before it loads a scene. Scene6 puts them on its first three pictures and, on each
 * move_sprite click, adds its twelve decoration places to the static listofdecosp. Scene7 reads
 * those sprites and that list, so the table tests fill the list first and then call Table.
 */
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Game.Tests.Dessert;

/// <summary>The decorated cake carried from the decorating step to the table.</summary>
[Collection(KitState.Name)]
public class DecoratedCakeTests
{
    private static readonly Sprite Cake = DessertWorld.Sprite("cake_3");
    private static readonly Sprite Colour = DessertWorld.Sprite("cream_mint");
    private static readonly Sprite Cream = DessertWorld.Sprite("scoop_lemon");
    private static readonly Sprite Designed = DessertWorld.Sprite("designed");

    /// <summary>Twelve decorations, "A" to "L".</summary>
    private static readonly Sprite[] AtoL = [.. "ABCDEFGHIJKL".Select(c => DessertWorld.Sprite(c.ToString()))];

    /// <summary>
    /// Shares no letter with AtoL, so a table that took the older set would show it.
    /// </summary>
    private static readonly Sprite[] MtoX = [.. "MNOPQRSTUVWX".Select(c => DessertWorld.Sprite(c.ToString()))];

    private readonly DessertWorld w = new();

    public DecoratedCakeTests()
    {
        Scene4.cakesprite = Cake;
        Scene4.colorsprite = Colour;
        Scene5.creamsprite = Cream;
    }

    private List<SceneObject> Pictures(int count, Func<int, Sprite?> sprite) =>
        [.. Enumerable.Range(0, count).Select(i => w.Picture("E" + i, sprite(i)))];

    private static Sprite?[] Sprites(IEnumerable<SceneObject> objs) => [.. objs.Select(o => o.GetComponent<SpriteRenderer>()!.sprite)];

    private Scene6 Decorating(Func<int, Sprite?> sprite)
    {
        Scene6 scene = null!;
        w.Load(() =>
        {
            scene = w.Obj("Logic").AddComponent<Scene6>();
            // Three pictures for cake, colour and cream, then twelve decoration places at indexes
            // 3 to 14.
            scene.listofthings = Pictures(15, sprite);
            w.Canvas.Buttons(scene, "move_sprite");
        });
        return scene;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void BtnFun_LeavesOnlyTheChosenPanelActive_WhicheverWasActiveBefore(int activeBefore)
    {
        Scene6 scene = null!;
        List<SceneObject> panels = null!;
        w.Load(() =>
        {
            panels = [.. Enumerable.Range(0, 4).Select(i => w.Picture("Panel" + i, active: i == activeBefore))];
            scene = w.Obj("Logic").AddComponent<Scene6>();
            scene.listofscrol = panels;
            // The step dresses its first three pictures on creation, so they are supplied although
            // only the panels are checked.
            scene.listofthings = Pictures(15, _ => null);
            w.Canvas.Buttons(scene, "btn_fun, 2");
        });

        w.Canvas.Click(scene, "btn_fun, 2");
        Assert.Equal([false, false, true, false], panels.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void OnCreation_TheCakeIsRebuiltFromTheCarriedChoices_AndAChoiceNeverMadeLeavesNoSprite()
    {
        // Overrides the constructor's value before the load. The third picture must then lose its
        // designed sprite, while the fourth, a decoration place, keeps its own.
        Scene5.creamsprite = null;
        var scene = Decorating(_ => Designed);

        Assert.Same(scene, Scene6.instance);
        Assert.Equal([Cake, Colour, null, Designed], Sprites(scene.listofthings.Take(4)));
    }

    [Fact]
    public void MoveSprite_AppendsTheTwelvePlacesEveryTime_AndThePlacesTakenOffCountAsEmpty()
    {
        // Index 3 gets "A" and index 14 gets "L".
        var scene = Decorating(i => i >= 3 ? AtoL[i - 3] : null);

        w.Canvas.Click(scene, "move_sprite");
        Assert.Equal(AtoL, Scene6.listofdecosp);
        Assert.Equal(["Sprite Change"], w.GameLines);

        // The reset hides the first place's renderer; a set never put on leaves the fifth place hidden.
        scene.listofthings[3].GetComponent<SpriteRenderer>()!.Enabled = false;
        // Index 7 is the fifth place, since the places start at 3.
        scene.listofthings[7].SetActive(false);
        w.Canvas.Click(scene, "move_sprite");
        Assert.Equal(24, Scene6.listofdecosp.Count);
        // Skips the first click's twelve. A disabled renderer and an inactive object both give
        // null, so the second set reads null, B, C, D, null, F to L, and the later places do not
        // move up.
        Assert.Equal([null, .. AtoL[1..4], null, .. AtoL[5..]], Scene6.listofdecosp.Skip(12));
    }

    private List<SceneObject> Table()
    {
        List<SceneObject> things = null!;
        w.Load(() =>
        {
            things = Pictures(18, _ => Designed);
            w.Obj("Logic").AddComponent<Scene7>().listofthings = things;
        });
        return things;
    }

    [Fact]
    public void TheTable_ShowsTheChoices_AndTheLatestDecoration_RepeatingEntriesNineTenAndEleven()
    {
        Scene6.listofdecosp.AddRange(AtoL);
        // With 24 entries the table must use the last twelve, M to X.
        Scene6.listofdecosp.AddRange(MtoX);

        var things = Table();

        var m = MtoX;
        // Fifteen pictures share twelve decorations: index 9 is shown three times, index 10 twice
        // and the others once.
        Assert.Equal(
            [Cake, Colour, Cream, m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[9], m[9], m[10], m[10], m[11]],
            Sprites(things));
    }

    [Fact]
    public void TheTable_ReachedWithoutTheEarlierSteps_KeepsItsOwnPictures()
    {
        Scene4.cakesprite = null;
        Scene4.colorsprite = null;
        Scene5.creamsprite = null;
        // Eleven entries are one short of a set, so the table must take none of them.
        Scene6.listofdecosp.AddRange(AtoL[..11]);

        var things = Table();

        Assert.All(Sprites(things), s => Assert.Same(Designed, s));
        Assert.Empty(w.Faults);
    }
}
