/*
 * Checks that a photo is taken with chosen objects hidden and that they return afterwards. A press
 * only hides things and leaves the photo service waiting; Develop then takes the frame, and the
 * next engine step brings the objects back, so the tests must call these in that order. The first
 * class builds a small engine of its own without ads, while the second uses the ad manager's world
 * to follow the banner through the same steps. Both use a grabber that returns a blank picture, so
 * no real rendering is needed.
 */
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Input;
using TinyOven.Platform.Photos;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Shell;

/// <summary>The camera button: what leaves the picture, what comes back, and when the camera is put away.</summary>
public sealed class PhotoButtonTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test, so the GUID gives every test its
    /// own folder and the file count at the end sees only its own photos.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tinyoven-photobutton-" + Guid.NewGuid().ToString("N"));
    private readonly CodeSceneSource scenes = new();
    private readonly Engine engine = new(new EngineOptions { Clock = new GameClock(), GameLog = new Log(), EngineLog = new Log() });
    private readonly PhotoService photos;
    private readonly CanvasTaps canvas;
    private PhotoButton camera = null!;
    private SceneObject button = null!, hand = null!;
    private Button press = null!;

    public PhotoButtonTests()
    {
        engine.Scenes.AddSource(scenes);
        photos = engine.AddSystem(new PhotoService(folder) { Grabber = new BlankGrabber() });
        engine.AddSystem(new PointerSystem());
        engine.AddSystem(new UISystem(engine));
        canvas = new CanvasTaps(engine);
        scenes.Add("Table", (e, r) =>
        {
            button = e.CreateStaged("Camera");
            hand = e.CreateStaged("Hand");
            hand.AddComponent<SpriteRenderer>();
            var flash = e.CreateStaged("Flash");
            flash.SetActive(false);
            var photo = e.CreateStaged("Photo");
            camera = photo.AddComponent<PhotoButton>();
            camera.photoName = "cake";
            // The button and the hand are the objects to be kept out of the picture; the flash is
            // not listed because it is shown after the shot.
            camera.listofhide = [button, hand];
            camera.flash = flash.AddComponent<Image>();
            camera.shutter = photo.AddComponent<AudioSource>();
            // The hand's renderer decides whether the camera stays available: one test switches it
            // off and expects the button to go.
            camera.whileShown = hand.GetComponent<SpriteRenderer>();
            press = CanvasTaps.OnClick(button, camera, nameof(camera.photo_fun));
            r.Roots.AddRange([button, hand, flash, photo]);
        });
        Assert.True(engine.Scenes.LoadNow("Table"));
        // One frame runs before any test body, so the components have started when the first press
        // arrives.
        engine.Step(GameClock.FixedStep);
    }

    public void Dispose()
    {
        // The folder may not exist, for instance when a test takes no photo, and deleting a
        // missing directory would throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class BlankGrabber : IFrameGrabber
    {
        /// <summary>
        /// Four bytes per pixel make 16 × 9 × 4 = 576 bytes, all zero.
        /// </summary>
        public FramePixels Grab() => new(16, 9, new byte[16 * 9 * 4]);
    }

    [Fact]
    public void APress_TakesTheFrameWithoutTheButtonAndHand_ThenBringsThemBackWithTheFlashAndShutter()
    {
        canvas.Click(press);
        Assert.True(photos.Waiting);
        Assert.False(button.ActiveSelf);
        Assert.False(hand.ActiveSelf);
        // The hidden button takes no press; a second call reaching the handler another way is refused while busy.
        camera.photo_fun();

        photos.Develop(engine);
        // Develop alone is not the end of the shot; this step lets the camera notice it and
        // restore what was hidden.
        engine.Step(GameClock.FixedStep);
        Assert.True(button.ActiveSelf);
        Assert.True(hand.ActiveSelf);
        Assert.Equal(1, camera.shutter!.PlayCount);
        Assert.True(camera.flash!.Owner.ActiveSelf);
        Assert.True(camera.Busy);

        // Forty steps at 60 Hz are about 0.67 s, enough for the flash to end and the camera to be
        // free again.
        for (int i = 0; i < 40; i++)
        {
            engine.Step(GameClock.FixedStep);
        }
        Assert.False(camera.flash.Owner.ActiveSelf);
        Assert.False(camera.Busy);
        // Exactly one file proves that the second call made during the wait did not take a photo
        // too.
        Assert.Single(Directory.GetFiles(folder, "cake *.png"));
    }

    [Fact]
    public void WhenTheHintHides_TheCameraIsPutAway_AndTakesNoMorePhotos()
    {
        // Only the renderer is disabled, not the hand object, so the camera has to watch the
        // component itself.
        hand.GetComponent<SpriteRenderer>()!.Enabled = false;
        engine.Step(GameClock.FixedStep);

        Assert.False(button.ActiveSelf);
        // Z and W hold width and height, so the tap lands on the centre of where the button was;
        // false means nothing took it.
        var r = press.CanvasRect;
        Assert.False(canvas.Tap(new(r.X + r.Z / 2f, r.Y + r.W / 2f)));
        // The put-away camera also refuses a call that reaches its handler another way.
        camera.photo_fun();
        engine.Step(GameClock.FixedStep);
        Assert.False(photos.Waiting);
        Assert.Equal(0, camera.shutter!.PlayCount);
    }
}

/// <summary>The banner shown for good by the ad manager stays out of the photo.</summary>
[Collection(KitState.Name)]
public sealed class PhotoButtonBannerTests
{
    private sealed class BlankGrabber : IFrameGrabber
    {
        public FramePixels Grab() => new(16, 9, new byte[16 * 9 * 4]);
    }

    [Fact]
    public void TheBanner_LeavesThePictureWithTheButton_AndComesBackAfterTheShot()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tinyoven-photobanner-" + Guid.NewGuid().ToString("N"));
        Button press = null!;
        // The photo object carries both the button and its handler, and joins the start scene so
        // that it lives beside the ad manager.
        var w = new AdManagerWorld(extraInStart: (e, r) =>
        {
            var photo = e.CreateStaged("Photo");
            press = CanvasTaps.OnClick(photo, photo.AddComponent<PhotoButton>(), nameof(PhotoButton.photo_fun));
            r.Roots.Add(photo);
        });
        // The photo service is added before Boot, so it is already there when the scene loads.
        var photos = w.Engine.AddSystem(new PhotoService(folder) { Grabber = new BlankGrabber() });
        w.Boot();
        // The banner needs time to load, and without this wait its absence after the press would
        // prove nothing.
        w.Until(() => w.Ads.IsBannerOnScreen("b"));

        new CanvasTaps(w.Engine).Click(press);
        Assert.False(w.Ads.IsBannerOnScreen("b"));
        photos.Develop(w.Engine);
        w.Frame();
        Assert.True(w.Ads.IsBannerOnScreen("b"));
        Directory.Delete(folder, recursive: true);
    }
}
