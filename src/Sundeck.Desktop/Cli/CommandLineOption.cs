namespace Sundeck.Desktop.Cli;

/// <summary>
/// One row of the command line's table: the option's name, the name of its value (null for a switch), the line
/// <c>--help</c> prints for it (null keeps a development aid out of the help) and what it sets.
/// </summary>
/// <param name="Name">The option as typed, "--scene".</param>
/// <param name="ValueName">The value's placeholder in the help ("PATH"); null when the option takes no value.</param>
/// <param name="Help">The help line; null for an option the help does not list.</param>
/// <param name="Apply">Checks the value (the option's name is given for the message) and sets it on the options.</param>
/// <param name="Alias">A second spelling ("-h"), or null.</param>
public sealed record CommandLineOption(
    string Name,
    string? ValueName,
    string? Help,
    Func<CommandLineOptions, string, string, CommandLineOptions> Apply,
    string? Alias = null)
{
    /// <summary>An option without a value: <paramref name="set"/> turns it on.</summary>
    public static CommandLineOption Switch(string name, string help, Func<CommandLineOptions, CommandLineOptions> set, string? alias = null) =>
        new(name, null, help, (o, _, _) => set(o), alias);

    /// <summary>An option with a value: <paramref name="apply"/> gets the option's name and the value.</summary>
    public static CommandLineOption Valued(string name, string valueName, string? help, Func<CommandLineOptions, string, string, CommandLineOptions> apply) =>
        new(name, valueName, help, apply);

    public bool TakesValue => ValueName != null;

    /// <summary>True when <paramref name="arg"/> is this option's name or alias.</summary>
    public bool Matches(string arg) => arg == Name || (Alias != null && arg == Alias);

    /// <summary>The left column of the help: "--scene PATH".</summary>
    public string Synopsis => ValueName == null ? Name : $"{Name} {ValueName}";
}
