namespace Sundeck.Desktop.Hosting;

/// <summary>The game cannot start (bad scene, unusable data folder): printed on stderr, exit code 1.</summary>
public sealed class SessionException(string message) : Exception(message);
