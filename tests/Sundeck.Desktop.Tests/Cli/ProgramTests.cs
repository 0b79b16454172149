/*
 * Drives the whole program through Run, which hands Program.Run two string writers and returns the
 * exit code with both texts. Scenes are written to a temporary folder or taken from the game's
 * content, and several tests put the same scene through --check and a short headless play to see
 * that both judge it alike. BotDriverTests borrows SandboxPath from here.
 */
using Sundeck.Desktop.Cli;
using Sundeck.Desktop.Hosting;
using Sundeck.Desktop.Tests.Support;

namespace Sundeck.Desktop.Tests.Cli;

/// <summary>The executable's exit codes and messages, run in process without a window.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// Created at once because the tests write scene files straight into it. xUnit makes a new
    /// instance of the class for each test, so no two tests share a folder through this field.
    /// </summary>
    private readonly TempFolder _temp = new("desktop", create: true);

    public void Dispose() => _temp.Dispose();

    /// <summary>Runs the command line in process; its exit code, output and errors.</summary>
    internal static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "x")]
    [InlineData("--headless", "--screenshot", "a.png")]
    public void Bad_arguments_print_the_usage_and_exit_2(params string[] args)
    {
        (int code, string output, string error) = Run(args);
        // For bad arguments the usage goes to the error writer and the output stays empty; --help
        // prints to the output instead.
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("Usage: sundeck", error);
        Assert.Equal("", output);
    }

    [Fact]
    public void Help_prints_every_option_and_exits_0()
    {
        (int code, string output, _) = Run("--help");
        Assert.Equal(ExitCodes.Ok, code);
        foreach (string option in new[] { "--scene", "--data-dir", "--headless", "--frames", "--seconds", "--seed", "--screenshot", "--check", "--reset" })
            Assert.Contains(option, output);
    }

    [Fact]
    public void A_missing_scene_file_is_an_error_before_anything_starts()
    {
        string missing = Path.Combine(_temp.Path, "nowhere.yaml");
        (int code, _, string error) = Run("--headless", "--frames", "1", "--scene", missing, "--data-dir", Path.Combine(_temp.Path, "data"));
        // The arguments themselves are well formed, so this is a failure and not a usage error.
        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("scene file not found", error);
        Assert.Contains("nowhere.yaml", error);
    }

    [Fact]
    public void An_invalid_scene_reports_every_error_and_exits_1()
    {
        string bad = Path.Combine(_temp.Path, "bad.yaml");
        // Two faults in two separate objects, an unknown component and the misspelt key "heigth".
        // Finding both in the report shows that checking goes on after the first. The misspelling
        // is the test's subject and must stay.
        File.WriteAllText(bad, """
            objects:
              - name: A
                components:
                  - NoSuchComponent: {}
              - name: B
                components:
                  - MeshRenderer: { mesh: Box, heigth: 2 }
            """);
        (int code, _, string error) = Run("--check", "--scene", bad);
        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("NoSuchComponent", error);
        Assert.Contains("heigth", error);

        (int playCode, _, string playError) = Run("--headless", "--frames", "1", "--scene", bad, "--data-dir", Path.Combine(_temp.Path, "data"));
        Assert.Equal(ExitCodes.Failure, playCode);
        Assert.Contains("NoSuchComponent", playError);
        Assert.Contains("heigth", playError);
    }

    [Fact]
    public void A_fault_in_an_included_file_and_a_flood_of_faults_are_reported_alike_by_check_and_play()
    {
        string parts = Directory.CreateDirectory(Path.Combine(_temp.Path, "parts")).FullName;
        File.WriteAllText(Path.Combine(parts, "stage.yaml"), "objects:\n  - name: \"Pad\\e[2J\"\n    positon: [0, 0, 0]\n");
        var many = new System.Text.StringBuilder("objects:\n");
        // Each object has one unknown key, so this file adds 300 faults to the single one in
        // stage.yaml: 301 in all.
        for (int i = 0; i < 300; i++) many.Append($"  - name: A{i}\n    tga: x\n");
        File.WriteAllText(Path.Combine(parts, "many.yaml"), many.ToString());
        string root = Path.Combine(_temp.Path, "root.yaml");
        File.WriteAllText(root, "include: [parts/stage.yaml, parts/many.yaml]\n");

        (int code, _, string error) = Run("--check", "--scene", root);
        (int playCode, _, string playError) = Run("--headless", "--frames", "1", "--scene", root, "--data-dir", Path.Combine(_temp.Path, "data"));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Equal(ExitCodes.Failure, playCode);
        foreach (string text in new[] { error, playError })
        {
            string[] lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The fault is reported under the included file and not the root, and the escape
            // character is printed as the text \x1B, so a name in a scene cannot send commands to
            // the terminal.
            Assert.Contains($"{Path.Combine(parts, "stage.yaml")}:3:5: Pad\\x1B[2J: unknown key 'positon' on an object", text);
            // 301 faults less the 251 left out means 50 are listed.
            Assert.Contains($"{root}: and 251 more error(s), not listed", text);
            // The listed errors and the "and 251 more" line make MaxListedErrors + 1; up to two
            // further lines are allowed around them.
            Assert.InRange(lines.Length, Sundeck.Engine.Scenes.SceneLoader.MaxListedErrors + 1, Sundeck.Engine.Scenes.SceneLoader.MaxListedErrors + 3);
            Assert.DoesNotContain('\u001b', text);
        }
        Assert.Contains("301 error(s)", error);
        Assert.Contains("301 error(s)", playError);
    }

    [Fact]
    public void The_sandbox_checks_clean_and_plays_headless_with_a_frame_report()
    {
        string sandbox = SandboxPath();
        (int checkCode, string checkOutput, string checkError) = Run("--check", "--scene", sandbox);
        // The error text is passed as the assertion's message, so a broken sandbox scene shows its
        // faults in the test result.
        Assert.True(checkCode == ExitCodes.Ok, checkError);
        Assert.Contains("ok", checkOutput);

        string data = Path.Combine(_temp.Path, "data");
        (int code, string output, string error) = Run("--headless", "--frames", "30", "--seed", "3", "--scene", sandbox, "--data-dir", data);
        Assert.True(code == ExitCodes.Ok, error);
        Assert.Contains("frames: 30", output);
        Assert.Contains("p99:", output);
        // A headless run has no window whose state it could store.
        Assert.False(File.Exists(Path.Combine(data, "window.json")));
    }

    /// <summary>
    /// Fails the calling test when no content folder is found, rather than returning a path that
    /// leads nowhere.
    /// </summary>
    internal static string SandboxPath()
    {
        string? root = Sundeck.Engine.Scenes.SceneLibrary.FindContentRoot();
        Assert.NotNull(root);
        return Path.Combine(root, GameSession.SandboxScene);
    }
}
