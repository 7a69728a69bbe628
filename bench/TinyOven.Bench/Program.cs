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
                DrawListBench.Run(args.Length > 1 ? args.Skip(1).Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray() : [10_000, 50_000]);
                return 0;
            case "sprites":
                WindowBench.Sprites(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5000,
                    args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 48f);
                return 0;
            case "startup":
                WindowBench.Startup();
                return 0;
            case "startup-child":
                WindowBench.StartupChild(args[1]);
                return 0;
            case "frame-alloc":
                WindowBench.FrameAlloc();
                return 0;
            case "scene-drag":
                SceneDragBench.Run(args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : "Scene1", args.Contains("--window"));
                return 0;
            case "bare-frame":
                BareWindow.FirstFrame();
                return 0;
            case "bare-idle":
                BareWindow.Idle(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10);
                return 0;
            case "load":
                LoadBench.Run();
                return 0;
            default:
                Console.Error.WriteLine("usage: dotnet run --project bench/TinyOven.Bench -c Release -- <mode>");
                Console.Error.WriteLine("modes: frame, contacts, tweens, drawlist, load; with a display (xvfb-run -a): sprites [COUNT] [PX], startup, frame-alloc; scene-drag [SCENE] [--window]");
                return 2;
        }
    }
}
