using Sundeck.Engine.Interface;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Rendering;
using Sundeck.Engine;
using Sundeck.Game;

namespace Sundeck.Desktop.Sandbox;

/// <summary>
/// Sandbox only: a trigger pad that glows (the material's "_EMISSION") and sparkles while anything tagged
/// <see cref="tagToLight"/> stands in it.
/// </summary>
public sealed class SandboxZone : Component
{
    public string tagToLight = Tags.Player;

    public Color glow = new(0.45f, 0.4f, 0.05f);

    public MeshRenderer? _pad;

    public ParticleEmitter? _sparkles;

    /// <summary>A ring that fills while someone stands in the zone and empties when they leave.</summary>
    public Image? _progress;

    /// <summary>Seconds to fill the ring.</summary>
    public float fillTime = 1.5f;

    [RuntimeState]
    public int occupants;

    public bool IsLit => occupants > 0;

    protected override void Awake() => Apply();

    protected override void Update()
    {
        if (_progress == null) return;
        float target = IsLit ? 1f : 0f;
        float step = Time.DeltaTime / Math.Max(0.05f, IsLit ? fillTime : fillTime * 0.25f);
        float f = _progress.FillAmount;
        _progress.FillAmount = f < target ? Math.Min(target, f + step) : Math.Max(target, f - step);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(tagToLight) && other.GameObject.Transform.Root.GameObject.Tag != tagToLight) return;
        occupants++;
        Apply();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(tagToLight) && other.GameObject.Transform.Root.GameObject.Tag != tagToLight) return;
        occupants = Math.Max(0, occupants - 1);
        Apply();
    }

    private void Apply()
    {
        if (_pad != null)
        {
            _pad.Material.EmissionColor = glow;
            if (IsLit) _pad.Material.EnableKeyword(Material.EmissionKeyword);
            else _pad.Material.DisableKeyword(Material.EmissionKeyword);
        }
        if (_sparkles == null) return;
        if (IsLit) _sparkles.Play();
        else _sparkles.Stop();
    }
}
