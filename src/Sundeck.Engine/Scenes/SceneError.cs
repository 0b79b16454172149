namespace Sundeck.Engine.Scenes;

/// <summary>
/// One fault found in a scene file: where it is (file as given, 1-based line and column, the object path) and what
/// is wrong. <see cref="ToString"/> is the line shown to the level designer:
/// <c>content/scenes/venue.yaml:42:7: Ferry/Deck/Rail: unknown field 'heigth' on BoxCollider</c>.
/// Scene text is untrusted and the line goes to a terminal or a log: control characters in any part (an escape
/// sequence in a key, a line break in a name) are shown as <c>\x1B</c>-style escapes, never raw.
/// </summary>
public sealed record SceneError(string File, int Line, int Column, string ObjectPath, string Message)
{
    public string File { get; init; } = PrintableText.Of(File);

    public string ObjectPath { get; init; } = PrintableText.Of(ObjectPath);

    public string Message { get; init; } = PrintableText.Of(Message);

    /// <summary>
    /// On the one entry that closes a list cut short, the number of faults it stands for (otherwise 0); such an
    /// entry has no place (line 0).
    /// </summary>
    public int Unlisted { get; init; }

    /// <summary>How many faults a list holds, counting those a closing entry stands for.</summary>
    public static int CountIn(IReadOnlyList<SceneError> errors)
    {
        int count = 0;
        foreach (SceneError e in errors) count += e.Unlisted > 0 ? e.Unlisted : 1;
        return count;
    }

    public override string ToString() =>
        Line == 0 ? $"{File}: {Message}"
        : ObjectPath.Length == 0 ? $"{File}:{Line}:{Column}: {Message}"
        : $"{File}:{Line}:{Column}: {ObjectPath}: {Message}";
}
