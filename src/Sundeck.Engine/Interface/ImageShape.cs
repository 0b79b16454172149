namespace Sundeck.Engine.Interface;

/// <summary>What an <see cref="Image"/> draws when it has no sprite.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
}
