using System.Numerics;

namespace Sundeck.Engine.Rendering;

/// <summary>
/// The scene's daylight, as data for the drawer: a directional sun, a soft sky-and-ground ambient, a rim of sky
/// light on silhouettes, sides that darken towards the deck they stand on, and a haze that thickens towards the
/// horizon. The drawer lights with the first enabled one it meets in scene order; a scene without one gets these
/// defaults. Read once per drawn frame.
/// </summary>
public sealed class SunLight : Component
{
    /// <summary>The way the sunlight travels (world space; normalised by the drawer).</summary>
    public Vector3 Direction { get; set; } = new(0.5f, -0.85f, 0.35f);

    /// <summary>The sun's colour on a face turned straight at it.</summary>
    public Color Color { get; set; } = new(0.78f, 0.72f, 0.6f);

    /// <summary>Ambient light on faces turned up (a blue sky's).</summary>
    public Color SkyColor { get; set; } = new(0.52f, 0.6f, 0.74f);

    /// <summary>Ambient light on faces turned down (the deck's bounce).</summary>
    public Color GroundColor { get; set; } = new(0.36f, 0.34f, 0.36f);

    /// <summary>How far light wraps round past the shadow line (0 = a hard terminator, 1 = half-lit backs).</summary>
    public float Wrap { get; set; } = 0.2f;

    /// <summary>Strength of the sky-coloured rim on edges seen side-on.</summary>
    public float Rim { get; set; } = 0.35f;

    /// <summary>How much darker the foot of an upright face is than its top (0..1).</summary>
    public float Occlusion { get; set; } = 0.28f;

    /// <summary>Height (world units) over which an upright face brightens from its foot.</summary>
    public float OcclusionHeight { get; set; } = 1.4f;

    /// <summary>The haze colour towards the horizon.</summary>
    public Color Haze { get; set; } = new(0.78f, 0.88f, 0.95f);

    /// <summary>Distance from the camera where the haze begins and where it is whole.</summary>
    public float HazeStart { get; set; } = 32f;

    public float HazeEnd { get; set; } = 150f;
}
