using System.Globalization;
using TinyOven.Bench;

// bare-frame: open, present one frame, close. bare-idle [SECONDS]: empty frames at 60 fps.
switch (args.FirstOrDefault())
{
    case "bare-frame":
        BareWindow.FirstFrame();
        return 0;
    case "bare-idle":
        BareWindow.Idle(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10);
        return 0;
    default:
        Console.Error.WriteLine("usage: TinyOven.BareWindow bare-frame | bare-idle [SECONDS]");
        return 1;
}
