namespace Sundeck.Game.Flow;

/// <summary>
/// Gives the floor pieces the look of the stored stage and lays their texture out in world space: each piece's
/// offset follows its position (0.2 per unit), so the pattern runs on across pieces and stays continuous when a
/// purchase moves a piece.
/// </summary>
public sealed class TextureOverlay : SceneSingleton<TextureOverlay>, IFloorOverlay
{
    /// <summary>The floor pieces.</summary>
    public MeshRenderer[] _meshRendererArray = [];

    /// <summary>Replaced by the stage manager's looks at every refresh.</summary>
    public StageManager.FloorMaterial[] _floorVisual = [];

    protected override void Start() => Refresh();

    /// <summary>Applies the stored stage's look and the world-space offsets to every floor piece.</summary>
    public void Refresh()
    {
        // The stored stage, not the current one: once a completion is stored the next stage's look shows at once.
        int stage = Settings.GetInt(StoredKeys.Stage);
        StageManager? stages = StageManager.For(this);
        if (stages != null) _floorVisual = stages._floorVisual;
        StageManager.FloorMaterial? look = StageTable.At(_floorVisual, stage);
        if (look == null) return;
        for (int i = 0; i < _meshRendererArray.Length; i++)
        {
            MeshRenderer renderer = _meshRendererArray[i];
            if (renderer == null || renderer.IsDestroyed) continue;
            Material m = renderer.Material;
            // Each piece needs its own instance, or the offsets of pieces sharing one would overwrite each other.
            if (SharedWithEarlier(i, m)) m = m.Clone();
            m.MainTexture = look.texture;
            m.SetColor(Material.EmissionColorName, look.emission);
            m.EnableKeyword(Material.EmissionKeyword);
            Vector3 p = renderer.Transform.Position;
            m.SetTextureOffset(Material.MainTexName, new Vector2(p.X * 0.2f, p.Z * 0.2f));
            renderer.Material = m;
        }
    }

    private bool SharedWithEarlier(int index, Material material)
    {
        for (int j = 0; j < index; j++)
        {
            MeshRenderer? other = _meshRendererArray[j];
            if (other != null && ReferenceEquals(other.Material, material)) return true;
        }
        return false;
    }
}
