/*
 * Turns a command line into one run and an exit code. Run first settles the cases that need no
 * session: a usage error, help, an image check, a scene check. It then looks for a display, hands
 * a seed run to its own runner, opens the replay if one was asked for, starts the session from
 * that replay's header, attaches a tape and passes everything to the headless or the window loop.
 * Failures caught here are reported on the error writer and turned into an exit code.
 */
using Sundeck.Desktop.Cli;
using Sundeck.Desktop.Hosting;
using Sundeck.Desktop.Platform;
using Sundeck.Desktop.Recording;
using Sundeck.Engine.Scenes.Building;
using Sundeck.Engine.Scenes.Checking;
using Sundeck.Engine.Scenes;
using Sundeck.Engine;

namespace Sundeck.Desktop;

/// <summary>The <c>sundeck</c> executable: parses the command line and runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the command line with its output and errors going to the given writers; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        CommandLineOptions options;
        try
        {
            options = CommandLineParser.Parse(args);
        }
        catch (CommandLineException e)
        {
            error.WriteLine($"sundeck: {e.Message}");
            error.WriteLine(CommandLineParser.Usage);
            return ExitCodes.Usage;
        }
        if (options.Help)
        {
            output.WriteLine(CommandLineParser.Usage);
            return ExitCodes.Ok;
        }
        if (options.CheckImagePath != null) return ImageCheck.Run(options.CheckImagePath, output, error);
        if (options.Check) return Check(options, output, error);

        // Stands before the seed run, so that one needs a display too unless Headless is set; the
        // help and check modes above have returned by now.
        if (!options.Headless && DisplayCheck.Problem() is string noDisplay)
        {
            error.WriteLine($"sundeck: {noDisplay}");
            return ExitCodes.Failure;
        }
        if (options.Seeds != null)
        {
            using QuitSignals seedsQuit = QuitSignals.Listen();
            return SeedRunner.Run(options, output, error, seedsQuit);
        }
        RecordReader? replay = null;
        try
        {
            // Opened before the session because the session is started from the replay's header;
            // without a replay path that header is null.
            if (options.ReplayPath != null) replay = SessionTapes.OpenReplay(options);
        }
        catch (RecordException e)
        {
            error.WriteLine($"sundeck: {e.Message}");
            return ExitCodes.Failure;
        }
        IPlatform platform = options.Headless ? new HeadlessPlatform() : new DesktopPlatform();
        // From before the load: a quit signal during it closes the session as soon as the first frame begins.
        using QuitSignals quit = QuitSignals.Listen();
        GameSession session;
        try
        {
            session = GameSession.Start(options, platform, replay?.Header);
        }
        catch (SessionException e)
        {
            // No tape has been given the replay yet, so it is closed by hand, here and when
            // starting the tape fails.
            replay?.Dispose();
            error.WriteLine($"sundeck: {e.Message}");
            return ExitCodes.Failure;
        }
        using (session)
        {
            // May be null: a using statement then disposes nothing. The nesting closes the tape
            // before the session, and the session before the quit signals.
            SessionTape? tape;
            try
            {
                tape = SessionTapes.Start(session, options, replay);
            }
            catch (RecordException e)
            {
                replay?.Dispose();
                error.WriteLine($"sundeck: {e.Message}");
                return ExitCodes.Failure;
            }
            using (tape)
            {
                // The cast holds because platform was chosen by the same Headless option, so the
                // window branch gets a DesktopPlatform.
                return options.Headless
                    ? HeadlessRunner.Run(session, options, output, quit, tape, error)
                    : WindowHost.Run(session, options, (DesktopPlatform)platform, output, error, quit, tape);
            }
        }
    }

    /// <summary>
    /// Checks the chosen scene without starting a session. A missing file is reported before the
    /// checker is asked; otherwise the errors are printed one per line, followed by their count.
    /// </summary>
    private static int Check(CommandLineOptions options, TextWriter output, TextWriter error)
    {
        SceneLoader loader = GameSession.CreateLoader();
        var library = new SceneLibrary(loader);
        string scene = GameSession.ChooseScene(options.ScenePath, library.ContentRoot);
        string file = library.PathOf(scene);
        if (!File.Exists(file))
        {
            error.WriteLine($"sundeck: scene file not found: {file}");
            return ExitCodes.Failure;
        }
        IReadOnlyList<SceneError> errors = new SceneChecker(loader).Errors(file, out SceneFile? loaded);
        foreach (SceneError line in errors) error.WriteLine(line);
        if (errors.Count > 0)
        {
            error.WriteLine($"sundeck: {file}: {SceneError.CountIn(errors)} error(s)");
            return ExitCodes.Failure;
        }
        int files = loaded!.Files.Count;
        output.WriteLine(files == 1 ? $"{file}: ok" : $"{file}: ok ({files} files)");
        return ExitCodes.Ok;
    }
}
