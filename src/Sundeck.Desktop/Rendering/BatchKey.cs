using Sundeck.Engine.Rendering;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// What parts must share to go into one instanced draw; <see cref="Low"/> picks the light mesh for parts small on
/// screen, <see cref="Hazed"/> the lit shader that works out the haze at every pixel (parts that reach past the haze's
/// start; the others are drawn by the one without it).
/// </summary>
public readonly record struct BatchKey(DrawLayer Layer, PrimitiveMesh Mesh, uint Texture, bool Low = false, bool Hazed = false);
