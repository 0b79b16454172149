/*
 * Tests the parser from three sides: valid arguments against the complete options they should
 * give, bad arguments against the start of the exception's message, and the usage text against the
 * option table it is written from. Everything goes through CommandLineParser's static members, so
 * the tests need no files, window or set-up. A new option needs a row in the valid list, and rows
 * among the refusals for its bad values and the options it cannot be combined with.
 */
using Sundeck.Desktop.Cli;

namespace Sundeck.Desktop.Tests.Cli;

public sealed class CommandLineParserTests
{
    /// <summary>
    /// Each row pairs the arguments with the options they give; what a row does not set is expected
    /// at its default. The rows mix the two ways to pass a value, "--frames 600" and
    /// "--frames=120". A single seed becomes a range with equal ends, so 7 gives 7 to 7, and an
    /// explicit --seed also sets SeedGiven.
    /// </summary>
    public static TheoryData<string[], CommandLineOptions> Valid => new()
    {
        { [], new CommandLineOptions() },
        { ["--scene", "content/scenes/sandbox.yaml"], new CommandLineOptions { ScenePath = "content/scenes/sandbox.yaml" } },
        { ["--scene=a b.yaml"], new CommandLineOptions { ScenePath = "a b.yaml" } },
        { ["--headless", "--frames", "600", "--seed", "-7"], new CommandLineOptions { Headless = true, Frames = 600, Seed = -7, SeedGiven = true } },
        { ["--seconds", "2.5", "--data-dir", "/tmp/x"], new CommandLineOptions { Seconds = 2.5f, DataDir = "/tmp/x" } },
        { ["--screenshot", "out/shot.png", "--frames=120"], new CommandLineOptions { ScreenshotPath = "out/shot.png", Frames = 120 } },
        { ["--record-sound", "out/mix.wav", "--seconds", "30"], new CommandLineOptions { RecordSoundPath = "out/mix.wav", Seconds = 30f } },
        { ["--check", "--scene", "v.yaml"], new CommandLineOptions { Check = true, ScenePath = "v.yaml" } },
        { ["--reset"], new CommandLineOptions { Reset = true } },
        { ["--watch", "--scene", "v.yaml"], new CommandLineOptions { Watch = true, ScenePath = "v.yaml" } },
        { ["--bot", "--headless", "--record", "run.rec"], new CommandLineOptions { Bot = true, Headless = true, RecordPath = "run.rec" } },
        { ["--replay=run.rec", "--headless"], new CommandLineOptions { ReplayPath = "run.rec", Headless = true } },
        { ["--bot", "--headless", "--seeds", "0-9"], new CommandLineOptions { Bot = true, Headless = true, Seeds = new SeedRange(0, 9) } },
        { ["--bot", "--headless", "--seeds=7"], new CommandLineOptions { Bot = true, Headless = true, Seeds = new SeedRange(7, 7) } },
        { ["--help"], new CommandLineOptions { Help = true } },
        { ["-h"], new CommandLineOptions { Help = true } },
        { ["--bot", "--headless"], new CommandLineOptions { Bot = true, Headless = true } },
        { ["--headless", "--frame-times", "0.005-0.1"], new CommandLineOptions { Headless = true, FrameTimes = (0.005f, 0.1f) } },
        { ["--frame-times=0.02-0.02", "--headless"], new CommandLineOptions { Headless = true, FrameTimes = (0.02f, 0.02f) } },
        { ["--check-image", "shot.png"], new CommandLineOptions { CheckImagePath = "shot.png" } },
        { ["--analytics-url", "http://127.0.0.1:9/events"], new CommandLineOptions { AnalyticsUrl = "http://127.0.0.1:9/events" } },
    };

    /// <summary>
    /// The options are compared as a whole by value, so a row also fails when parsing changes an
    /// option that the row does not mention.
    /// </summary>
    [Theory]
    [MemberData(nameof(Valid))]
    public void Parses_every_option(string[] args, CommandLineOptions expected) =>
        Assert.Equal(expected, CommandLineParser.Parse(args));

