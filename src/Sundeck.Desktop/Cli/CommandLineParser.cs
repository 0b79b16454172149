/*
 * Turns an argument list into one immutable options record in two passes. The first walks the
 * arguments left to right: each is split at an equals sign, looked up in the option table, given
 * its value and applied, which yields a new copy of the record. The second tests the finished
 * record for options that conflict. The small converters at the end are called from the table's
 * delegates, and they report bad text under the option's table name. Paths are checked only for
 * being non-blank; no file is opened here. No state changes between calls.
 */
using System.Globalization;
using System.Text;
using Sundeck.Engine.Hosting;

namespace Sundeck.Desktop.Cli;

/// <summary>
/// Turns the arguments into <see cref="CommandLineOptions"/>. Every value is checked here, so the game never
/// starts half configured: a bad argument gives a <see cref="CommandLineException"/> with one clear message.
/// The options are one table (<see cref="Options"/>); the same table writes <see cref="Usage"/>, so an option is
/// added by adding its row (and, when it rules out others, a line in <see cref="CheckCombinations"/>).
/// </summary>
public static class CommandLineParser
{
    /// <summary>Every option, in the order <c>--help</c> lists them.</summary>
    public static IReadOnlyList<CommandLineOption> Options { get; } =
    [
        CommandLineOption.Valued("--scene", "PATH", "level file (default content/scenes/venue.yaml)", (o, a, v) => o with { ScenePath = Text(a, v) }),
        CommandLineOption.Valued("--data-dir", "DIR", "settings, analytics, log (default: the XDG data folder)", (o, a, v) => o with { DataDir = Text(a, v) }),
        CommandLineOption.Switch("--headless", "no window: fixed 60 Hz steps as fast as the machine allows", o => o with { Headless = true }),
        CommandLineOption.Valued("--frames", "N", "stop after N frames", (o, a, v) => o with { Frames = PositiveInt(a, v) }),
        CommandLineOption.Valued("--seconds", "S", "stop after S seconds of game time", (o, a, v) => o with { Seconds = PositiveFloat(a, v) }),
        CommandLineOption.Valued("--seed", "N", "random seed", (o, a, v) => o with { Seed = AnyInt(a, v), SeedGiven = true }),
        CommandLineOption.Valued("--frame-times", "MIN-MAX", "headless: each frame's step drawn from the seed between MIN and MAX seconds", (o, a, v) => o with { FrameTimes = SecondsRange(a, v) }),
        CommandLineOption.Valued("--screenshot", "PATH", "save the last frame as PNG (window mode)", (o, a, v) => o with { ScreenshotPath = Text(a, v) }),
        CommandLineOption.Valued("--record-sound", "PATH", "record the mixed sound as a WAV file (window mode)", (o, a, v) => o with { RecordSoundPath = Text(a, v) }),
        CommandLineOption.Switch("--check", "validate the scene and exit", o => o with { Check = true }),
        CommandLineOption.Switch("--reset", "clear all stored progress, then play", o => o with { Reset = true }),
        CommandLineOption.Valued("--analytics-url", "URL", "also post analytics events to this HTTP endpoint", (o, a, v) => o with { AnalyticsUrl = Url(a, v) }),
        CommandLineOption.Switch("--bot", "the autoplay bot plays (its report goes to the data folder)", o => o with { Bot = true }),
        CommandLineOption.Valued("--seeds", "A-B", "with --bot --headless: play seeds A to B side by side, one world per core, one report", (o, a, v) => o with { Seeds = SeedRange.Parse(a, v) }),
        CommandLineOption.Switch("--watch", "reload the level when one of its files is saved (window; errors shown in it)", o => o with { Watch = true }),
        CommandLineOption.Valued("--record", "FILE", "record the session: every frame's input and time, and state checks", (o, a, v) => o with { RecordPath = Text(a, v) }),
        CommandLineOption.Valued("--replay", "FILE", "play a record back exactly (window or --headless), comparing its state checks", (o, a, v) => o with { ReplayPath = Text(a, v) }),
        CommandLineOption.Switch("--help", "show this help", o => o with { Help = true }, alias: "-h"),
        // The window smoke test's aid: whether a PNG shows more than one colour. Not for players.
        CommandLineOption.Valued("--check-image", "PATH", null, (o, a, v) => o with { CheckImagePath = Text(a, v) }),
    ];

