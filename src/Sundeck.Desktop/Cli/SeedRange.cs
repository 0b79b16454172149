using System.Globalization;

namespace Sundeck.Desktop.Cli;

/// <summary>The seeds of a balance run (<c>--seeds 0-9</c>): from <see cref="First"/> to <see cref="Last"/>, both played.</summary>
public readonly record struct SeedRange(int First, int Last)
{
    /// <summary>Most seeds one run plays.</summary>
    public const int MaxCount = 1000;

    public int Count => Last - First + 1;

    /// <summary>"A-B" (0 ≤ A ≤ B) or one seed "A".</summary>
    /// <exception cref="CommandLineException">Not such a range, or more than <see cref="MaxCount"/> seeds.</exception>
    public static SeedRange Parse(string arg, string value)
    {
        int dash = value.IndexOf('-', 1);
        string first = dash < 0 ? value : value[..dash], last = dash < 0 ? value : value[(dash + 1)..];
        if (!int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out int a)
            || !int.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out int b) || b < a)
            throw new CommandLineException($"{arg}: '{value}' is not a range of seeds like 0-9");
        if ((long)b - a + 1 > MaxCount) throw new CommandLineException($"{arg}: '{value}' is more than {MaxCount} seeds");
        return new SeedRange(a, b);
    }

    public override string ToString() => First == Last ? First.ToString(CultureInfo.InvariantCulture) : $"{First}-{Last}";
}
