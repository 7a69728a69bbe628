using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Animation;

/// <summary>
/// Plays the states of an animation controller (by id). Each state is a clip of key frames and events
/// that call methods by name on the components of this object. A disabled animator does not advance.
/// </summary>
public class Animator : Component
{
    /// <summary>The animation controller whose states this animator plays (an id of content/animations).</summary>
    public string controller = "";

    /// <summary>
    /// Animators with the same non-empty name play one at a time, in the order they were started (a pour
    /// that waits for the one before it); empty plays at once.
    /// </summary>
    public string turn = "";

    /// <summary>The state playing now; empty before the controller is known.</summary>
    public string CurrentState { get; internal set; } = "";

    /// <summary>Seconds into the current state.</summary>
    public float StateTime { get; internal set; }

    public int RebindCount { get; private set; }

    internal AnimatorPlayback Playback { get; } = new();

    /// <summary>Back to the default state, from its start.</summary>
    public void Rebind()
    {
        RebindCount++;
        if (Engine.GetSystem<AnimationSystem>() is { } system)
        {
            system.Rebind(this);
            return;
        }
        CurrentState = "";
        StateTime = 0f;
    }

    /// <summary>Switches to the named state from its start; an unknown state is logged and the current one goes on.</summary>
    public void Play(string state)
    {
        if (Engine.GetSystem<AnimationSystem>() is { } system)
        {
            system.Play(this, state);
            return;
        }
        CurrentState = state;
        StateTime = 0f;
    }

    // Awake runs once the object is first active, enabled or not, so a disabled animator is known and
    // starts where it should when something enables it.
    protected internal override void Awake() => Engine.GetSystem<AnimationSystem>()?.Register(this);
}
