using System.Numerics;
using Raylib_cs;
using Sundeck.Engine.Storage;

namespace Sundeck.Desktop.Interface;

/// <summary>
/// The small notice at the foot of the window while progress does not reach the disk: a full disk, a folder that
/// refuses the file, or a session that plays without saving. It stays as long as the cause does and goes by itself
/// once a save works again; it takes no clicks, so the game plays on under it.
/// </summary>
public sealed class SaveNotice
{
    public const string DiskFull = "Progress is not being saved: the disk is full";
    public const string CannotWrite = "Progress is not being saved: the data folder cannot be written";
    public const string PlayingWithoutSaving = "Playing without saving: ";

    private const float TextSize = 17f;
    private const float Padding = 10f;
    private const float BottomGap = 14f;
    private static readonly Raylib_cs.Color Panel = new(150, 32, 28, 225);
    private static readonly Raylib_cs.Color Ink = new(255, 255, 255, 255);

    private SaveStatus _shownStatus;
    private string _shownProblem = "";
    private string? _text;

    /// <summary>What the player reads for a save status and its cause; null while saving works.</summary>
    public static string? Text(SaveStatus status, string problem) => status switch
    {
        SaveStatus.DiskFull => DiskFull,
        SaveStatus.Failing => CannotWrite,
        SaveStatus.Off => PlayingWithoutSaving + (problem.Length > 0 ? problem : "the data folder cannot be written"),
        _ => null,
    };

    /// <summary>Draws the notice for the store's status, if any, over everything else. Allocates only when the status changes.</summary>
    public void Draw(FontSet fonts, SettingsStore settings, float uiScale, int screenWidth, int screenHeight)
    {
        SaveStatus status = settings.SaveStatus;
        if (status == SaveStatus.Saving) return;
        string problem = settings.SaveProblem;
        if (_text == null || status != _shownStatus || !ReferenceEquals(problem, _shownProblem))
        {
            _shownStatus = status;
            _shownProblem = problem;
            _text = Text(status, problem);
        }
        if (_text == null) return;
        float size = TextSize * uiScale, pad = Padding * uiScale;
        // A long cause is drawn smaller rather than cut: the notice must fit the narrowest window.
        float room = screenWidth - 4f * pad;
        float width = fonts.Measure(_text, size);
        if (width > room && width > 0f)
        {
            size *= room / width;
            width = room;
        }
        var box = new Rectangle((screenWidth - width) / 2f - pad, screenHeight - BottomGap * uiScale - size - 2f * pad, width + 2f * pad, size + 2f * pad);
        Raylib.DrawRectangleRounded(box, 0.5f, 10, Panel);
        fonts.DrawLine(_text, new Vector2(box.X + pad, box.Y + pad), size, Ink);
    }
}
