using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Effects;

/// <summary>
/// A particle emitter whose parameters come from a preset (by id, content/particles/*.yaml). Play
/// restarts emission from the start; Stop ends emission and lets live particles finish; disabling the
/// effect clears it at once. Particles live in world space: moving the emitter does not drag them along.
/// </summary>
public class ParticleEffect : Component
{
    /// <summary>What the particles look like and how they move (an id of content/particles).</summary>
    public string preset = "";
    /// <summary>Start emitting as soon as the object is first active.</summary>
    public bool playOnAwake;
    /// <summary>The sorting layer the particles draw in.</summary>
    public string sortingLayerName = "Default";
    /// <summary>Draw order inside the sorting layer; higher draws in front.</summary>
    public int sortingOrder;

    /// <summary>0: derived from the object's path, so a run looks the same every time.</summary>
    public int seed;

    internal ParticlePool? pool;
    internal bool tracked;

    /// <summary>True while emitting or while any particle lives.</summary>
    public bool IsPlaying { get; internal set; }

    public bool IsEmitting { get; internal set; }

    public int PlayCount { get; private set; }

    /// <summary>Particles alive now.</summary>
    public int LiveCount => pool?.Count ?? 0;

    public void Play()
    {
        IsPlaying = true;
        IsEmitting = true;
        PlayCount++;
        if (Owner != null)
        {
            Engine.GetSystem<ParticleSystem>()?.Restart(this);
        }
    }

    public void Stop()
    {
        IsEmitting = false;
        if (pool is null || pool.Count == 0)
        {
            IsPlaying = false;
        }
    }

    protected internal override void Awake()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        IsEmitting = false;
        IsPlaying = false;
        pool?.Clear();
    }
}
