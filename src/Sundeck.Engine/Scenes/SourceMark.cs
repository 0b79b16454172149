namespace Sundeck.Engine.Scenes;

/// <summary>A 1-based line and column in a scene file.</summary>
internal readonly record struct SourceMark(int Line, int Column);
