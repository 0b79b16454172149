using System.Globalization;
using Sundeck.Game.Money;

namespace Sundeck.Game.Flow;

/// <summary>
/// The goals of the free play after the last stage: voyage after voyage, each with an earnings target that grows by
/// <see cref="targetGrowth"/> over the one before. Money coming into the wallet counts towards the voyage under way;
/// once it reaches the target the voyage is done: its reward (<see cref="rewardShare"/> of the target) goes into
/// the wallet, "voyage_count" goes up and the next voyage begins. The panel shows "Voyage 3: earn $4000" over a
/// fill and the sum earned so far ("$1250"); it is hidden (scale zero) while a stage is still to complete. Progress is stored as it grows
/// ("voyage_earned"), so a restart goes on where it stopped.
/// </summary>
public sealed class VoyageGoal : Component
{
    /// <summary>The first voyage's earnings target.</summary>
    public int baseTarget = 4000;

    /// <summary>Each voyage's target over the one before.</summary>
    public float targetGrowth = 1.3f;

    /// <summary>The reward of a voyage done, as a share of its target.</summary>
    public float rewardShare = 0.25f;

    /// <summary>Seconds the "done" line stays on the panel.</summary>
    public float doneSeconds = 3f;

    public UiElement? panel;

    /// <summary>The voyage and its target, "Voyage 3: earn $4000" (or, for a moment, the reward of the one done).</summary>
    public TextLabel? text;

    /// <summary>What the voyage has earned so far, "$1250" (the wallet's cached texts: a pickup allocates nothing).</summary>
    public TextLabel? earnedText;

    /// <summary>Filled by the voyage's share of its target.</summary>
    public Image? fill;

    /// <summary>The free play is on: every stage is complete.</summary>
    [RuntimeState] public bool active;

    /// <summary>Voyages done so far.</summary>
    [RuntimeState] public int count;

    /// <summary>What the voyage under way has earned.</summary>
    [RuntimeState] public int earned;

    // The panel's lines of the voyages ahead ("Voyage 3: earn $4000", "Voyage 3 done! +$1000"), made a batch at a time
    // (at the start and once every TextBatch voyages), so that a voyage done allocates nothing.
    private const int TextBatch = 64;
    private readonly List<string> _titles = [];
    private readonly List<string> _dones = [];
    private int _textsFrom;

    private int _lastWallet = -1;
    private int _shownEarned = -1;
    private int _shownVoyage = -1;
    private float _doneUntil = float.NegativeInfinity;

    /// <summary>The target of voyage <paramref name="voyage"/> (0 for the first), held below the wallet's cap.</summary>
    public int TargetOf(int voyage)
    {
        double t = baseTarget * Math.Pow(Math.Max(1f, targetGrowth), Math.Max(0, voyage));
        return (int)Math.Clamp(t, 1, MoneyInstance.MaxMoney);
    }

    /// <summary>The target of the voyage under way.</summary>
    public int Target => TargetOf(count);

    /// <summary>The reward of the voyage under way.</summary>
    public int Reward => RewardOf(count);

    /// <summary>The reward of voyage <paramref name="voyage"/> (0 for the first).</summary>
    public int RewardOf(int voyage) => (int)MathF.Round(TargetOf(voyage) * Math.Max(0f, rewardShare));

    protected override void Start()
    {
        int stages = GameManager.For(this)?.stagePurchaseAmount.Length ?? int.MaxValue;
        active = Settings.GetInt(StoredKeys.Stage) >= stages;
        panel?.Transform.LocalScale = active ? Vector3.One : Vector3.Zero;
        count = Math.Max(0, Settings.GetInt(StoredKeys.VoyageCount));
        earned = Math.Max(0, Settings.GetInt(StoredKeys.VoyageEarned));
        _lastWallet = MoneyInstance.For(this)?.moneyAmount ?? -1;
        Show();
    }

    protected override void Update()
    {
        if (!active) return;
        MoneyInstance? wallet = MoneyInstance.For(this);
        if (wallet == null) return;
        int now = wallet.moneyAmount;
        if (_lastWallet >= 0 && now > _lastWallet) Earn(now - _lastWallet);
        _lastWallet = wallet.moneyAmount;
        if (_shownEarned != earned && Time.Time >= _doneUntil) Show();
    }

    /// <summary>Counts <paramref name="amount"/> towards the voyage; a voyage reached pays its reward and the next one begins.</summary>
    public void Earn(int amount)
    {
        if (!active || amount <= 0) return;
        earned = (int)Math.Min((long)earned + amount, int.MaxValue);
        if (earned >= Target)
        {
            int reward = Reward;
            earned = 0;
            count++;
            Settings.SetInt(StoredKeys.VoyageCount, count);
            text?.Text = DoneText(count - 1);
            fill?.FillAmount = 1f;
            _doneUntil = Time.Time + doneSeconds;
            _shownEarned = -1;
            _shownVoyage = -1;
            // The reward is income like any other, but it must not count towards the next voyage.
            MoneyInstance? wallet = MoneyInstance.For(this);
            wallet?.AddMoney(reward);
            _lastWallet = wallet?.moneyAmount ?? _lastWallet;
            Sounds.Play(SoundCue.StageComplete);
        }
        Settings.SetInt(StoredKeys.VoyageEarned, earned);
    }

    /// <summary>The panel's line of voyage <paramref name="voyage"/> (0 for the first) under way: "Voyage 1: earn $4000".</summary>
    public string TitleText(int voyage)
    {
        MakeTexts(voyage);
        return _titles[voyage - _textsFrom];
    }

    /// <summary>The panel's line once voyage <paramref name="voyage"/> (0 for the first) is done: "Voyage 1 done! +$1000".</summary>
    public string DoneText(int voyage)
    {
        MakeTexts(voyage);
        return _dones[voyage - _textsFrom];
    }

    private void MakeTexts(int voyage)
    {
        if (voyage >= _textsFrom && voyage < _textsFrom + _titles.Count) return;
        _titles.Clear();
        _dones.Clear();
        _textsFrom = Math.Max(0, voyage);
        for (int v = _textsFrom; v < _textsFrom + TextBatch; v++)
        {
            _titles.Add(string.Create(CultureInfo.InvariantCulture, $"Voyage {v + 1}: earn {MoneyText.Dollars(TargetOf(v))}"));
            _dones.Add(string.Create(CultureInfo.InvariantCulture, $"Voyage {v + 1} done! +{MoneyText.Dollars(RewardOf(v))}"));
        }
    }

    // The voyage's line changes once a voyage, the sum with every pickup (from the wallet's cache).
    private void Show()
    {
        _shownEarned = earned;
        if (_shownVoyage != count)
        {
            _shownVoyage = count;
            text?.Text = TitleText(count);
        }
        earnedText?.Text = MoneyText.Dollars(Math.Min(earned, MoneyInstance.MaxMoney));
        fill?.FillAmount = Target > 0 ? Math.Clamp(earned / (float)Target, 0f, 1f) : 0f;
    }
}
