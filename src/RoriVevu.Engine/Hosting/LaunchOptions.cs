using System.Globalization;

namespace RoriVevu.Engine.Hosting;

/// <summary>The command-line options of the game window.</summary>
public sealed class LaunchOptions
{
    /// <summary>The usage text printed for unknown options.</summary>
    public const string Usage =
        "usage: RoriVevu [--data-dir DIR] [--scene NAME] [--frames N] [--screenshot FILE] [--width W --height H]\n" +
        "                [--fullscreen] [--fixed-step] [--autopilot] [--play FILE] [--no-ads]";

    /// <summary>Folder for saves and logs instead of the user's data folder.</summary>
    public string? DataDir { get; private set; }

    /// <summary>Scene to start in instead of build index 0.</summary>
    public string? Scene { get; private set; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; private set; }

    /// <summary>Write the last frame as PNG before quitting.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>Window width.</summary>
    public int Width { get; private set; } = 1280;

    /// <summary>Window height.</summary>
    public int Height { get; private set; } = 720;

    /// <summary>Start in fullscreen.</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>The window size was given on the command line, so it wins over the saved one.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>Every frame advances exactly 1/60 s, whatever the wall clock does.</summary>
    public bool FixedStep { get; private set; }

    /// <summary>The AI driver drives the player's car.</summary>
    public bool Autopilot { get; private set; }

    /// <summary>A play script to run.</summary>
    public string? Play { get; private set; }

    /// <summary>No ads: nothing is shown, rewarded requests are granted.</summary>
    public bool NoAds { get; private set; }

    /// <summary>Parses the arguments; on failure returns null and the reason.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Given twice, one of the two would be dropped without a word: say so instead.
            if (a.StartsWith("--", StringComparison.Ordinal) && !seen.Add(a)) return Fail($"option '{a}' is given more than once", out error);
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Next(); if (string.IsNullOrWhiteSpace(o.DataDir)) return Fail("--data-dir needs a folder", out error); break;
                case "--scene": o.Scene = Next(); if (string.IsNullOrWhiteSpace(o.Scene)) return Fail("--scene needs a name", out error); break;
                case "--screenshot": o.Screenshot = Next(); if (string.IsNullOrWhiteSpace(o.Screenshot)) return Fail("--screenshot needs a file", out error); break;
                case "--play": o.Play = Next(); if (string.IsNullOrWhiteSpace(o.Play)) return Fail("--play needs a file", out error); break;
                case "--frames":
                    if (!TryInt(Next(), 1, int.MaxValue, out int f)) return Fail("--frames needs a whole number of at least 1", out error);
                    o.Frames = f;
                    break;
                case "--width":
                    if (!TryInt(Next(), 320, 16384, out int w)) return Fail("--width needs a whole number from 320 to 16384", out error);
                    o.Width = w;
                    o.SizeGiven = true;
                    break;
                case "--height":
                    if (!TryInt(Next(), 240, 16384, out int h)) return Fail("--height needs a whole number from 240 to 16384", out error);
                    o.Height = h;
                    o.SizeGiven = true;
                    break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--autopilot": o.Autopilot = true; break;
                case "--no-ads": o.NoAds = true; break;
                default: return Fail($"unknown option '{a}'", out error);
            }
        }
        return o;
    }

    private static bool TryInt(string? s, int min, int max, out int v) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;

    private static LaunchOptions? Fail(string why, out string? error)
    {
        error = why;
        return null;
    }
}
