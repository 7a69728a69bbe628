namespace TinyOven.Bench;

/// <summary>Benchmarks print figures; they never fail on a slow machine. Run one by name.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "frame":
                FrameBench.Run();
                return 0;
            case "contacts":
                ContactBench.Run();
                return 0;
            case "tweens":
                TweenBench.Run();
                return 0;
            case "drawlist":
                DrawListBench.Run();
                return 0;
            case "load":
                LoadBench.Run();
                return 0;
            default:
                Console.Error.WriteLine("usage: dotnet run --project bench/TinyOven.Bench -c Release -- <mode>");
                Console.Error.WriteLine("modes: frame, contacts, tweens, drawlist, load");
                return 2;
        }
    }
}
