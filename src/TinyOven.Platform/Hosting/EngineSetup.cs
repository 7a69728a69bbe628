using TinyOven.Platform.Ads;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Feel;
using TinyOven.Platform.Focus;
using TinyOven.Platform.Input;
using TinyOven.Platform.Photos;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;
using TinyOven.Platform.Web;

namespace TinyOven.Platform.Hosting;

/// <summary>
/// What a run gives its engine. The frame's own systems are always there; what is left null here is a
/// service the run goes without (no ads file, no photos, no browser).
/// </summary>
public sealed class EngineParts
{
    /// <summary>The window's size against the reference canvas; null for a window of the reference size.</summary>
    public Screen? Screen { get; init; }

    public AnimationLibrary? Animations { get; init; }

    public IReadOnlyDictionary<string, ParticlePreset>? Particles { get; init; }

    public IReadOnlyDictionary<string, SoundDefinition>? Sounds { get; init; }

    /// <summary>Press squash, shadows and the hint hand; null for a run without them.</summary>
    public PlayFeelSettings? Feel { get; init; }

    /// <summary>Sprites by id for animations, particles, the hint hand and ad cards.</summary>
    public Func<string, Sprite?>? Sprites { get; init; }

    public AdSettings? Ads { get; init; }

    public OutsideLinks? Links { get; init; }

    public PhotoService? Photos { get; init; }

    /// <summary>Only a windowed run may start a browser; without one a link is logged instead.</summary>
    public ILinkOpener? Browser { get; init; }
}

/// <summary>The systems of one engine, as <see cref="EngineSetup.Build"/> put them in the frame.</summary>
public sealed record FrameSystems(
    ScreenSystem Screen,
    PointerSystem Pointer,
    UISystem Ui,
    PlayFeelSystem? Feel,
    TweenSystem Tweens,
    AnimationSystem Animation,
    ParticleSystem Particles,
    AudioSystem Audio,
    ContactSystem Contacts,
    RenderSystem Render,
    AdService? Ads);

/// <summary>
/// The frame order, written once: the app, the headless runner, the benchmarks and every test world that
/// plays the game's frame get their systems here, so none of them runs a frame the player never sees.
/// </summary>
public static class EngineSetup
{
    public static FrameSystems Build(Engine engine, EngineParts? parts = null)
    {
        parts ??= new EngineParts();
        var project = engine.Project;

        // BeforeUpdate runs in list order: the window's size first, then the pointer routes presses (the UI
        // and the play feel read them), and the ads deliver their events.
        var screen = engine.AddSystem(new ScreenSystem(parts.Screen ?? new Screen(project.ReferenceWidth, project.ReferenceHeight)));
        // Keys and switches stand in for a finger: they feed the pointer's queue, so they come first.
        engine.AddSystem(new FocusSystem());
        var pointer = engine.AddSystem(new PointerSystem());
        var ui = engine.AddSystem(new UISystem(engine));
        var feel = parts.Feel is { } feelSettings
            ? engine.AddSystem(new PlayFeelSystem(feelSettings) { SpriteLookup = parts.Sprites })
            : null;

        // AfterUpdate: motion first, then what reacts to where things are.
        var tweens = engine.AddSystem(new TweenSystem());
        var animation = engine.AddSystem(parts.Animations is { } library
            ? new AnimationSystem(library, parts.Sprites)
            : new AnimationSystem());
        var particles = engine.AddSystem(new ParticleSystem(parts.Particles) { SpriteResolver = parts.Sprites });
        var audio = engine.AddSystem(new AudioSystem(parts.Sounds));
        var contacts = engine.AddSystem(new ContactSystem());

        // FrameEnd: the draw list, then the ad cards on top of it.
        var render = engine.AddSystem(new RenderSystem());
        // Without ad settings the service is still there, answering every request with no ad, so the game's
        // ad calls (a lock's tap, the loading screen's banner) stay the same calls and nothing faults.
        var ads = engine.AddSystem(new AdService(engine, parts.Ads ?? AdSettings.Off));
        ads.SpriteLookup = parts.Sprites;
        if (parts.Ads != null)
        {
            // Only a service with ads has cards to put in front of the canvas and the back key.
            pointer.Ui = ads.InFrontOf(ui);
            pointer.BackFront = ads;
        }

        if (parts.Links is { } links)
        {
            engine.AddSystem(links);
        }
        if (parts.Photos is { } photos)
        {
            engine.AddSystem(photos);
        }
        if (parts.Browser is { } browser)
        {
            engine.AddSystem(new LinkService(browser));
        }
        return new FrameSystems(screen, pointer, ui, feel, tweens, animation, particles, audio, contacts, render, ads);
    }
}
