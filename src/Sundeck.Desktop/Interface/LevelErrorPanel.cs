using System.Numerics;
using Raylib_cs;
using Sundeck.Engine.Scenes;

namespace Sundeck.Desktop.Interface;

/// <summary>
/// The panel over the game while a saved level does not load (<c>--watch</c>): a title, then each fault's place
/// (file:line:column and the object) and message, wrapped to the window, as many as fit. It takes no clicks; the
/// last good level plays on under it, and it goes once a save loads. Lines are laid out when the faults change, so
/// a frame draws without allocating.
/// </summary>
public sealed class LevelErrorPanel
{
    public const string Title = "The saved level does not load: the last good one plays on";

    private const float TextSize = 17f;
    private const float Padding = 12f;
    private const float TopGap = 10f;
    private const float MaxHeightShare = 0.6f;
    private static readonly Raylib_cs.Color Panel = new(30, 20, 24, 232);
    private static readonly Raylib_cs.Color Heading = new(255, 120, 100, 255);
    private static readonly Raylib_cs.Color Place = new(255, 214, 102, 255);
    private static readonly Raylib_cs.Color Ink = new(245, 245, 245, 255);

    private readonly List<(string Text, Raylib_cs.Color Color)> _lines = [];
    private IReadOnlyList<SceneError>? _laidOut;
    private float _laidOutWidth;

    /// <summary>Draws the faults, if any, over everything else.</summary>
    public void Draw(FontSet fonts, IReadOnlyList<SceneError> errors, float uiScale, int screenWidth, int screenHeight)
    {
        if (errors.Count == 0) return;
        float size = TextSize * uiScale, pad = Padding * uiScale;
        float width = screenWidth - 2f * pad;
        float room = width - 2f * pad;
        if (!ReferenceEquals(errors, _laidOut) || room != _laidOutWidth) Layout(fonts, errors, size, room);
        float lineHeight = size * 1.25f;
        int fit = Math.Max(1, (int)((screenHeight * MaxHeightShare - 2f * pad) / lineHeight));
        int shown = Math.Min(fit, _lines.Count);
        var box = new Rectangle(pad, TopGap * uiScale, width, shown * lineHeight + 2f * pad);
        Raylib.DrawRectangleRounded(box, 0.08f, 8, Panel);
        for (int i = 0; i < shown; i++)
        {
            (string text, Raylib_cs.Color color) = _lines[i];
            // The last line that fits says how many more there are when the list runs on.
            if (i == shown - 1 && shown < _lines.Count) (text, color) = ("...", Ink);
            fonts.DrawLine(text, new Vector2(box.X + pad, box.Y + pad + i * lineHeight), size, color);
        }
    }

    /// <summary>The panel's lines for these faults at this width: the title, then each place and its wrapped message.</summary>
    public IReadOnlyList<(string Text, Raylib_cs.Color Color)> Layout(FontSet fonts, IReadOnlyList<SceneError> errors, float size, float room)
    {
        _laidOut = errors;
        _laidOutWidth = room;
        _lines.Clear();
        Wrap(fonts, Title, size, room, Heading);
        foreach (SceneError e in errors)
        {
            string place = e.Line == 0 ? e.File : $"{e.File}:{e.Line}:{e.Column}" + (e.ObjectPath.Length > 0 ? $"  {e.ObjectPath}" : "");
            Wrap(fonts, place, size, room, Place);
            Wrap(fonts, "  " + e.Message, size, room, Ink);
        }
        return _lines;
    }

    private void Wrap(FontSet fonts, string text, float size, float room, Raylib_cs.Color color)
    {
        int start = 0;
        while (start < text.Length)
        {
            int end = text.Length;
            // Back off word by word until the line fits; a single word longer than the line is cut where it must be.
            while (end > start && fonts.Measure(text.AsSpan(start, end - start), size) > room)
            {
                int space = text.LastIndexOf(' ', end - 1, end - start);
                end = space > start ? space : end - 1;
            }
            if (end == start) end = start + 1;
            _lines.Add((text[start..end], color));
            start = end;
            while (start < text.Length && text[start] == ' ' && start > 0) start++;
        }
    }
}
