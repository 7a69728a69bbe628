namespace TinyOven.Platform.Animation;

/// <summary>
/// Animators that share a <see cref="Animator.turn"/> name play one at a time, in the order they were
/// started: one started while another of its line is still playing its state waits, at its first frame,
/// until that one has finished, been switched off or gone. So a child may hand the bowl the next
/// ingredient at once, and its pour starts when the one before it is over, never beside it.
/// A state that loops never finishes, so it holds its line for as long as it plays.
/// </summary>
internal sealed class AnimationTurns
{
    private readonly Dictionary<string, Line> lines = new(StringComparer.Ordinal);

    public enum Answer
    {
        Play,

        /// <summary>Its turn has come after waiting: the state starts now.</summary>
        Begin,
        Wait,
    }

    public Answer Ask(Animator a)
    {
        if (!lines.TryGetValue(a.turn, out var line))
        {
            line = new Line();
            lines.Add(a.turn, line);
        }
        if (ReferenceEquals(line.Holder, a))
        {
            return Answer.Play;
        }
        if (line.Holder is { } holder && Playing(holder))
        {
            Join(line, a);
            return Answer.Wait;
        }
        line.Holder = null;
        while (line.Waiting.Count > 0 && !Live(line.Waiting[0]))
        {
            line.Waiting.RemoveAt(0);
        }
        if (line.Waiting.Count > 0 && !ReferenceEquals(line.Waiting[0], a))
        {
            Join(line, a);
            return Answer.Wait;
        }
        bool waited = line.Waiting.Count > 0;
        if (waited)
        {
            line.Waiting.RemoveAt(0);
        }
        line.Holder = a;
        return waited ? Answer.Begin : Answer.Play;
    }

    /// <summary>A state entered anew takes its place in the line again.</summary>
    public void Restarted(Animator a)
    {
        if (a.turn.Length == 0 || !lines.TryGetValue(a.turn, out var line))
        {
            return;
        }
        if (ReferenceEquals(line.Holder, a))
        {
            line.Holder = null;
        }
        line.Waiting.Remove(a);
    }

    public void Forget(Animator a) => Restarted(a);

    private static void Join(Line line, Animator a)
    {
        if (!line.Waiting.Contains(a))
        {
            line.Waiting.Add(a);
        }
    }

    private static bool Live(Animator a) => !a.IsDestroyed && a.IsActiveAndEnabled;

    private static bool Playing(Animator a) => Live(a) && a.Playback is { Clip: not null, Finished: false };

    private sealed class Line
    {
        public Animator? Holder;
        public readonly List<Animator> Waiting = [];
    }
}
