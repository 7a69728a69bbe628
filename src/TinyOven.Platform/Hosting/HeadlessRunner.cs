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

    /// <param name="seconds">Game seconds to run; null runs until the script is done or the game quits.</param>
    /// <param name="script">Played from the first frame; null runs the game alone.</param>
    /// <returns>0, or 3 when a line of the script failed or the time ran out before it finished.</returns>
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
            if (script is { Failed: true })
            {
                err.WriteLine(script.Failure);
                return ExitFailedExpectation;
            }
            if (script is { Finished: true })
            {
                return ExitOk;
            }
        }
        if (script is { Done: false })
        {
            if (engine.QuitRequested)
            {
                // Quitting is how a game ends; a script whose last tap quits it has done its work.
                if (!script.OnLastLine)
                {
                    err.WriteLine($"{script.FileName}:{script.CurrentLine}: the game quit before the script finished");
                }
                return ExitOk;
            }
            err.WriteLine($"{script.FileName}:{script.CurrentLine}: {seconds:0.###} s of game time ran out before the script finished");
            return ExitFailedExpectation;
        }
        return ExitOk;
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
