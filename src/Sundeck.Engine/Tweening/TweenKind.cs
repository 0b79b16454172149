namespace Sundeck.Engine.Tweening;

/// <summary>Which value a tween drives.</summary>
internal enum TweenKind
{
    Move,
    MoveLocal,
    Jump,
    JumpLocal,
    Rotate,
    RotateLocal,
    Scale,
    Fill,
    Fade,
    Float,
}
