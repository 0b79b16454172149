using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Rendering;

namespace Sundeck.Desktop.Sandbox;

/// <summary>Sandbox only: scrolls a renderer's main texture (the water) by <see cref="speed"/> texture widths per second.</summary>
public sealed class SandboxScroller : Component
{
    public Vector2 speed = new(0.02f, 0.01f);

    public MeshRenderer? _renderer;

    protected override void Update()
    {
        if (_renderer == null) return;
        Vector2 o = _renderer.Material.GetTextureOffset(Material.MainTexName) + speed * Time.DeltaTime;
        _renderer.Material.SetTextureOffset(Material.MainTexName, new Vector2(o.X % 1f, o.Y % 1f));
    }
}
