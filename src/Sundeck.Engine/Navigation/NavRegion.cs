using System.Numerics;

namespace Sundeck.Engine.Navigation;

/// <summary>A rectangle on the ground plane (x, z) that grows to hold every box added to it; empty until one is.</summary>
internal struct NavRegion
{
    public float MinX, MinZ, MaxX, MaxZ;

    public static NavRegion Empty => new() { MinX = float.MaxValue, MinZ = float.MaxValue, MaxX = float.MinValue, MaxZ = float.MinValue };

    public readonly bool IsEmpty => MinX > MaxX || MinZ > MaxZ;

    public void Add(Vector3 min, Vector3 max)
    {
        MinX = MathF.Min(MinX, min.X);
        MinZ = MathF.Min(MinZ, min.Z);
        MaxX = MathF.Max(MaxX, max.X);
        MaxZ = MathF.Max(MaxZ, max.Z);
    }
}
