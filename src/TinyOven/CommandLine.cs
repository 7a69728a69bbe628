/*
 * Turns the program's arguments into one object of typed options. Parse walks the arguments once,
 * from left to right, stores each option as it meets it, and checks at the end for options that
 * clash. The first bad argument ends the walk, with a message in error and the object holding just
 * what was read so far, so a caller must look at error before using the result. Names and paths
 * are kept as typed; whether they exist is not looked at here.
 */
using System.Globalization;

namespace TinyOven;

/// <summary>The app's options; see the README for what each one does.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Null when --scene was not given, which by the usage text means the first scene.
    /// </summary>
    public string? Scene { get; private set; }

    /// <summary>The cake a dessert step started with --scene has been made with (0 to 4).</summary>
    public int Cake { get; private set; } = DessertDefaults.Cake;

    /// <summary>
    /// Parse reports an error when this is combined with Edit, RealKeys or Screenshot.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>
    /// Null when no limit was given. Zero is a valid value of its own, so test for null and not for
    /// 0.
    /// </summary>
    public double? Seconds { get; private set; }

    /// <summary>Scan mode: the focus steps on by itself every so many seconds (0.5 to 5), and one switch chooses.</summary>
    public float? Scan { get; private set; }

    /// <summary>The play-time reminder after this many seconds, whatever the parents' corner says (for trying it out).</summary>
    public double? BreakAfter { get; private set; }

    public string? Script { get; private set; }

    public string? Screenshot { get; private set; }

    public string? Settings { get; private set; }

    /// <summary>
    /// With null, ContentRoot.Find searches its own list of places; a folder given here is used or
    /// refused, with no fallback to that search.
    /// </summary>
    public string? Content { get; private set; }

    public string? Pictures { get; private set; }

    public bool Validate { get; private set; }

    /// <summary>--components: print the reference of every component and the content's ids (docs/components.md).</summary>
    public bool Components { get; private set; }

    /// <summary>
    /// Also set by --edit, so it can be true without --watch among the arguments.
    /// </summary>
    public bool Watch { get; private set; }

    /// <summary>The script's key lines go out as real X key presses (xdotool) that the window reads back.</summary>
    public bool RealKeys { get; private set; }

    /// <summary>--edit: arrange the scene with the mouse, each move written into its file (live reload comes with it).</summary>
    public bool Edit { get; private set; }
    /// <summary>--log: print the game's and the engine's lines in a window run too (headless and scripted runs always do).</summary>
    public bool Log { get; private set; }

    /// <summary>--screens-plan: print the pictures that show every scene (for content/scripts/screens.sh).</summary>
    public bool ScreensPlan { get; private set; }

    /// <summary>--contact-sheet DIR: join the pictures of the plan found in DIR into DIR/contact_sheet.png.</summary>
    public string? ContactSheet { get; private set; }

    /// <summary>The scenes named after --screens-plan or --contact-sheet DIR (all when none).</summary>
    public List<string> ShotScenes { get; } = [];

    /// <summary>
    /// Stays empty when --validate is given alone, which stands for every content file.
    /// </summary>
    public List<string> ValidateFiles { get; } = [];

    /// <summary>
    /// Setting it does not end the parsing, so an unknown option after --help still gives an error.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>
    /// The ranges in this text are typed by hand, while the --cake error works out its upper limit
    /// from DessertDefaults.PerCake, so a change to that table needs a change here too. Each line
    /// must be indented at least as far as the closing quotes, or the raw string does not compile.
    /// </summary>
    public const string Usage = """
        usage: TinyOven [options]
          (no options)          open the window at the first scene
          --scene NAME          start at that scene
          --cake N              a dessert step started with --scene shows cake N (0 to 4; default 0)
          --headless            no window; fixed 60 Hz steps as fast as the machine allows
          --seconds S           stop after S seconds of game time
          --script FILE         play scripted input (taps, drags, keys, waits, expectations; a .chain: its scripts in turn)
          --screenshot FILE     with a window, save the last frame as PNG before exiting
          --settings FILE       the settings store to use
          --content DIR         the content folder (default: found next to the app or above the working folder)
          --real-keys           with a window and --script: the script's key lines are sent as real X key presses (xdotool)
          --scan S              play with one switch: the focus steps on every S seconds (0.5 to 5), Space or Enter chooses
          --break-after S       the play-time reminder after S seconds of play (instead of the parents' corner's choice)
          --pictures DIR        where photos of the finished dish go (default: $XDG_PICTURES_DIR/Tiny Oven, else ~/Pictures/Tiny Oven)
          --watch               reload the scene when a file under the content folder is saved
          --edit                with --watch: pick and drag things in the window, each move written into its file
                                (arrows nudge, Shift 10, Ctrl snaps, Ctrl+Z undoes, F2 plays and edits again)
          --log                 print the log lines in a window run too (they always go to the log file)
          --screens-plan [SCENE...]        list the pictures that show every scene (content/scripts/screens.sh)
          --contact-sheet DIR [SCENE...]   join those pictures found in DIR into DIR/contact_sheet.png
          --validate [FILE...]  check every content file (or those named) and exit non-zero on faults
          --components          print every component a scene can use, its fields, and the content's ids (docs/components.md)
          --help                this text
        exit codes: 0 done; 1 validation faults, a bad command line or settings file; 2 no display or a
        script that does not parse; 3 a failed script expectation; 4 the screenshot could not be saved;
        5 the run ended (time up, the game quit, the window closed) before the script finished
        """;

    /// <summary>Parses the arguments; a mistake gives a message for the user instead of an exception.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        // The index is shared: Value and the inner loops move it onto the last argument they take,
        // so the i++ here lands on the next option.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the option. When there is none, or it starts with two
            // dashes, the index stays put and the result is null: "--scene --headless" is reported
            // as a scene without a value instead of starting a scene called "--headless". A single
            // dash does not count as an option here, so "-1" comes through and is left to the
            // range checks.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }
                // An empty value ("--settings ''" from a script with an unset variable) is a missing one.
                return args[++i].Length == 0 ? null : args[i];
            }
            // Names must match exactly, case included. A repeated option replaces its earlier
            // value ("--cake 1 --cake 3" ends as 3), while the lists of scenes and files go on
            // growing.
            switch (a)
            {
                case "--headless": cl.Headless = true; break;
                case "--watch": cl.Watch = true; break;
                case "--real-keys": cl.RealKeys = true; break;
                case "--edit": cl.Edit = cl.Watch = true; break;
                case "--log": cl.Log = true; break;
                case "--components": cl.Components = true; break;
                case "--screens-plan":
                    cl.ScreensPlan = true;
                    // Takes names up to the next argument with two dashes, or none at all. With
                    // "--screens-plan kitchen oven --log" it adds two names and stops on "oven",
                    // so --log is read as the next option.
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        cl.ShotScenes.Add(args[++i]);
                    }
                    break;
                case "--contact-sheet":
                    // The first argument is the folder and only those after it are scenes, so the
                    // folder cannot be left out when scenes are named.
                    cl.ContactSheet = Value();
                    if (cl.ContactSheet is null)
                    {
                        error = "--contact-sheet needs the folder of the pictures";
                        return cl;
                    }
                    // These go into the same list that --screens-plan fills; giving both options
                    // joins their names.
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        cl.ShotScenes.Add(args[++i]);
                    }
                    break;
                case "--help" or "-h": cl.Help = true; break;
                case "--validate":
                    cl.Validate = true;
                    // Only two dashes end the list, so "-h" after --validate is taken as a file
                    // name.
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        cl.ValidateFiles.Add(args[++i]);
                    }
                    break;
                case "--scene" or "--script" or "--screenshot" or "--settings" or "--content" or "--pictures":
                    var v = Value();
                    if (v is null)
                    {
                        error = $"{a} needs a value";
                        return cl;
                    }
                    switch (a)
                    {
                        case "--scene": cl.Scene = v; break;
                        case "--script": cl.Script = v; break;
                        case "--screenshot": cl.Screenshot = v; break;
                        case "--settings": cl.Settings = v; break;
                        case "--pictures": cl.Pictures = v; break;
                        // Only --content can get here, as the outer case lets in no other name
                        // without a branch above. An option added to that case needs its own
                        // branch, or its value would overwrite Content.
                        default: cl.Content = v; break;
                    }
                    break;
                case "--cake":
                    var c = Value();
                    // NumberStyles.None allows digits only, with no sign or spaces, so "-1"
                    // already fails to parse and only the upper limit is left to check.
                    if (c is null || !int.TryParse(c, NumberStyles.None, CultureInfo.InvariantCulture, out int cake) || cake >= DessertDefaults.PerCake.Count)
                    {
                        error = $"--cake needs a cake number, 0 to {DessertDefaults.PerCake.Count - 1}";
                        return cl;
                    }
                    cl.Cake = cake;
                    break;
                case "--seconds":
                    var s = Value();
                    // The invariant culture reads "1.5" alike on every machine, whatever its
                    // decimal sign. NaN is not below 0 and would pass that test, so IsFinite is
                    // what refuses it, along with infinity.
                    if (s is null || !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double secs) || secs < 0 || !double.IsFinite(secs))
                    {
                        error = "--seconds needs a number of seconds, 0 or more";
                        return cl;
                    }
                    cl.Seconds = secs;
                    break;
                case "--scan":
                    var sc = Value();
                    // Both ends are allowed: 0.5 and 5 are taken, 0.4 and 5.1 are refused.
                    if (sc is null || !float.TryParse(sc, NumberStyles.Float, CultureInfo.InvariantCulture, out float scan) || scan < 0.5f || scan > 5f)
                    {
                        error = "--scan needs a number of seconds, 0.5 to 5";
                        return cl;
                    }
                    cl.Scan = scan;
                    break;
                case "--break-after":
                    var b = Value();
                    // Unlike --seconds, zero is refused here. IsFinite again stops NaN and
                    // infinity, which the comparison lets through.
                    if (b is null || !double.TryParse(b, NumberStyles.Float, CultureInfo.InvariantCulture, out double after) || after <= 0 || !double.IsFinite(after))
                    {
                        error = "--break-after needs a number of seconds, more than 0";
                        return cl;
                    }
                    cl.BreakAfter = after;
                    break;
                // A bare word that no option has taken ends up here too: "TinyOven kitchen" gives
                // an unknown option 'kitchen'.
                default:
                    error = $"unknown option '{a}'";
                    return cl;
            }
        }
        // Clashes are checked after the loop because the options may come in any order. These
        // checks do not return, so a later one replaces the message of an earlier one: "--edit
        // --headless --screenshot a.png" tells only of the screenshot.
        if (cl.Edit && cl.Headless)
        {
            error = "--edit needs a window to edit in; leave out --headless";
        }
        if (cl.RealKeys && (cl.Headless || cl.Script is null))
        {
            error = "--real-keys needs a window and a --script whose key lines it sends";
        }
        if (cl.Screenshot != null && cl.Headless)
        {
            error = "--screenshot needs a window; leave out --headless (use xvfb-run where there is no display)";
        }
        return cl;
    }
}
