namespace Sundeck.FaultRun;

/// <summary>A settings file as the game writes it: a headless bot session of a few minutes of game time.</summary>
public static class RealSettings
{
    public static byte[] Make(string dataDir)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Desktop.Program.Run(["--headless", "--bot", "--seconds", "240", "--seed", "3", "--data-dir", dataDir], output, error);
        if (code != 0) throw new InvalidOperationException($"the bot session failed ({code}): {error}");
        return File.ReadAllBytes(Path.Combine(dataDir, "settings.json"));
    }
}