    /// <summary>The help text, written from <see cref="Options"/>.</summary>
    public static string Usage { get; } = WriteUsage();

    /// <summary>
    /// An empty list gives the defaults. A repeated option is applied again, so the last one wins:
    /// "--frames 10 --frames 20" ends with 20. The first error found stops the parse, so one
    /// message is reported even when several arguments are wrong.
    /// </summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            (string arg, string? inlineValue) = Split(args[i]);
            CommandLineOption option = Find(arg);
            // Without this test "--headless=no" would turn headless on, because a switch ignores
            // its value.
            if (!option.TakesValue && inlineValue != null) throw new CommandLineException($"{arg} takes no value");
            // Passing i by reference lets Value consume the following argument, so the loop does
            // not then read that argument as an option.
            string value = option.TakesValue ? Value(args, ref i, arg, inlineValue) : "";
            o = option.Apply(o, option.Name, value);
        }
        // Runs after the loop so that the typing order of the options does not matter. It also
        // runs when --help was given, so --help beside a forbidden pair still throws.
        CheckCombinations(o);
        return o;
    }

    /// <summary>Options that rule each other out.</summary>
    private static void CheckCombinations(CommandLineOptions o)
    {
        if (o.Frames != null && o.Seconds != null)
            throw new CommandLineException("--frames and --seconds cannot be used together");
        if (o.Headless && o.ScreenshotPath != null)
            throw new CommandLineException("--screenshot needs a window; it cannot be used with --headless");
        if (o.FrameTimes != null && !o.Headless)
            throw new CommandLineException("--frame-times steps a headless run; add --headless");
        if (o.Headless && o.RecordSoundPath != null)
            throw new CommandLineException("--record-sound records the window's sound; it cannot be used with --headless");
        // --frame-times and --seeds are not listed because both require --headless, which is
        // refused here, so neither can accompany --check.
        if (o.Check && (o.Headless || o.Frames != null || o.Seconds != null || o.ScreenshotPath != null || o.Reset || o.Bot))
            throw new CommandLineException("--check only validates the scene; it takes no --headless, --frames, --seconds, --screenshot, --reset or --bot");
        CheckTools(o);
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
        if (o.Seeds != null && (!o.Bot || !o.Headless))
            throw new CommandLineException("--seeds plays the bot headless on every seed: it needs --bot and --headless");
        // Tests SeedGiven rather than Seed because an explicit "--seed 0" leaves Seed at its
        // default of 0. --seconds stays allowed and can limit these runs.
        if (o.Seeds != null && (o.SeedGiven || o.RecordPath != null || o.ReplayPath != null || o.Frames != null))
            throw new CommandLineException("--seeds plays each seed from a fresh start; it takes no --seed, --frames, --record or --replay");
        // Only rules about --replay may follow this return; a rule for any other option placed
        // below it would be skipped whenever no replay is asked for.
        if (o.ReplayPath == null) return;
        if (o.RecordPath != null) throw new CommandLineException("--replay plays a record; it cannot make one (--record) at the same time");
        if (o.Bot) throw new CommandLineException("--replay plays the recorded input; it takes no --bot (record the bot with --bot --record)");
        if (o.Reset) throw new CommandLineException("--replay starts from the record's stored values; it takes no --reset");
    }

    /// <summary>"--name=value" is "--name" with an inline value; anything else is the argument as it is.</summary>
    private static (string Arg, string? InlineValue) Split(string arg)
    {
        // The first equals sign splits, so "--scene=a=b" gives the value "a=b". Requiring a
        // position above 2 means at least one character of name: "--=x" stays whole and ends as an
        // unknown option. "--scene=" gives an empty but non-null value, which Text then rejects.
        // Single-dash spellings are not split, so "-h=1" is unknown.
        int eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 2 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    /// <summary>
    /// Matches whole names, case-sensitively; abbreviations are not accepted.
    /// </summary>
    private static CommandLineOption Find(string arg)
    {
        foreach (CommandLineOption option in Options)
            if (option.Matches(arg)) return option;
        throw new CommandLineException(arg.StartsWith('-')
            ? $"unknown option '{arg}'"
            : $"unexpected argument '{arg}' (options start with --)");
    }

    /// <summary>
    /// Runs while the class initializes, and static initializers run in textual order, so Options
    /// must stay declared above Usage; otherwise the table would still be null here.
    /// </summary>
    private static string WriteUsage()
    {
        // Help text starts after 2 spaces of indent and 22 characters of column. The synopsis is
        // padded to 21 and followed by its own space, so one longer than 21 shifts its help right
        // but never touches it. "--frame-times MIN-MAX" fills the 21 exactly.
        const int Column = 22;
        var text = new StringBuilder("Usage: sundeck [options]");
        foreach (CommandLineOption option in Options)
        {
            // A row without help is left out here but still parses.
            if (option.Help == null) continue;
            text.Append('\n').Append("  ").Append(option.Synopsis.PadRight(Column - 1)).Append(' ').Append(option.Help);
        }
        return text.ToString();
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string arg, string? inlineValue)
    {
        if (inlineValue != null) return inlineValue;
        // A following argument that looks like a long option is not taken as a value, so "--scene
        // --headless" reports a missing value instead of a file called "--headless". A single dash
        // is let through, which makes "--seed -5" work. A value that does begin with two dashes
        // can be given inline, as in "--scene=--odd".
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
            throw new CommandLineException($"{arg} needs a value");
        return args[++i];
    }

    /// <summary>
    /// Trimming is only for the test; the value is returned with its spaces, since they may belong
    /// to a path.
    /// </summary>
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
        // NumberStyles.None admits digits only, so "+5", " 5" and "1,000" fail. A number too large
        // for int fails the parse too and gets the same message.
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

    /// <summary>"MIN-MAX" in seconds: both above 0, MIN at most MAX, MAX at most a second.</summary>
    private static (float Min, float Max) SecondsRange(string arg, string value)
    {
        // The search starts at the second character so that a leading minus is not taken for the
        // separator. "0.005-0.1" splits at index 5 into 0.005 and 0.1, while "-1-2" splits into
        // "-1" and "2" and fails on the sign.
        int dash = value.IndexOf('-', 1);
        if (dash < 0) throw new CommandLineException($"{arg}: '{value}' is not a range of seconds MIN-MAX (for example 0.005-0.1)");
        float min = PositiveFloat(arg, value[..dash]), max = PositiveFloat(arg, value[(dash + 1)..]);
        if (min > max) throw new CommandLineException($"{arg}: the shortest step {min} is longer than the longest {max}");
        // Checking the maximum is enough, as the minimum is already known not to exceed it. Equal
        // ends are allowed.
        if (max > UnevenFrameTimes.Longest) throw new CommandLineException($"{arg}: steps longer than {UnevenFrameTimes.Longest} s are stalls, not frames");
        return (min, max);
    }

    private static float PositiveFloat(string arg, string value)
    {
        // Signs and exponents are refused, so "1e-3" fails, and a dash inside a range can only be
        // its separator. The finite test is needed because "NaN" parses and is not caught by the
        // comparison with 0, and because a huge number can parse as infinity.
        if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s)
            || !float.IsFinite(s) || s <= 0f)
            throw new CommandLineException($"{arg}: '{value}' is not a number of seconds above 0");
        return s;
    }
}
