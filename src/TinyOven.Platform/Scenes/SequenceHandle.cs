namespace TinyOven.Platform.Scenes;

/// <summary>A started timed sequence; stopping it twice, or after it ended, does nothing.</summary>
public readonly struct SequenceHandle
{
    private readonly SequenceScheduler.Entry? entry;
    private readonly int generation;

    internal SequenceHandle(SequenceScheduler.Entry entry)
    {
        this.entry = entry;
        generation = entry.Generation;
    }

    public bool IsRunning => entry is { } e && e.Generation == generation && !e.Finished;

    public void Stop()
    {
        if (IsRunning)
        {
            entry!.Finished = true;
        }
    }
}
