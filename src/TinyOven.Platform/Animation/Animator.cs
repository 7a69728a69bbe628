using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Animation;

/// <summary>
/// Plays the states of an animation controller (by id). Each state is a clip of key frames and events
/// that call methods by name on the components of this object. A disabled animator does not advance.
/// </summary>
public class Animator : Component
{
    public string controller = "";

    /// <summary>The state playing now; empty before the controller is known.</summary>
    public string CurrentState { get; internal set; } = "";

    /// <summary>Seconds into the current state.</summary>
    public float StateTime { get; internal set; }

    /// <summary>Back to the default state, from its start.</summary>
    public void Rebind()
    {
        CurrentState = Engine.GetSystem<AnimationSystem>()?.DefaultState(this) ?? "";
        StateTime = 0f;
        RebindCount++;
    }

    /// <summary>Switches to the named state from its start.</summary>
    public void Play(string state)
    {
        CurrentState = state;
        StateTime = 0f;
        Engine.GetSystem<AnimationSystem>()?.Played(this, state);
    }

    public int RebindCount { get; private set; }
}
