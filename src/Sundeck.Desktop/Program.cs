using Sundeck.Desktop.Cli;
using Sundeck.Desktop.Hosting;
using Sundeck.Desktop.Platform;
using Sundeck.Engine;
using Sundeck.Engine.Scenes;

namespace Sundeck.Desktop;

/// <summary>The <c>sundeck</c> executable: parses the command line and runs the game in a window or headless.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        CommandLineOptions options;
        try
        {
            options = CommandLineParser.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"sundeck: {e.Message}");
            Console.Error.WriteLine(CommandLineParser.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLineParser.Usage);
            return ExitOk;
        }
        if (options.CheckImagePath != null) return ImageCheck.Run(options.CheckImagePath, Console.Out, Console.Error);
        if (options.Check) return Check(options);

        IPlatform platform = options.Headless ? new HeadlessPlatform() : new DesktopPlatform();
        GameSession session;
        try
        {
            session = GameSession.Start(options, platform);
        }
        catch (SessionException e)
        {
            Console.Error.WriteLine($"sundeck: {e.Message}");
            return ExitFailure;
        }
        using (session)
        {
            return options.Headless
                ? HeadlessRunner.Run(session, options, Console.Out)
                : WindowHost.Run(session, options, (DesktopPlatform)platform, Console.Out);
        }
    }

    private static int Check(CommandLineOptions options)
    {
        SceneLoader loader = GameSession.CreateLoader();
        var library = new SceneLibrary(loader);
        string scene = GameSession.ChooseScene(options.ScenePath, library.ContentRoot);
        string file = library.PathOf(scene);
        if (!File.Exists(file))
        {
            Console.Error.WriteLine($"sundeck: scene file not found: {file}");
            return ExitFailure;
        }
        IReadOnlyList<string> errors = new SceneChecker(loader).Check(file);
        foreach (string line in errors) Console.Error.WriteLine(line);
        if (errors.Count > 0)
        {
            Console.Error.WriteLine($"sundeck: {file}: {errors.Count} error(s)");
            return ExitFailure;
        }
        Console.WriteLine($"{file}: ok");
        return ExitOk;
    }
}
