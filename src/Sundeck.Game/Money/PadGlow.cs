namespace Sundeck.Game.Money;

/// <summary>
/// Makes the pads the wallet can pay in full glow: every shown, unlocked, unbought purchase area below this
/// object whose remaining price the wallet covers pulses its plate (the child named <see cref="plateName"/>)
/// between its own emission and <see cref="glowColor"/>. The others keep their own look.
/// </summary>
public sealed class PadGlow : Component
{
    /// <summary>Name of the pad's part that glows.</summary>
    public string plateName = "Plate";

    /// <summary>The emission at the top of the pulse.</summary>
    public Color glowColor = new(0.16f, 0.42f, 0.2f);

    /// <summary>The plate under the price of a pad the wallet can pay (white on it: 5.4:1).</summary>
    public Color priceAffordable = new(0.137f, 0.478f, 0.208f, 0.95f);

    /// <summary>The plate under any other price (white on it: 10:1).</summary>
    public Color priceRest = new(0.122f, 0.247f, 0.4f, 0.92f);

    /// <summary>Pulses per second.</summary>
    public float rate = 1.1f;

    private readonly List<PurchaseArea> _areas = [];
    private readonly List<MeshRenderer?> _plates = [];
    private readonly List<Color> _rest = [];

    protected override void Start()
    {
        _areas.Clear();
        _plates.Clear();
        _rest.Clear();
        Collect(Transform);
    }

    protected override void Update()
    {
        MoneyInstance? wallet = MoneyInstance.For(this);
        int money = wallet?.moneyAmount ?? 0;
        float pulse = 0.5f + 0.5f * MathF.Sin(Time.Time * rate * MathF.Tau);
        for (int i = 0; i < _areas.Count; i++)
        {
            MeshRenderer? plate = _plates[i];
            if (plate == null || plate.IsDestroyed) continue;
            Color rest = _rest[i];
            bool affordable = Affordable(_areas[i], money);
            plate.Material.EmissionColor = affordable ? Color.Lerp(rest, glowColor, pulse) : rest;
            // What can be bought shows at a glance: its price stands on green.
            if (_areas[i].costText is TextLabel price && price.BackColor.A > 0f) price.BackColor = affordable ? priceAffordable : priceRest;
        }
    }

    /// <summary>Whether the wallet pays what is left of a pad the player can pay now.</summary>
    public static bool Affordable(PurchaseArea area, int money) =>
        !area.IsDestroyed && area.GameObject.ActiveInHierarchy && area.IsOpenForPayment && area.RemainingCost > 0 && money >= area.RemainingCost;

    private void Collect(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            PurchaseArea? area = child.GameObject.GetComponent<PurchaseArea>();
            if (area == null)
            {
                Collect(child);
                continue;
            }
            MeshRenderer? plate = null;
            for (int j = 0; j < child.ChildCount; j++)
                if (child.GetChild(j).Name == plateName) plate = child.GetChild(j).GameObject.GetComponent<MeshRenderer>();
            if (plate != null)
            {
                // Its own material: pads made from one description may share theirs.
                plate.Material = plate.Material.Clone();
                plate.Material.EnableKeyword(Material.EmissionKeyword);
            }
            _areas.Add(area);
            _plates.Add(plate);
            _rest.Add(plate?.Material.EmissionColor ?? Color.Black);
        }
    }
}
