/*
 * Turns the executable's arguments into a CommandLine whose values only Parse can set. Parse reads
 * the arguments from left to right and stops at the first mistake, returning null and a message,
 * so callers must check for null before using the result. ParseSize does the work for --window and
 * can be called on its own. Options such as --help and --version are merely recorded here; acting
 * on them is up to the caller.
 */
using System.Globalization;
using Harrowmeade.Game;

namespace Harrowmeade;

/// <summary>The options of the game's executable.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null means that no seed was asked for, which keeps --seed 0 distinct from leaving the option
    /// out.
    /// </summary>
    public int? Seed { get; private set; }
    /// <summary>
    /// Defaults to 0, so an explicit --scene 0 looks the same as no option.
    /// </summary>
    public int Scene { get; private set; }
    public bool Play { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>
    /// Game time to run, from 0 to MaxSeconds; null when no limit was given.
    /// </summary>
    public double? Seconds { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Stats { get; private set; }
    public bool ShowFps { get; private set; }
    public string? Open { get; private set; }
    public bool Help { get; private set; }
    public string? Replay { get; private set; }
    public bool Version { get; private set; }

    /// <summary>--write-icons: the folder to write the icon's PNGs into (for packaging), instead of a run.</summary>
    public string? WriteIcons { get; private set; }

    /// <summary>The window's inner size asked for with --window; null keeps the remembered one.</summary>
    public (int Width, int Height)? Window { get; private set; }

    /// <summary>--fullscreen: start covering the screen (the window size stays for when full screen is left).</summary>
    public bool FullScreen { get; private set; }


    /// <summary>The longest run the clock and the step counters can count exactly (about 115 days of game time).</summary>
    public const double MaxSeconds = 1e7;

    /// <summary>
    /// The limits are written out by hand here and again in Parse's error messages, so changing
    /// MaxSeconds or the window bounds means changing those texts too. The same goes for the names
    /// listed under --open, which Parse checks against GameEntry.MenuWindows.
    /// </summary>
    public const string Usage = """
        usage: Harrowmeade [options]
          (no option)        open the game window on the menu
          --headless         run without a window or sound device; prints a summary line at the end
          --data-dir DIR     folder for the save file and the log (default: the user's local app data/Harrowmeade)
          --seed N           seed the shared random generator (reproducible runs)
          --scene N          start at scene N (0 menu, 1 game)
          --play             start a match the way the menu's start button does
          --autoplay         let the computer steer the player's army too
          --seconds S        stop after S seconds of game time (0 to 10000000)
          --screenshot FILE  save the last frame as PNG when the run ends (window only); a missing folder is made
          --stats FILE       write the match's timeline as CSV when the match (or the run) ends
          --fps              show the frame-rate readout
          --open WINDOW      open a menu window at start: shop, sandbox, settings, tutorial, records or review
          --replay FILE      play a replay back (headless: the summary line ends with replay=match or replay=desync step=N)
          --window WxH       open a window of W by H pixels (at least 480x270), e.g. --window 800x600
          --fullscreen       start in full screen
          --version          print the game's version
          --write-icons DIR  write the game's icon as PNGs, 16 to 256 pixels, into DIR (for packaging)
          --help, -h         show this text
        """;

    /// <summary>Null with an error message for a bad command line.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        // Each option writes its own property, so order doesn't matter, and a repeated option with
        // a value keeps the last one: --seed 1 --seed 2 gives 2.
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the value of the current option and moves the loop's own index past it, so
            // that the value isn't read as an option next. At the end of the arguments it returns
            // null, which each caller turns into its own error. The value isn't inspected, so
            // --seed -5 works despite the dash.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--play": c.Play = true; break;
                case "--autoplay": c.Autoplay = true; break;
                case "--fps": c.ShowFps = true; break;
                case "--help" or "-h": c.Help = true; break;
                case "--version": c.Version = true; break;
                case "--fullscreen": c.FullScreen = true; break;
                case "--window":
                    // A missing value reaches ParseSize as null and comes back as null, so it
                    // shares the error of a malformed size.
                    if (ParseSize(Next()) is not { } size)
                    {
                        error = "--window needs a size WxH from 480x270 to 16384x16384, e.g. 800x600";
                        return null;
                    }
                    c.Window = size;
                    break;
                case "--data-dir":
                    c.DataDir = Next();
                    // Catches both a missing value and a blank one, such as an empty pair of
                    // quotes in a script.
                    if (string.IsNullOrWhiteSpace(c.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--open":
                    c.Open = Next();
                    // The null test comes first so that a missing value never reaches the lookup.
                    // The message is built from the same keys, so it follows the table by itself.
                    if (c.Open is null || !GameEntry.MenuWindows.ContainsKey(c.Open))
                    {
                        error = "--open needs one of: " + string.Join(", ", GameEntry.MenuWindows.Keys);
                        return null;
                    }
                    break;
                case "--write-icons":
                    c.WriteIcons = Next();
                    if (string.IsNullOrWhiteSpace(c.WriteIcons)) { error = "--write-icons needs a folder"; return null; }
                    break;
                case "--screenshot":
                    c.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(c.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--replay":
                    c.Replay = Next();
                    if (string.IsNullOrWhiteSpace(c.Replay)) { error = "--replay needs a file name"; return null; }
                    break;
                case "--stats":
                    c.Stats = Next();
                    if (string.IsNullOrWhiteSpace(c.Stats)) { error = "--stats needs a file name"; return null; }
                    break;
                case "--seed":
                    // TryParse returns false for null, which covers a missing value as well. The
                    // invariant culture makes a command line mean the same under any regional
                    // settings.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs an integer"; return null; }
                    c.Seed = seed;
                    break;
                case "--scene":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int scene) || scene < 0 || scene > 1) { error = "--scene needs 0 or 1"; return null; }
                    c.Scene = scene;
                    break;
                case "--seconds":
                    // The range is tested as a negated "inside" because NaN parses as a number but
                    // fails both comparisons; asking for s < 0 or s > MaxSeconds would let it
                    // through. The style also accepts forms like 1e3 and 0.5.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s >= 0 && s <= MaxSeconds)) { error = "--seconds needs a number of seconds from 0 to 10000000"; return null; }
                    c.Seconds = s;
                    break;
                default:
                    // Names must match exactly, including case, and values must be separate
                    // arguments, so both --FPS and --seed=5 end here.
                    error = "unknown option: " + a;
                    return null;
            }
        }
        return c;
    }

    /// <summary>"800x600" (or "800X600") within the window's bounds; null for anything else.</summary>
    public static (int Width, int Height)? ParseSize(string? text)
    {
        if (text is null) return null;
        int x = text.IndexOfAny(['x', 'X']);
        // Rejects text without a separator (-1) and text that starts with it, such as x600 (0).
        if (x <= 0) return null;
        var inv = CultureInfo.InvariantCulture;
        // NumberStyles.None allows digits only, so signs and spaces are refused. The split is at
        // the first x, so 800x600x2 leaves 600x2 for the height and fails there, as does the empty
        // height of 800x.
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, inv, out int w)) return null;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, inv, out int h)) return null;
        // The bounds themselves are allowed on both sides, and both dimensions share one upper
        // limit.
        if (w < WindowPlacement.MinWidth || h < WindowPlacement.MinHeight || w > WindowPlacement.MaxSide || h > WindowPlacement.MaxSide) return null;
        return (w, h);
    }
}
