using System.Numerics;
using TinyOven.Game.Tests.Kit;
using TinyOven.Game.Tests.Shell;
using TinyOven.Platform.Ads;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Input;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Game.Tests.Dessert;

/// <summary>
/// The decorating and eating steps' fixtures: an engine on the fixed clock with the simulated ad service,
/// the pointer and contacts, a main camera, and a scene "Fixture" built in the test; with
/// <c>withAds</c> the scene also holds a started ad manager. "Again" rebuilds the same fixture, for a
/// second visit. The class-wide state these steps share starts empty.
/// </summary>
internal sealed class DessertWorld
{
    private readonly CodeSceneSource scenes = new();
    private readonly Engine engine;
    private SceneBuildResult? building;

    public DessertWorld()
    {
        ClassWideState.Reset();
        engine = new Engine(new EngineOptions { Clock = new GameClock(), GameLog = new(), EngineLog = new() });
        engine.Scenes.AddSource(scenes);
        var systems = EngineSetup.Build(engine, new EngineParts { Ads = AdManagerWorld.Base });
        Pointer = systems.Pointer;
        Ads = systems.Ads!;
        Canvas = new CanvasTaps(engine, name => Obj(name));
    }

    public Engine Engine => engine;

    public PointerSystem Pointer { get; }

    /// <summary>Buttons wired to handlers by name, and taps on the canvas through the pointer.</summary>
    public CanvasTaps Canvas { get; }

    public AdService Ads { get; }

    public Camera Camera { get; private set; } = null!;

    public IReadOnlyList<string> GameLines => engine.GameLog.Memory.Lines;

    public IEnumerable<string> Faults => engine.EngineLog.Memory.Lines.Where(l => l.StartsWith("fault:", StringComparison.Ordinal));

    /// <summary>Builds the fixture with <paramref name="build"/>, loads it and runs its first frame.</summary>
    public DessertWorld Load(Action build, bool withAds = false)
    {
        void Build(Engine e, SceneBuildResult r)
        {
            building = r;
            Canvas.Forget();
            var cam = Obj("Main Camera", at: new Vector3(0f, 0f, -10f));
            cam.Tag = "MainCamera";
            Camera = cam.AddComponent<Camera>();
            if (withAds)
            {
                var manager = Obj("AdManager").AddComponent<AdManager>();
                manager.rewardedAD_ID = AdManagerWorld.Base.RewardedUnitId;
                manager.interstitialAD_ID = AdManagerWorld.Base.InterstitialUnitId;
                manager.bannerAD_ID = AdManagerWorld.Base.BannerUnitId;
                manager.bigBannerAD_ID = AdManagerWorld.Base.MediumRectangleUnitId;
                manager.appOpenAD_ID = AdManagerWorld.Base.AppOpenUnitId;
            }
            build();
            building = null;
        }
        scenes.Add("Fixture", Build);
        scenes.Add("Again", Build);
        Assert.True(engine.Scenes.LoadNow("Fixture"));
        Frame();
        return this;
    }

    public SceneObject Obj(string name, SceneObject? parent = null, Vector3 at = default)
    {
        var obj = building is null ? engine.CreateObject(name) : engine.CreateStaged(name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        else
        {
            building?.Roots.Add(obj);
        }
        obj.Transform.LocalPosition = at;
        return obj;
    }

    /// <summary>An object showing <paramref name="sprite"/> (none when null), active or not.</summary>
    public SceneObject Picture(string name, Sprite? sprite = null, bool active = true, SceneObject? parent = null)
    {
        var obj = Obj(name, parent);
        obj.AddComponent<SpriteRenderer>().sprite = sprite;
        obj.SetActive(active);
        return obj;
    }

    public static Sprite Sprite(string id) => new(id, 100, 100, new Vector2(0.5f, 0.5f));

    public void Frame() => engine.Step(GameClock.FixedStep);

    public void Seconds(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / GameClock.FixedStep); i++)
        {
            Frame();
        }
    }

    /// <summary>A finger tap at a world point, routed by the engine's pointer like a player's.</summary>
    public void Tap(float x, float y)
    {
        var screen = Camera.WorldToScreenPoint(new Vector3(x, y, 0f));
        Pointer.Position = new Vector2(screen.X, screen.Y);
        Pointer.IsDown = true;
        Frame();
        Pointer.IsDown = false;
        Frame();
    }

    /// <summary>Watches the rewarded ad that is showing to its end and closes it, as the player would.</summary>
    public void WatchRewardedAd()
    {
        Assert.Equal(AdFormat.Rewarded, Ads.ShowingFormat);
        Seconds(AdManagerWorld.Base.RewardedSeconds + 0.2);
        var c = Ads.CloseButtonRect;
        Assert.True(Ads.HandlePress(new Vector2(c.X + c.Z / 2, c.Y + c.W / 2)));
        Frame();
    }

    /// <summary>Lets the ad manager start and its first rewarded ad load.</summary>
    public void UntilRewardedReady()
    {
        for (int i = 0; i < 600 && !Ads.IsRewardedReady(AdManagerWorld.Base.RewardedUnitId); i++)
        {
            Frame();
        }
        Assert.True(Ads.IsRewardedReady(AdManagerWorld.Base.RewardedUnitId));
    }
}
