using System.Collections;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Photos;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

/// <summary>
/// The camera button beside a finished dish. A press puts the button, whatever else is listed and the ad
/// banner out of the picture, has the next drawn frame saved as a photo in the player's pictures folder,
/// then brings them back with a white flash and the shutter sound. The flash and sound come whether or not
/// the photo could be saved: a child cannot fix a full disk, and the save's own log line tells a grown-up
/// what happened.
/// </summary>
public class PhotoButton : Component
{
    private const float FlashSeconds = 0.45f;

    /// <summary>The first part of the photo's file name.</summary>
    public string photoName = "photo";

    /// <summary>Hidden while the frame is taken, shown again afterwards: the button itself, its hint.</summary>
    public List<SceneObject> listofhide = [];

    /// <summary>A full-screen white UI image that fades out after the shot.</summary>
    public Image? flash;

    /// <summary>Played when the photo is taken.</summary>
    public AudioSource? shutter;

    /// <summary>When set, the camera is put away for good as soon as this renderer stops showing.</summary>
    public SpriteRenderer? whileShown;

    /// <summary>A photo has been asked for and its flash has not finished.</summary>
    public bool Busy { get; private set; }

    protected override void Update()
    {
        if (whileShown is { Enabled: false } && !Busy)
        {
            KitLists.SetActive(listofhide, false);
            Enabled = false;
        }
    }

    public void photo_fun()
    {
        if (Busy || !IsActiveAndEnabled)
        {
            return;
        }
        var photos = Engine.GetSystem<PhotoService>();
        if (photos is null)
        {
            // A run without photos still answers the press the same way.
            Busy = true;
            Developed(null);
            return;
        }
        if (!photos.Request(this, photoName, Developed))
        {
            return;
        }
        Busy = true;
        KitLists.SetActive(listofhide, false);
        // The banner is not part of the dish: it leaves the picture with the button and comes back after.
        AdManager.Live?.HideBanner_AD();
    }

    private void Developed(string? path)
    {
        KitLists.SetActive(listofhide, true);
        AdManager.Live?.ShowBanner_AD();
        shutter?.Play();
        StartSequence(Flash());
    }

    private IEnumerator Flash()
    {
        if (flash != null)
        {
            flash.Owner.SetActive(true);
            float start = (float)Engine.Clock.Time;
            float t;
            while ((t = ((float)Engine.Clock.Time - start) / FlashSeconds) < 1f)
            {
                flash.color = new Colour(1f, 1f, 1f, 0.9f * (1f - t));
                yield return null;
            }
            flash.Owner.SetActive(false);
        }
        Busy = false;
    }
}
