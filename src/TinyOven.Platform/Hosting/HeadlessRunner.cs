using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;
using TinyOven.Platform.Time;

namespace TinyOven.Platform.Hosting;

/// <summary>
/// Runs an engine without a window at the fixed 60 Hz step, as fast as the machine allows: for a number of
/// seconds of game time (counted in frames, so a paused clock cannot keep it going), until a script has
/// played to its end or failed, or until the game asks to quit.
/// </summary>
public static class HeadlessRunner
{
    public const int ExitOk = 0;
    public const int ExitBadScript = 2;
    public const int ExitFailedExpectation = 3;

    /// <summary>The run ended (time ran out, the game quit, the window closed) before the script's last line was done.</summary>
    public const int ExitScriptUnfinished = 5;

    /// <param name="seconds">Game seconds to run; null runs until the script is done or the game quits.</param>
    /// <param name="script">Played from the first frame; null runs the game alone.</param>
    /// <returns>0; 3 when a line of the script failed; 5 when the run ended before the script finished.</returns>
    public static int Run(Engine engine, double? seconds, ScriptPlayer? script, TextWriter err)
    {
        long frames = seconds is { } s ? (long)Math.Round(Math.Max(0, s) / GameClock.FixedStep) : long.MaxValue;
        if (script != null && !engine.Systems.Contains(script))
        {
            script.AttachTo(engine);
        }
        for (long f = 0; f < frames && !engine.QuitRequested; f++)
        {
            engine.Step(GameClock.FixedStep);
            if (script is { Done: true })
            {
                break;
            }
        }
        return Verdict(script, engine.QuitRequested, $"{seconds:0.###} s of game time ran out", err);
    }

    /// <summary>
    /// What a run with a script comes to once it has ended: 3 with the failed line, 5 with the line it was
    /// still waiting on, else 0. The window's runs end here too, so a step that stalls fails in both.
    /// </summary>
    /// <param name="gameQuit">The game asked to quit: a script whose last line gave its input (the exit tap) is done.</param>
    /// <param name="ended">Why the run ended when the game did not quit ("60 s of game time ran out").</param>
    public static int Verdict(ScriptPlayer? script, bool gameQuit, string ended, TextWriter err)
    {
        if (script is null || script.Finished)
        {
            return ExitOk;
        }
        if (script.Failed)
        {
            err.WriteLine(script.Failure);
            return ExitFailedExpectation;
        }
        if (gameQuit && script.LastInputGiven)
        {
            return ExitOk;
        }
        err.WriteLine(script.Unfinished(gameQuit ? "the game quit" : ended));
        return ExitScriptUnfinished;
    }

    /// <summary>Like <see cref="Run"/>, reading the script file first: 2 with every fault listed when it does not parse.</summary>
    public static int RunFile(Engine engine, double? seconds, string? scriptPath, TextWriter err)
    {
        ScriptPlayer? script = null;
        if (scriptPath != null)
        {
            script = ScriptPlayer.Load(scriptPath, out var errors);
            if (script is null)
            {
                foreach (var e in errors)
                {
                    err.WriteLine(e);
                }
                return ExitBadScript;
            }
        }
        return Run(engine, seconds, script, err);
    }
}
