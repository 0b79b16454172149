using System.Globalization;

namespace Sundeck.Engine;

/// <summary>
/// The one place that says how large a scene value may be. Beyond these nothing on the ferry can be played: a
/// player at 1e5 units a second tunnels through the rail and frames slow two hundred times, a coordinate of −1e39
/// reads as minus infinity, a planter two billion units long fills the sea. The loader refuses such a level with
/// the file, the line and the object path (<c>sundeck --check</c> lists them all), and level rules read the same
/// limits rather than numbers of their own.
/// </summary>
public static class SceneLimits
{
    /// <summary>No position, offset or size in a scene lies further than this from the origin, on any axis.</summary>
    public const float WorldExtent = 10_000f;

    /// <summary>An object's scale on any axis, either way.</summary>
    public const float MaxScale = 1_000f;

    public const float MaxSpeed = 100f;

    public const float MaxSize = 1_000f;

    public const int MaxCount = 10_000;

    /// <summary>A day of game time.</summary>
    public const float MaxSeconds = 86_400f;

    /// <summary>The most a wallet holds, so the most anything can cost.</summary>
    public const int MaxMoney = 99_999;

    /// <summary>The range of a kind of value, both ends allowed.</summary>
    public static (double Min, double Max) Range(SceneLimit limit) => limit switch
    {
        SceneLimit.Speed => (0, MaxSpeed),
        SceneLimit.Size => (0, MaxSize),
        SceneLimit.Count => (0, MaxCount),
        SceneLimit.Seconds => (0, MaxSeconds),
        SceneLimit.Money or SceneLimit.Bills => (0, MaxMoney),
        _ => throw new ArgumentOutOfRangeException(nameof(limit), limit, null),
    };

    /// <summary>"a speed (0 to 100 units a second)", for a refusal.</summary>
    public static string Describe(SceneLimit limit)
    {
        (double min, double max) = Range(limit);
        string range = string.Create(CultureInfo.InvariantCulture, $"{min:0.###} to {max:#,0.###}");
        return limit switch
        {
            SceneLimit.Speed => $"a speed ({range} units a second)",
            SceneLimit.Size => $"a size ({range} units)",
            SceneLimit.Count => $"a count ({range})",
            SceneLimit.Money => string.Create(CultureInfo.InvariantCulture, $"a price (${min:0} to ${max:#,0}, what a wallet holds)"),
            SceneLimit.Bills => $"a price in bills ({range} bills)",
            _ => $"a time ({range} seconds)",
        };
    }

    /// <summary>True when <paramref name="value"/> is a finite number within the range of <paramref name="limit"/>.</summary>
    public static bool Allows(SceneLimit limit, double value)
    {
        (double min, double max) = Range(limit);
        return double.IsFinite(value) && value >= min && value <= max;
    }
}
