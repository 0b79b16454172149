using System.Globalization;

namespace Sundeck.Desktop.Cli;

/// <summary>
/// Turns the arguments into <see cref="CommandLineOptions"/>. Every value is checked here, so the game never
/// starts half configured: a bad argument gives a <see cref="CommandLineException"/> with one clear message.
/// </summary>
public static class CommandLineParser
{
    public const string Usage =
        """
        Usage: sundeck [options]
          --scene PATH          level file (default content/scenes/venue.yaml)
          --data-dir DIR        settings, analytics, log (default: the XDG data folder)
          --headless            no window: fixed 60 Hz steps as fast as the machine allows
          --frames N            stop after N frames
          --seconds S           stop after S seconds of game time
          --seed N              random seed
          --screenshot PATH     save the last frame as PNG (window mode)
          --record-sound PATH   record the mixed sound as a WAV file (window mode)
          --check               validate the scene and exit
          --reset               clear all stored progress, then play
          --analytics-url URL   also post analytics events to this HTTP endpoint
          --bot                 the autoplay bot plays (its report goes to the data folder)
          --watch               reload the level when one of its files is saved (window; errors shown in it)
          --record FILE         record the session: every frame's input and time, and state checks
          --replay FILE         play a record back exactly (window or --headless) and compare its state checks
          --help                show this help
        """;

    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            switch (arg)
            {
                case "--help":
                case "-h":
                    NoValue(arg, inlineValue);
                    o = o with { Help = true };
                    break;
                case "--headless":
                    NoValue(arg, inlineValue);
                    o = o with { Headless = true };
                    break;
                case "--check":
                    NoValue(arg, inlineValue);
                    o = o with { Check = true };
                    break;
                case "--reset":
                    NoValue(arg, inlineValue);
                    o = o with { Reset = true };
                    break;
                case "--bot":
                    NoValue(arg, inlineValue);
                    o = o with { Bot = true };
                    break;
                case "--watch":
                    NoValue(arg, inlineValue);
                    o = o with { Watch = true };
                    break;
                case "--record":
                    o = o with { RecordPath = Text(arg, Value(args, ref i, arg, inlineValue)) };
                    break;
                case "--replay":
                    o = o with { ReplayPath = Text(arg, Value(args, ref i, arg, inlineValue)) };
                    break;
                case "--scene":
                    o = o with { ScenePath = Text(arg, Value(args, ref i, arg, inlineValue)) };
                    break;
                case "--data-dir":
                    o = o with { DataDir = Text(arg, Value(args, ref i, arg, inlineValue)) };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = Text(arg, Value(args, ref i, arg, inlineValue)) };
                    break;
                case "--record-sound":
                    o = o with { RecordSoundPath = Text(arg, Value(args, ref i, arg, inlineValue)) };
                    break;
                case "--check-image":
                    o = o with { CheckImagePath = Text(arg, Value(args, ref i, arg, inlineValue)) };
                    break;
                case "--analytics-url":
                    o = o with { AnalyticsUrl = Url(arg, Value(args, ref i, arg, inlineValue)) };
                    break;
                case "--frames":
                    o = o with { Frames = PositiveInt(arg, Value(args, ref i, arg, inlineValue)) };
                    break;
                case "--seconds":
                    o = o with { Seconds = PositiveFloat(arg, Value(args, ref i, arg, inlineValue)) };
                    break;
                case "--seed":
                    o = o with { Seed = AnyInt(arg, Value(args, ref i, arg, inlineValue)), SeedGiven = true };
                    break;
                default:
                    throw new CommandLineException(arg.StartsWith('-')
                        ? $"unknown option '{arg}'"
                        : $"unexpected argument '{arg}' (options start with --)");
            }
        }
        if (o.Frames != null && o.Seconds != null)
            throw new CommandLineException("--frames and --seconds cannot be used together");
        if (o.Headless && o.ScreenshotPath != null)
            throw new CommandLineException("--screenshot needs a window; it cannot be used with --headless");
        if (o.Headless && o.RecordSoundPath != null)
            throw new CommandLineException("--record-sound records the window's sound; it cannot be used with --headless");
        if (o.Check && (o.Headless || o.Frames != null || o.Seconds != null || o.ScreenshotPath != null || o.Reset || o.Bot))
            throw new CommandLineException("--check only validates the scene; it takes no --headless, --frames, --seconds, --screenshot, --reset or --bot");
        CheckTools(o);
        return o;
    }

    /// <summary>The level designer's and tester's tools: what each can be combined with.</summary>
    private static void CheckTools(CommandLineOptions o)
    {
        if (o.Check && (o.Watch || o.RecordPath != null || o.ReplayPath != null))
            throw new CommandLineException("--check only validates the scene; it takes no --watch, --record or --replay");
        if (o.Watch && o.Headless)
            throw new CommandLineException("--watch shows the reloaded level and its errors in the window; it cannot be used with --headless");
        if (o.Watch && (o.RecordPath != null || o.ReplayPath != null))
            throw new CommandLineException("--watch changes the level mid-session, which a record cannot follow; it takes no --record or --replay");
        if (o.ReplayPath == null) return;
        if (o.RecordPath != null) throw new CommandLineException("--replay plays a record; it cannot make one (--record) at the same time");
        if (o.Bot) throw new CommandLineException("--replay plays the recorded input; it takes no --bot (record the bot with --bot --record)");
        if (o.Reset) throw new CommandLineException("--replay starts from the record's stored values; it takes no --reset");
    }

    private static void NoValue(string arg, string? inlineValue)
    {
        if (inlineValue != null) throw new CommandLineException($"{arg} takes no value");
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string arg, string? inlineValue)
    {
        if (inlineValue != null) return inlineValue;
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
            throw new CommandLineException($"{arg} needs a value");
        return args[++i];
    }

    private static string Text(string arg, string value) =>
        value.Trim().Length == 0 ? throw new CommandLineException($"{arg} needs a non-empty value") : value;

    private static string Url(string arg, string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new CommandLineException($"{arg}: '{value}' is not an http or https address");
        return value;
    }

    private static int PositiveInt(string arg, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
            throw new CommandLineException($"{arg}: '{value}' is not a whole number above 0");
        return n;
    }

    private static int AnyInt(string arg, string value)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new CommandLineException($"{arg}: '{value}' is not a whole number");
        return n;
    }

    private static float PositiveFloat(string arg, string value)
    {
        if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s)
            || !float.IsFinite(s) || s <= 0f)
            throw new CommandLineException($"{arg}: '{value}' is not a number of seconds above 0");
        return s;
    }
}
