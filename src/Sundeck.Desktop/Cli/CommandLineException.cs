namespace Sundeck.Desktop.Cli;

/// <summary>A bad command line: the message says what is wrong; the program prints it with the usage and exits 2.</summary>
public sealed class CommandLineException(string message) : Exception(message);
