namespace Sundeck.Engine.Scenes;

/// <summary>
/// One fault found in a scene file: where it is (file as given, 1-based line and column, the object path) and what
/// is wrong. <see cref="ToString"/> is the line shown to the level designer:
/// <c>content/scenes/venue.yaml:42:7: Ferry/Deck/Rail: unknown field 'heigth' on BoxCollider</c>.
/// </summary>
public sealed record SceneError(string File, int Line, int Column, string ObjectPath, string Message)
{
    public override string ToString() => ObjectPath.Length == 0
        ? $"{File}:{Line}:{Column}: {Message}"
        : $"{File}:{Line}:{Column}: {ObjectPath}: {Message}";
}
