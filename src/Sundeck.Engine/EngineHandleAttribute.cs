namespace Sundeck.Engine;

/// <summary>
/// Marks a run-time handle the engine owns and tracks (a tween, a timed routine, a repeating timer): a clone of a
/// component shares the handle, never copies it, since a copy would be a stray object the engine does not know.
/// The scene cloner reads the mark, so it needs no knowledge of the services that hand such objects out.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class EngineHandleAttribute : Attribute;