    /// <summary>
    /// The expected message comes first in each row and the arguments follow. The rows go from
    /// unknown names and missing values to bad values and options that exclude each other. "--scene
    /// --headless" counts as a missing value, since an option's name is not taken as one.
    /// 99999999999 does not fit a 32-bit integer and gets the same message as "ten". In "0.05--0.1"
    /// the first dash separates the two ends, which leaves -0.1 as the longest step. "0-5000" is
    /// 5001 seeds, above the limit of 1000.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'venue.yaml'", "venue.yaml")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--scene needs a value", "--scene", "--headless")]
    [InlineData("--scene needs a non-empty value", "--scene", " ")]
    [InlineData("--frames: '0' is not a whole number above 0", "--frames", "0")]
    [InlineData("--frames: '-3' is not a whole number above 0", "--frames=-3")]
    [InlineData("--frames: 'ten' is not a whole number above 0", "--frames", "ten")]
    [InlineData("--frames: '99999999999' is not a whole number above 0", "--frames", "99999999999")]
    [InlineData("--seconds: 'NaN' is not a number of seconds above 0", "--seconds", "NaN")]
    [InlineData("--seconds: '0' is not a number of seconds above 0", "--seconds", "0")]
    [InlineData("--seed: '1.5' is not a whole number", "--seed", "1.5")]
    [InlineData("--watch shows the reloaded level and its errors in the window; it cannot be used with --headless", "--watch", "--headless")]
    [InlineData("--watch changes the level mid-session, which a record cannot follow; it takes no --record or --replay", "--watch", "--record", "a.rec")]
    [InlineData("--replay plays the recorded input; it takes no --bot (record the bot with --bot --record)", "--replay", "a.rec", "--bot")]
    [InlineData("--replay starts from the record's stored values; it takes no --reset", "--replay", "a.rec", "--reset")]
    [InlineData("--replay plays a record; it cannot make one (--record) at the same time", "--replay", "a.rec", "--record", "b.rec")]
    [InlineData("--check only validates the scene; it takes no --watch, --record or --replay", "--check", "--watch")]
    [InlineData("--record needs a value", "--record")]
    [InlineData("--seeds: '9-0' is not a range of seeds like 0-9", "--bot", "--headless", "--seeds", "9-0")]
    [InlineData("--seeds: '-3' is not a range of seeds like 0-9", "--bot", "--headless", "--seeds=-3")]
    [InlineData("--seeds: '0-5000' is more than 1000 seeds", "--bot", "--headless", "--seeds", "0-5000")]
    [InlineData("--seeds plays the bot headless on every seed: it needs --bot and --headless", "--bot", "--seeds", "0-9")]
    [InlineData("--seeds plays each seed from a fresh start; it takes no --seed, --frames, --record or --replay", "--bot", "--headless", "--seeds", "0-9", "--seed", "3")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--frame-times steps a headless run; add --headless", "--frame-times", "0.005-0.1")]
    [InlineData("--frame-times: '0.05' is not a range of seconds MIN-MAX", "--headless", "--frame-times", "0.05")]
    [InlineData("--frame-times: '0' is not a number of seconds above 0", "--headless", "--frame-times", "0-0.1")]
    [InlineData("--frame-times: '-0.1' is not a number of seconds above 0", "--headless", "--frame-times", "0.05--0.1")]
    [InlineData("--frame-times: the shortest step 0.1 is longer than the longest 0.05", "--headless", "--frame-times", "0.1-0.05")]
    [InlineData("--frame-times: steps longer than 1 s are stalls", "--headless", "--frame-times", "0.1-5")]
    [InlineData("--help takes no value", "--help=1")]
    [InlineData("--frames and --seconds cannot be used together", "--frames", "5", "--seconds", "1")]
    [InlineData("--screenshot needs a window; it cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--record-sound records the window's sound; it cannot be used with --headless", "--headless", "--record-sound", "a.wav")]
    [InlineData("--check only validates the scene", "--check", "--frames", "3")]
    [InlineData("--analytics-url: 'ftp://x' is not an http or https address", "--analytics-url", "ftp://x")]
    public void Refuses_bad_arguments_with_a_clear_message(string message, params string[] args)
    {
        // Throws accepts exactly this exception type, so a format or overflow exception escaping
        // from the number parsing would fail the row.
        CommandLineException e = Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(args));
        // Only the start is compared, so a message may go on with more detail: the --check row
        // with --frames names just the opening words that the --check row with --watch gives in
        // full.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void The_help_is_written_from_the_table_one_aligned_line_per_listed_option()
    {
        // Splitting on the line feed alone means that a carriage return in the usage would stay on
        // the first line and fail the comparison below.
        string[] lines = CommandLineParser.Usage.Split('\n');
        // An option without help text is accepted by the parser but left out of the usage, as
        // --check-image is.
        var listed = CommandLineParser.Options.Where(o => o.Help != null).ToList();

        Assert.Equal("Usage: sundeck [options]", lines[0]);
        // One line is the heading; a blank line or a trailing line break would make the count too
        // high.
        Assert.Equal(listed.Count, lines.Length - 1);
        for (int i = 0; i < listed.Count; i++)
        {
            Assert.StartsWith("  " + listed[i].Synopsis + " ", lines[i + 1]);
            // Help starts at column 24, counted from 0. "--scene PATH" takes 2 + 12 characters and
            // is followed by 10 spaces. With the indent and at least one space after it, a
            // synopsis can have at most 21 characters; a longer one pushes its help out of line.
            Assert.Equal(24, lines[i + 1].IndexOf(listed[i].Help!, StringComparison.Ordinal));
        }
        Assert.Contains("  --scene PATH          level file", CommandLineParser.Usage);
        Assert.DoesNotContain("--check-image", CommandLineParser.Usage);
        // Names must be unique over the whole table, the unlisted options included.
        Assert.Equal(CommandLineParser.Options.Count, CommandLineParser.Options.Select(o => o.Name).Distinct().Count());
    }
}
