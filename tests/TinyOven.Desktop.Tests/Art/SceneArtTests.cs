/*
 * Checks that SceneArt.Collect gathers the sprite ids a scene may need, including those not on
 * show yet. The test builds a small object tree in a silent engine and compares the sorted ids, so
 * the order of collection does not matter.
 */
using System.Numerics;
using TinyOven.Desktop.Art;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Desktop.Tests.Art;

public sealed class SceneArtTests
{
    /// <summary>
    /// Holds sprites in a list and in a private field, two places that the built-in components used
    /// here do not cover.
    /// </summary>
    private sealed class Swapper : Component
    {
        public List<Sprite> frames = [];
        private Sprite? spare;

        public void Keep(Sprite s) => spare = s;

        public Sprite? Spare => spare;
    }

    private static Sprite S(string id) => new(id, 10, 10, Vector2.Zero);

    [Fact]
    public void Collect_FindsSpritesOfShownAndHiddenObjects_InFieldsAndLists_AndTheParticlesSprites()
    {
        var engine = new Engine(new EngineOptions { EngineLog = Log.Silent(), GameLog = Log.Silent() });
        engine.AddSystem(new ParticleSystem(new Dictionary<string, ParticlePreset> { ["pop"] = new() { Id = "pop", Sprite = "spark" } }));
        var root = engine.CreateObject("root");
        root.AddComponent<SpriteRenderer>().sprite = S("bowl");
        var hidden = engine.CreateObject("hidden", root.Transform);
        hidden.AddComponent<Image>().sprite = S("button");
        hidden.SetActive(false);
        // Its parent is inactive, so these sprites are found only if the search goes below hidden
        // objects.
        var swapper = engine.CreateObject("swap", hidden.Transform).AddComponent<Swapper>();
        swapper.frames.AddRange([S("batter_1"), S("batter_2")]);
        swapper.Keep(S("batter_3"));
        // A renderer without a sprite must add no id.
        engine.CreateObject("empty").AddComponent<SpriteRenderer>();

        var ids = SceneArt.Collect(engine);

        Assert.Equal(["batter_1", "batter_2", "batter_3", "bowl", "button", "spark"], ids.Order(StringComparer.Ordinal));
    }
}
