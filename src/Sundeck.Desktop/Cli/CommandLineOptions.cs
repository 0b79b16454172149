namespace Sundeck.Desktop.Cli;

/// <summary>What the player asked for on the command line, after parsing and checking.</summary>
public sealed record CommandLineOptions
{
    /// <summary>The level file; null means the default (the venue, or the sandbox while the venue does not exist).</summary>
    public string? ScenePath { get; init; }

    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop after this many seconds of game time.</summary>
    public float? Seconds { get; init; }

    public int Seed { get; init; }

    /// <summary>Headless: each frame's step drawn between these seconds (from the seed); null for even 1/60 s steps.</summary>
    public (float Min, float Max)? FrameTimes { get; init; }

    /// <summary>Whether --seed was given (a replay refuses a seed other than its record's).</summary>
    public bool SeedGiven { get; init; }

    /// <summary>Where to write a record of the session (--record): every frame's input and time, and state checks.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A record to play back instead of the devices (--replay).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>With --bot --headless: the seeds of a balance run, played side by side, one report (--seeds).</summary>
    public SeedRange? Seeds { get; init; }

    /// <summary>Reload the scene in place whenever one of its files is saved (--watch, window only).</summary>
    public bool Watch { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Where to write the mixed sound of the run as a WAV file (window mode).</summary>
    public string? RecordSoundPath { get; init; }

    public bool Check { get; init; }

    public bool Reset { get; init; }

    public bool Help { get; init; }

    public string? AnalyticsUrl { get; init; }

    /// <summary>The autoplay bot plays instead of the person at the controls.</summary>
    public bool Bot { get; init; }

    /// <summary>Development aid for the window smoke test: report whether a PNG shows more than one colour.</summary>
    public string? CheckImagePath { get; init; }
}
