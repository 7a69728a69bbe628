namespace TinyOven.Platform.Scenes;

/// <summary>
/// The grown-ups' play-time reminder. Play time is counted from the frames' real time (kept across scene
/// loads, never across launches, and not while the break itself is on screen); once it reaches the
/// chosen length, the next scene change, which is the end of whatever step the child is in, goes to the
/// break scene instead, and what it would have loaded is kept for when a grown-up ends the break. A
/// child is never taken out of the middle of a step.
/// </summary>
public sealed class BreakReminder : IFrameSystem
{
    /// <summary>The calm scene shown at a break.</summary>
    public const string BreakScene = "Break";

    // Scenes a break never interrupts: the way in (the consent must be answered first) and the break itself.
    private static readonly HashSet<string> NeverFrom = new(StringComparer.Ordinal) { "Splash", "Loading", BreakScene };

    private readonly Engine engine;
    private double lastRealTime = double.NaN;

    public BreakReminder(Engine engine)
    {
        this.engine = engine;
        engine.Scenes.Redirect = Redirect;
    }

    /// <summary>Seconds of play before a break; 0 for no reminder.</summary>
    public double BreakAfterSeconds { get; set; }

    /// <summary>A length in seconds that holds whatever the grown-ups chose (a try-out from the command line); null for theirs.</summary>
    public double? FixedSeconds { get; set; }

    public double PlayedSeconds { get; private set; }

    public bool Due => BreakAfterSeconds > 0 && PlayedSeconds >= BreakAfterSeconds;

    /// <summary>Where the game goes when the break ends: the scene the break stood in front of.</summary>
    public string? ResumeScene { get; private set; }

    public void BeforeUpdate(Engine engine)
    {
        double now = engine.Clock.RealTime;
        double step = double.IsNaN(lastRealTime) ? 0 : now - lastRealTime;
        lastRealTime = now;
        // A machine that slept, or a window dragged for a while, is not play.
        step = Math.Clamp(step, 0, 1.0);
        if (engine.Scenes.Active.Name != BreakScene)
        {
            PlayedSeconds += step;
        }
    }

    private string Redirect(string target)
    {
        string from = engine.Scenes.Active.Name;
        if (!Due || NeverFrom.Contains(from) || target == BreakScene || !engine.Scenes.Exists(BreakScene))
        {
            return target;
        }
        ResumeScene = target;
        PlayedSeconds = 0;
        engine.EngineLog.Write($"break: time for a break, after '{from}' (then '{target}')");
        return BreakScene;
    }

    /// <summary>Ends the break (a grown-up answered the gate): the game goes on where it was going.</summary>
    public void EndBreak(string fallback)
    {
        string next = ResumeScene ?? fallback;
        ResumeScene = null;
        PlayedSeconds = 0;
        engine.Scenes.Load(next);
    }
}
