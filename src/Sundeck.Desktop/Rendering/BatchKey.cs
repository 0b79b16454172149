using Sundeck.Engine.Rendering;

namespace Sundeck.Desktop.Rendering;

/// <summary>What parts must share to go into one instanced draw; <see cref="Low"/> picks the light mesh for parts small on screen.</summary>
public readonly record struct BatchKey(DrawLayer Layer, PrimitiveMesh Mesh, uint Texture, bool Low = false);
