namespace Sundeck.Engine.Tweening;

/// <summary>Easing curves. <see cref="OutQuad"/> is the default of every tween.</summary>
public enum Ease
{
    OutQuad,
    Linear,
    OutCubic,

    /// <summary>Overshoots its end by about a tenth and settles back: a pop.</summary>
    OutBack,
}
