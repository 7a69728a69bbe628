namespace TinyOven;

/// <summary>Wires the platform, the game and the window together from the command line.</summary>
public static class App
{
    public static int Run(string[] args)
    {
        _ = args;
        return 0;
    }
}
