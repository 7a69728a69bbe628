/*
 * Checks the rule that outside links sit behind a gate, from three sides. First the finder of
 * link-opening operations is tried on names with known answers. Then each shipped scene is loaded,
 * its objects are walked, and each handler that the finder marks must stand in a gate's list on an
 * object that some button asks. Last, a link in a copied scene is wired straight to its button,
 * and the validator must report it.
 */
using TinyOven.Platform.Content;
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;
using TinyOven.Platform.Web;

namespace TinyOven.Tests.Content;

/// <summary>Every outside link of the shipped game opens only through the grown-ups' gate, and the validator says so when one does not.</summary>
public class GatedLinksTests
{
    /// <summary>The operations that open a link, found in the code the way the validator finds them.</summary>
    [Fact]
    public void TheLinkOperations_AreFoundInTheCode_ThroughOtherMethodsToo()
    {
        string[] opens = ["MainMenu.MoreGames", "MainMenu.RateUsLink", "MainMenu.PrivacyPolicyLink", "PolicyControl.PrivacyPolicyLink",
            "loadingScript.PromoGameOne", "loadingScript.PromoGameTwo", "loadingScript.CrossPrologo_fun"];
        // Operations that open no link, some on the same types as those that do. Without them a
        // finder that said yes to everything would pass.
        string[] not = ["MainMenu.nxt_fun", "MainMenu.ExitApplication", "ParentGate.ask", "PolicyControl.btn_accept", "loadingScript.Taptoplay_fun", "SOUNDBTN.SoundOn"];
        var registry = GameHost.Registry();
        foreach (var (name, expected) in opens.Select(n => (n, true)).Concat(not.Select(n => (n, false))))
        {
            // Splits at the first dot: MainMenu.MoreGames gives the type MainMenu and the method
            // MoreGames.
            var (type, method) = (name[..name.IndexOf('.')], name[(name.IndexOf('.') + 1)..]);
            Assert.True(registry.TryResolve(type, out var t, out _), type);
            Assert.True(LinkOperations.Opens(t, method) == expected, $"{name} {(expected ? "opens a link, not found" : "opens no link, found as one")}");
        }
    }

    [Fact]
    public void EveryShippedScene_BindsItsLinkOperations_OnlyInAGateThatAButtonAsks()
    {
        var data = ContentData.Load(RepoPaths.Content);
        var loader = ContentSceneSource.LoaderFor(data, GameHost.Registry());
        // Collects each gated link found. The count at the end keeps the test from passing when
        // the walk finds no links at all, and a link added to or taken from the scenes must change
        // that number.
        var gated = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(RepoPaths.Content, "scenes"), "*.scene.yaml"))
        {
            // Each scene is built in an engine of its own, so objects of one scene are not left
            // over in the next.
            var engine = new Engine(new EngineOptions { GameLog = Log.Silent(), EngineLog = Log.Silent(), Project = data.Project });
            var result = loader.LoadFile(file, engine);
            Assert.True(result.Ok, string.Join("\n", result.Faults));
            var objects = Walk(result.Roots).ToList();
            // Gathers the objects whose gate some button's click asks. A link's owner is looked up
            // in this set, so a gate that holds a link but is never asked fails too.
            var asked = objects.SelectMany(o => o.Components.OfType<Button>()).SelectMany(b => b.onClick)
                .Where(h => h.component == nameof(ParentGate) && h.method == nameof(ParentGate.ask)).Select(h => h.target).ToHashSet();
            foreach (var (owner, list, handler, inGate) in Handlers(objects))
            {
                // Handlers that open no link, or whose component type is unknown to the registry,
                // are passed over here.
                if (!registry.TryResolve(handler.component, out var type, out _) || !LinkOperations.Opens(type, handler.method))
                {
                    continue;
                }
                string where = $"{Path.GetFileName(file)}: '{owner.Path}' {list} calls {handler.component}.{handler.method}";
                Assert.True(inGate, $"{where} outside a gate");
                Assert.True(asked.Contains(owner), $"{where} in a gate that no button asks");
                gated.Add(where);
            }
        }
        // The menu's three links, the consent panel's privacy link and the two cross-promotions.
        Assert.Equal(6, gated.Count);
    }

    private static readonly ComponentRegistry registry = GameHost.Registry();

    /// <summary>
    /// Finds handler lists by reflection, in each public field of exactly this list type, so a
    /// component that gains such a field is covered without a change here.
    /// </summary>
    private static IEnumerable<(SceneObject Owner, string List, ButtonHandler Handler, bool InGate)> Handlers(IEnumerable<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
            {
                foreach (var field in c.GetType().GetFields().Where(f => f.FieldType == typeof(List<ButtonHandler>)))
                {
                    // The gate mark is read from the field and not from the component, so one
                    // component may have both gated and ungated lists.
                    bool gate = field.IsDefined(typeof(OutsideLinkGateAttribute), inherit: true);
                    foreach (var h in (List<ButtonHandler>)field.GetValue(c)!)
                    {
                        yield return (o, $"{c.GetType().Name}.{field.Name}", h, gate);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Gives each object before its children, at any depth, so a link nested inside a panel is
    /// reached as well.
    /// </summary>
    private static IEnumerable<SceneObject> Walk(IEnumerable<SceneObject> roots) =>
        roots.SelectMany(r => new[] { r }.Concat(Walk(r.Transform.Children.Select(t => t.Owner))));

    /// <summary>A shipped scene with one link wired another way: the validator names the file, the line and the call.</summary>
    [Theory]
    [InlineData("MainMenu", "Button.onClick: [{target: Links/RateUs, component: ParentGate, method: ask}]",
        "Button.onClick: [{target: Menu, component: MainMenu, method: RateUsLink}]",
        "'onClick' on Button of 'Links/RateUs' calls MainMenu.RateUsLink, which opens an outside link")]
    [InlineData("Loading", "- {target: Promos/PromoOne, component: ParentGate, method: ask}",
        "- {target: LoadingBar, component: loadingScript, method: CrossPrologo_fun}",
        "'onClick' on Button of 'Promos/PromoOne' calls loadingScript.CrossPrologo_fun, which opens an outside link")]
    public void ALinkWiredStraightToItsButton_IsAFault(string scene, string gated, string straight, string fault)
    {
        var copy = RepoPaths.CopyContent();
        string file = Path.Combine(copy, "scenes", scene + ".scene.yaml");
        string text = File.ReadAllText(file);
        // Replacing a text that is not there changes nothing. This check tells a reworded scene
        // apart from a validator that misses the fault.
        Assert.Contains(gated, text);
        File.WriteAllText(file, text.Replace(gated, straight));
        var faults = new ContentValidator(copy, GameHost.Registry()).ValidateAll();
        // Other faults may stand beside this one: taking the button's call to the gate away can
        // have effects of its own, so the number is not checked.
        Assert.Contains(faults, f => f.Contains($"{scene}.scene.yaml:") && f.Contains(fault));
        Directory.Delete(copy, recursive: true);
    }
}
