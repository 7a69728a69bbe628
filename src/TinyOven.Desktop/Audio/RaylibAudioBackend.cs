using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Runtime;

namespace TinyOven.Desktop.Audio;

/// <summary>Placeholder until the synthesiser lands: no sound device is opened.</summary>
public sealed class RaylibAudioBackend : IDisposable
{
    public static RaylibAudioBackend? TryOpen(Engine engine, string contentRoot, Log log)
    {
        _ = engine;
        _ = contentRoot;
        _ = log;
        return null;
    }

    public void Dispose()
    {
    }
}
