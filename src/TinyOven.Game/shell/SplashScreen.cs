using TinyOven.Platform.Scenes;

/// <summary>
/// The splash screen: two seconds after its first frame it moves on by itself, unless this instance is
/// marked as not being in the splash. (Kept apart from <see cref="Splash"/>, whose name differs only in case.)
/// </summary>
// The scene files bind the designers' own lower-case class name.
#pragma warning disable CS8981
public class splash : Component
#pragma warning restore CS8981
{
    /// <summary>Scene loaded by nxt_scene.</summary>
    public string? scene_name;
    /// <summary>True: this instance does not move on by itself.</summary>
    public bool NotInSplash;

    protected override void Start()
    {
        if (!NotInSplash)
        {
            Invoke(nameof(nxt_scene), 2f);
        }
    }

    private void nxt_scene() => Engine.Scenes.Load(scene_name ?? "");
}
