using System.Numerics;
using Sundeck.Engine;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// Small motion that keeps a still venue alive, drawn only (the engine's transforms are never written): parts
/// named "Flag" flutter about their centre, and the "water" texture drifts and rocks slowly on top of the
/// offset the voyage gives it, so the sea moves in port too.
/// </summary>
public static class AmbientMotion
{
    public const string FlagName = "Flag";
    public const string WaterTexture = "water";

    public static bool Sways(Transform part) => part.Name == FlagName;

    public static bool IsWater(string texture) => texture == WaterTexture;

    /// <summary>The flag's world matrix turned a little about its upright axis and tilted, differently per flag (<paramref name="seed"/>).</summary>
    public static Matrix4x4 Sway(in Matrix4x4 world, float time, int seed)
    {
        float phase = (seed & 1023) * 0.01f;
        float yaw = MathF.Sin(time * 2.6f + phase) * 0.2f + MathF.Sin(time * 5.3f + phase * 2f) * 0.06f;
        float roll = MathF.Sin(time * 3.1f + phase) * 0.05f;
        Vector3 at = world.Translation;
        return world * Matrix4x4.CreateTranslation(-at) * Matrix4x4.CreateFromYawPitchRoll(yaw, 0f, roll) * Matrix4x4.CreateTranslation(at);
    }

    /// <summary>Texture offset added to the water: a slow drift one way and a gentle to and fro across it.</summary>
    public static Vector2 WaterDrift(float time) => new(time * 0.012f, MathF.Sin(time * 0.45f) * 0.04f);
}
