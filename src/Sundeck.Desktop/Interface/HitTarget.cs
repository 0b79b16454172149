using System.Numerics;
using Sundeck.Engine.Interface;

namespace Sundeck.Desktop.Interface;

/// <summary>An interface rectangle that takes presses: a button, or a graphic marked as a raycast target.</summary>
public readonly record struct HitTarget(Matrix3x2 ToWindow, Vector2 Min, Vector2 Size, Button? Button);
