using Sundeck.Engine.Rendering;

namespace Sundeck.Desktop.Rendering;

/// <summary>What parts must share to go into one instanced draw.</summary>
public readonly record struct BatchKey(DrawLayer Layer, PrimitiveMesh Mesh, uint Texture);
