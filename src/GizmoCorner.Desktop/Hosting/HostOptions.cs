using System.Globalization;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Desktop.Hosting;

/// <summary>What the desktop host was asked for on its command line. The game itself takes no options.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Overrides the platform's data folder (saves, preferences).</summary>
    public string? DataDir;
    /// <summary>Run this many frames, then quit in order. Null: run until the window closes.</summary>
    public int? Frames;
    /// <summary>Write the last frame drawn as a PNG here before quitting.</summary>
    public string? ScreenshotPath;
    public int Width = DefaultWidth;
    public int Height = DefaultHeight;
    /// <summary>The size came from the command line; otherwise the player's settings choose it.</summary>
    public bool SizeGiven;
    /// <summary>The first scene. Null: "Splash" when the game registered it, else the demo room.</summary>
    public string? Scene;
    /// <summary>A staged moment of a new game (see the game's Showcase); with a screenshot, taken once it is ready.</summary>
    public string? Stage;
    public bool ShowHelp;
    /// <summary>No vsync and no frame cap (the render benchmark measures the frame, not the wait).</summary>
    public bool Uncapped;
    /// <summary>How large the 3D view is drawn before it is scaled up to the window.</summary>
    public RenderScale RenderScale = RenderScale.Auto;
    /// <summary>--render-scale was given: it holds over the saved setting until the player picks another.</summary>
    public bool RenderScaleGiven;
    /// <summary>A shopkeeper plays by themselves with this seed, printing ledger lines (the kill campaign).</summary>
    public int? AutoPlaySeed;
    public bool ShowVersion;
    /// <summary>Write the game's icon as a PNG here and exit (the release build makes its desktop icon so).</summary>
    public string? WriteIconPath;
    /// <summary>Lines below this level stay out of the console and the log file (crash reports still get them).</summary>
    public LogLevel LogLevel = LogLevel.Info;
    /// <summary>
    /// Test hook, not for players and not in the usage text: the host throws after this many frames, so tests can
    /// follow the crash path end to end.
    /// </summary>
    public int? TestCrashAfterFrames;

    public const string Usage =
        "Usage: GizmoCorner.Desktop [options]\n" +
        "  --data-dir PATH     folder for saves and preferences\n" +
        "  --scene NAME        first scene (default: Splash if the game has it, else DemoRoom)\n" +
        "  --width W           window width in pixels (default 1280)\n" +
        "  --height H          window height in pixels (default 720)\n" +
        "  --frames N          run N frames, then quit\n" +
        "  --screenshot PATH   write the last frame as a PNG before quitting\n" +
        "  --stage NAME        start a new game staged for a picture: store, counter, counter-pay, store-window, big-order, stock-wait,\n" +
        "                      books, books-products, day-end, stock, shelf-note, settings, keys or\n" +
        "                      largest-store (every section, 30 full shelves, 12 customers);\n" +
        "                      with --screenshot, the picture is taken once the stage is ready\n" +
        "  --uncapped          no vsync and no frame-rate cap\n" +
        "  --render-scale S    3D view size: auto (default: full size while it keeps 60 fps), 50, 75 or 100 (%)\n" +
        "  --autoplay SEED     a seeded shopkeeper plays by themselves and prints a ledger (for kill tests)\n" +
        "  --log-level LEVEL   info (default), warning or error: what the console and the log file get\n" +
        "  --version           print the game's version\n" +
        "  --write-icon PATH   write the game's icon as a PNG and exit\n" +
        "  --help              show this text";

    /// <summary>Parses <c>--name value</c> and <c>--name=value</c>; throws <see cref="HostOptionsException"/> on anything it cannot use.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "-h" or "--help": o.ShowHelp = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--version": o.ShowVersion = true; break;
                case "--write-icon": o.WriteIconPath = Png(name, Value()); break;
                case "--log-level":
                    var level = Value();
                    if (!GameLog.TryParseLevel(level, out o.LogLevel))
                        throw new HostOptionsException($"Option '{name}' needs info, warning or error, not '{level}'.");
                    break;
                case "--test-crash-after-frames": o.TestCrashAfterFrames = Whole(name, Value(), 1, int.MaxValue); break;
                case "--data-dir": o.DataDir = Path.GetFullPath(Text(name, Value())); break;
                case "--screenshot": o.ScreenshotPath = Png(name, Value()); break;
                case "--scene": o.Scene = Text(name, Value()); break;
                case "--stage": o.Stage = Text(name, Value()); break;
                case "--frames": o.Frames = Whole(name, Value(), 1, int.MaxValue); break;
                case "--width": o.Width = Whole(name, Value(), 64, 16384); o.SizeGiven = true; break;
                case "--height": o.Height = Whole(name, Value(), 64, 16384); o.SizeGiven = true; break;
                case "--autoplay": o.AutoPlaySeed = Whole(name, Value(), 0, int.MaxValue); break;
                case "--render-scale": o.RenderScale = Scale(name, Value()); o.RenderScaleGiven = true; break;
                default: throw new HostOptionsException($"Unknown option '{arg}'.");
            }

            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new HostOptionsException($"Option '{name}' needs a value.");
                return args[++i];
            }
        }
        if (o.Scene != null && o.Stage != null)
            throw new HostOptionsException("Give either --scene or --stage, not both: a stage starts from the splash.");
        return o;
    }

    private static string Text(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new HostOptionsException($"Option '{name}' needs a value.") : value;

    private static string Png(string name, string value)
    {
        var path = Text(name, value);
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new HostOptionsException($"Option '{name}' needs a path ending in .png, not '{value}'.");
        return Path.GetFullPath(path);
    }

    private static RenderScale Scale(string name, string value) => value.ToLowerInvariant() switch
    {
        "auto" => RenderScale.Auto,
        "50" => RenderScale.Half,
        "75" => RenderScale.ThreeQuarters,
        "100" => RenderScale.Full,
        _ => throw new HostOptionsException($"Option '{name}' needs auto, 50, 75 or 100, not '{value}'."),
    };

    private static int Whole(string name, string value, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new HostOptionsException($"Option '{name}' needs a whole number from {min} to {max}, not '{value}'.");
        return n;
    }
}

public sealed class HostOptionsException(string message) : Exception(message);
