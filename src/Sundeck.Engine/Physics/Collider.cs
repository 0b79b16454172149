using System.Numerics;

namespace Sundeck.Engine.Physics;

/// <summary>
/// A volume of the object, sized by the object's world scale (a scale of zero meets nothing). A trigger
/// reports overlaps (OnTriggerEnter / OnTriggerExit on both objects, when at least one of the pair is a
/// trigger) and blocks nothing; a solid collider blocks character controllers. Disabled colliders and
/// colliders of inactive objects meet nothing; losing one ends its overlaps with exits at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>World-space axis-aligned bounds of the volume.</summary>
    public abstract (Vector3 min, Vector3 max) WorldBounds { get; }

    internal override void EngineEnable() => World.Physics.Register(this);

    internal override void EngineDisable() => World.Physics.Unregister(this);
}
