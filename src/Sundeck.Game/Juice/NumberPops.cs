using System.Globalization;

namespace Sundeck.Game.Juice;

/// <summary>
/// The "+$5" rising from the player as bills come in and the "−$12" over a pad as it is paid: world labels cloned
/// once from <see cref="template"/> into a fixed pool, so they are drawn and placed by the same path as every other
/// world label (kept on screen, see-through over the player). Amounts that follow one another at the same anchor
/// within <see cref="sumSeconds"/> add up in one label, which holds low while the run lasts and then rises and fades.
/// Every text up to <see cref="MaxShown"/> is made once, when the first pops start, so a long run of payments makes
/// no garbage; a run that would pass it goes on in a new pop. Runs in its own Update.
/// </summary>
public sealed class NumberPops : SceneSingleton<NumberPops>
{
    /// <summary>The pop: a world-space element with a <see cref="TextLabel"/> (on itself or a child), cloned into the pool.</summary>
    public GameObject? template;

    /// <summary>Labels in the pool; a new pop beyond them takes the oldest.</summary>
    public int poolSize = 8;

    /// <summary>Colour of money coming in.</summary>
    public Color gainColor = new(0.37f, 0.88f, 0.43f);

    /// <summary>Colour of money paid out.</summary>
    public Color spendColor = new(1f, 0.83f, 0.23f);

    /// <summary>Height over the player where a "+$N" appears (the label's foot), world units: clear of the head.</summary>
    public float gainHeight = 2.1f;

    /// <summary>Height over a pad where a "–$N" appears, world units: clear of the pad's badge and title.</summary>
    public float spendHeight = 2.7f;

    /// <summary>How far it rises once the run is over, world units.</summary>
    public float rise = 1.1f;

    /// <summary>Seconds it rises and fades once the run is over.</summary>
    public float seconds = 0.9f;

    /// <summary>An amount within this many seconds of the last one at the same anchor joins its pop.</summary>
    public float sumSeconds = 0.45f;

    /// <summary>How much bigger a pop is for a moment as an amount joins it.</summary>
    public float punch = 0.35f;

    /// <summary>The largest amount one pop shows.</summary>
    public const int MaxShown = 9999;

    private const int TextCache = MaxShown + 1;
    private static readonly string?[] GainTexts = new string?[TextCache];
    private static readonly string?[] SpendTexts = new string?[TextCache];

    private Pop[] _pops = [];

    /// <summary>Pops showing now.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            foreach (Pop p in _pops) if (p.Anchor != null) n++;
            return n;
        }
    }

    /// <summary>The text of the pop at <paramref name="anchor"/>, or null when none shows there.</summary>
    public string? TextAt(Transform anchor)
    {
        foreach (Pop p in _pops)
            if (p.Anchor == anchor) return p.Label?.Text;
        return null;
    }

    protected override void Start()
    {
        if (template == null) return;
        FillTexts();
        _pops = new Pop[Math.Max(1, poolSize)];
        for (int i = 0; i < _pops.Length; i++)
        {
            GameObject clone = Instantiate(template, Vector3.Zero, Quaternion.Identity);
            clone.Transform.LocalScale = Vector3.Zero;
            _pops[i] = new Pop
            {
                Root = clone.Transform,
                Label = clone.GetComponent<TextLabel>() ?? clone.GetComponentInChildren<TextLabel>(),
            };
        }
    }

    /// <summary>Money came in at <paramref name="anchor"/> (the player): "+$N", summed over a run.</summary>
    public void Gain(Transform? anchor, int amount) => Show(anchor, amount, true);

    /// <summary>Money was paid out at <paramref name="anchor"/> (a pad): "−$N", summed over a run.</summary>
    public void Spend(Transform? anchor, int amount) => Show(anchor, amount, false);

    private void Show(Transform? anchor, int amount, bool gain)
    {
        if (anchor == null || amount <= 0 || _pops.Length == 0) return;
        int free = -1, oldest = 0;
        for (int i = 0; i < _pops.Length; i++)
        {
            ref Pop p = ref _pops[i];
            if (p.Anchor == anchor && p.Gain == gain && p.SinceLast < sumSeconds && (long)p.Amount + amount <= MaxShown)
            {
                p.Amount = (int)Math.Min((long)p.Amount + amount, int.MaxValue);
                p.SinceLast = 0f;
                p.Punch = 1f;
                Write(ref p);
                return;
            }
            if (p.Anchor == null) { if (free < 0) free = i; }
            else if (p.Age > _pops[oldest].Age) oldest = i;
        }
        ref Pop slot = ref _pops[free >= 0 ? free : oldest];
        slot.Anchor = anchor;
        slot.Gain = gain;
        slot.Amount = amount;
        slot.Age = 0f;
        slot.SinceLast = 0f;
        slot.Punch = 1f;
        Write(ref slot);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _pops.Length; i++)
        {
            ref Pop p = ref _pops[i];
            if (p.Anchor == null) continue;
            p.Age += dt;
            p.SinceLast += dt;
            p.Punch = MathF.Max(0f, p.Punch - dt * 8f);
            // Rising starts once the run is over; until then it stays low, growing with each amount.
            float k = Math.Clamp((p.SinceLast - sumSeconds) / MathF.Max(0.01f, seconds), 0f, 1f);
            if (p.Anchor.GameObject.IsDestroyed || k >= 1f)
            {
                Hide(ref p);
                continue;
            }
            float up = 1f - (1f - k) * (1f - k);
            p.Root!.Position = p.Anchor.Position + new Vector3(0f, (p.Gain ? gainHeight : spendHeight) + rise * up, 0f);
            // Pops in from nothing over the first tenth of a second, swells as amounts join.
            float grow = MathF.Min(1f, p.Age * 10f) * (1f + punch * p.Punch * p.Punch);
            p.Root.LocalScale = new Vector3(grow, grow, 1f);
            if (p.Label != null) p.Label.Color = (p.Gain ? gainColor : spendColor) with { A = 1f - k * k };
        }
    }

    private static void Hide(ref Pop p)
    {
        p.Anchor = null;
        p.Root?.LocalScale = Vector3.Zero;
    }

    private void Write(ref Pop p)
    {
        if (p.Label == null) return;
        p.Label.Text = Text(p.Amount, p.Gain);
        p.Label.Color = p.Gain ? gainColor : spendColor;
    }

    private static void FillTexts()
    {
        if (GainTexts[MaxShown] != null) return;
        for (int i = 0; i < TextCache; i++)
        {
            Text(i, true);
            Text(i, false);
        }
    }

    /// <summary>"+$N" or "–$N" (an en dash: as wide as the plus, and in the shipped font), made once per amount.</summary>
    public static string Text(int amount, bool gain)
    {
        string?[] cache = gain ? GainTexts : SpendTexts;
        string sign = gain ? "+$" : "\u2013$";
        if ((uint)amount >= TextCache) return sign + amount.ToString(CultureInfo.InvariantCulture);
        return cache[amount] ??= sign + amount.ToString(CultureInfo.InvariantCulture);
    }

    private struct Pop
    {
        public Transform? Root;
        public TextLabel? Label;
        public Transform? Anchor;
        public bool Gain;
        public int Amount;
        public float Age;
        public float SinceLast;
        public float Punch;
    }
}
