using TinyOven.Platform.Scenes;

/// <summary>
/// The calm scene of the play-time reminder: nothing to play with, and only a grown-up who answers the
/// gate ends it (<see cref="wake"/>), which goes on to where the game was going when the break came.
/// </summary>
public class BreakTime : Component
{
    /// <summary>Where to go when the break was opened some other way (a scene started on its own).</summary>
    public string fallback = "MainMenu";

    public void wake()
    {
        if (Engine.GetSystem<BreakReminder>() is { } reminder)
        {
            reminder.EndBreak(fallback);
        }
        else
        {
            Engine.Scenes.Load(fallback);
        }
    }
}
