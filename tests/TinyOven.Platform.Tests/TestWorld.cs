using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Platform.Tests;

/// <summary>
/// An engine on a hand-stepped 60 Hz clock with logs kept in memory and no systems, for a test of one
/// system on its own; a world that plays the game's frame takes its systems from EngineSetup.
/// </summary>
public sealed class TestWorld
{
    public TestWorld()
    {
        Engine = new Engine(new EngineOptions
        {
            Clock = new GameClock(),
            GameLog = Log.Silent(),
            EngineLog = Log.Silent(),
        });
        Engine.Scenes.AddSource(Scenes);
    }

    public Engine Engine { get; }

    public CodeSceneSource Scenes { get; } = new();

    public IReadOnlyList<string> GameLines => Engine.GameLog.Memory.Lines;

    public IReadOnlyList<string> EngineLines => Engine.EngineLog.Memory.Lines;

    public void Frame() => Engine.Step(GameClock.FixedStep);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>Steps whole frames until at least that much game time has passed.</summary>
    public void Seconds(double seconds)
    {
        double end = Engine.Clock.Time + seconds - 1e-6;
        while (Engine.Clock.Time < end)
        {
            Frame();
        }
    }
}
