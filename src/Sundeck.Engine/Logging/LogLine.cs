using System.Globalization;

namespace Sundeck.Engine.Logging;

/// <summary>The one text form of a log line, shared by every sink: UTC time to the millisecond, level, message.</summary>
public static class LogLine
{
    /// <summary>For example <c>2026-05-01T12:00:00.250Z WARN  settings.json is unreadable</c>.</summary>
    public static string Format(DateTime utcTime, LogLevel level, string message)
    {
        string time = utcTime.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        return $"{time} {LevelText(level)} {message}";
    }

    /// <summary>Level names padded to one width so messages line up.</summary>
    public static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "?????",
    };
}
