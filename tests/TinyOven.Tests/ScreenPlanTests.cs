namespace TinyOven.Tests;

/// <summary>Which pictures show every scene, found by the conventions content/README.md gives.</summary>
public sealed class ScreenPlanTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("tinyoven-plan-").FullName;

    public void Dispose() => Directory.Delete(content, recursive: true);

    private void Write(string relative, string text = "wait 1\n")
    {
        var path = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void EveryScene_HasItsStart_AndTheMomentsItsScriptsLeadTo()
    {
        foreach (var scene in new[] { "Scene1", "Scene01", "PizzaScene01", "Menu" })
        {
            Write($"scenes/{scene}.scene.yaml", "objects: []\n");
        }
        Write("scripts/scene1_mid.txt");
        Write("scripts/scene1_end.txt");
        Write("scripts/pizza_scene01_end.txt");       // the longest scene name it ends with: PizzaScene01
        Write("scripts/scene01_mid.txt");
        Write("scripts/menu_walkthrough.txt");        // no moment: no picture
        Write("scripts/anything.txt", "# Taps the play button.\n# shot: Menu open\nwait 1\n");
        Write("scripts/nowhere_end.txt");             // no such scene

        var plan = ScreenPlan.For(content).Select(s => (s.Name, s.Script is null ? "-" : Path.GetFileName(s.Script))).ToList();

        Assert.Equal(
        [
            ("Menu_start", "-"), ("Menu_open", "anything.txt"),
            ("PizzaScene01_start", "-"), ("PizzaScene01_end", "pizza_scene01_end.txt"),
            ("Scene01_start", "-"), ("Scene01_mid", "scene01_mid.txt"),
            ("Scene1_start", "-"), ("Scene1_mid", "scene1_mid.txt"), ("Scene1_end", "scene1_end.txt"),
        ], plan);
        Assert.Equal(["Scene1_start", "Scene1_mid", "Scene1_end"], ScreenPlan.For(content, ["Scene1"]).Select(s => s.Name));
        // In the order of play when it is given; scenes off the paths of play come last, by name.
        Assert.Equal(["Scene1", "Menu", "PizzaScene01", "Scene01"], ScreenPlan.For(content, null, ["Scene1", "Menu", "Gone"]).Select(s => s.Scene).Distinct());
    }

    /// <summary>
    /// The contact sheet follows the game's order of play: the mode menu names the steps a saved pizza
    /// resumes at before the first step, and the steps' numbers are not their order (Scene07 comes before Scene06).
    /// </summary>
    [Fact]
    public void TheShippedScenes_ComeInTheOrderOfPlay()
    {
        var order = new Platform.Content.ContentValidator(RepoPaths.Content, GameHost.Registry()).PlayOrder().ToList();

        string[] pizza = ["Scene01", "Scene02", "Scene03", "Scene04", "Scene05", "Scene07", "Scene06", "Scene08", "Scene09"];
        string[] dessert = ["CakeSelection", "Scene1", "Scene2", "Scene3", "Scene4", "Scene5", "Scene6", "Scene7"];
        Assert.Equal(["Splash", "Loading", "MainMenu"], order.Take(3));
        foreach (var mode in new[] { pizza, dessert })
        {
            int first = order.IndexOf(mode[0]);
            Assert.Equal(mode, order.Skip(first).Take(mode.Length));
            Assert.True(first > order.IndexOf("MainSelection"), string.Join(" ", order));
        }
    }
}
