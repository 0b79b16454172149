/*
 * Lists the alignments a `TextLabel` can hold.
 */
namespace Sundeck.Engine.Interface;

public enum TextAlignment
{
    /// <summary>
    /// Zero, so `default` gives this, whereas `TextLabel` starts at `Center`.
    /// </summary>
    Left,
    Center,
    Right,
}
