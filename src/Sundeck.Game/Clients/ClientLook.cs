namespace Sundeck.Game.Clients;

/// <summary>
/// Dresses a new client in colours of its own, drawn at creation from the world's seeded random source: one colour
/// of each palette for each group of parts (shirt, trousers, skin, hair), so a crowd of clones reads as a crowd of
/// people, and none wears the player's or the staff's colours (the palettes leave those out).
/// </summary>
public sealed class ClientLook : Component
{
    /// <summary>The groups of parts that share one colour, with the colours each may take.</summary>
    public Swatch[] swatches = [];

    /// <summary>Per swatch, the index of the colour taken; empty before creation.</summary>
    [RuntimeState] public int[] picked = [];

    protected override void Awake()
    {
        // A clone's own table: the one copied from where it was cloned must not be shared.
        picked = new int[swatches.Length];
        Dress();
    }

    /// <summary>
    /// Draws the colours again (a pooled client stepping out as a new one): as many draws from the random source,
    /// in the same order, as a new clone makes.
    /// </summary>
    public void Dress()
    {
        if (picked.Length != swatches.Length) picked = new int[swatches.Length];
        for (int i = 0; i < swatches.Length; i++)
        {
            Swatch? s = swatches[i];
            if (s == null || s.colors.Length == 0)
            {
                picked[i] = -1;
                continue;
            }
            int k = Random.Range(0, s.colors.Length);
            picked[i] = k;
            foreach (MeshRenderer? part in s.parts)
                part?.Material.Color = s.colors[k];
        }
    }

    /// <summary>Parts painted alike and the colours they may take.</summary>
    public sealed class Swatch
    {
        public MeshRenderer[] parts = [];

        public Color[] colors = [];
    }
}
