using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Scenes;

/// <summary>
/// An exception inside a component ends that one call; it is written to the engine log with the
/// component, its object and its scene named, and the game goes on.
/// </summary>
public sealed class FaultBarrier(Log engineLog)
{
    public int FaultCount { get; private set; }

    public void Report(Exception e, Component? component, string entryPoint)
    {
        FaultCount++;
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        string where = component is null
            ? entryPoint
            : $"{component.GetType().FullName}.{entryPoint} on '{component.Owner.Path}' in scene '{component.Owner.Scene?.Name ?? "(survivors)"}'";
        var frame = inner.StackTrace?.Split('\n', 2)[0].Trim() ?? "";
        engineLog.Write($"fault: {where}: {inner.GetType().Name}: {inner.Message} {frame}".TrimEnd());
    }

    public void Run(Component component, string entryPoint, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Report(e, component, entryPoint);
        }
    }
}
