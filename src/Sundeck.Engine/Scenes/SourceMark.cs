namespace Sundeck.Engine.Scenes;

/// <summary>A place in a scene file: the file as shown in messages, 1-based line and column.</summary>
internal readonly record struct SourceMark(string File, int Line, int Column);
