namespace Sundeck.Engine.Scenes.Checking;

/// <summary>A component built from a scene file with the place it was written: file, line, column, object path.</summary>
public sealed record SceneComponentInfo(Component Component, string File, int Line, int Column, string ObjectPath)
{
    /// <summary>True for components of a template (cloned at run time) rather than of the live scene.</summary>
    public bool InTemplate => ObjectPath.StartsWith(SceneLoader.TemplatesRoot + "/", StringComparison.Ordinal);

    /// <summary>Where its object's tag was written; null when the object keeps the default tag.</summary>
    internal SourceMark? TagMark { get; init; }
}
