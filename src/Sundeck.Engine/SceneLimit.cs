namespace Sundeck.Engine;

/// <summary>The kinds of scene value with a plain meaning and a sane range; the ranges are <see cref="SceneLimits"/>.</summary>
public enum SceneLimit
{
    /// <summary>World units a second: walking, driving, flying products and bills.</summary>
    Speed,

    /// <summary>World units: a radius, a length, a distance, a spacing.</summary>
    Size,

    /// <summary>How many of something: a capacity, a stack's length, items in a row.</summary>
    Count,

    /// <summary>Game seconds: a delay, a duration, a service time.</summary>
    Seconds,

    /// <summary>Dollars: a price or a cost; never more than a wallet holds, or it could never be paid.</summary>
    Money,

    /// <summary>
    /// Bills: what a client pays, counted in bills that each carry several dollars. Same range as
    /// <see cref="Money"/>, so no level of today is refused, but a refusal must not call it dollars.
    /// </summary>
    Bills,
}
