namespace Sundeck.Engine.Navigation;

/// <summary>Marks the solid colliders of its object as holes in the walkable grid while enabled and active.</summary>
public sealed class NavObstacle : Component
{
}
