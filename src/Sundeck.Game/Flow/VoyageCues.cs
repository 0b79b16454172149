using System.Globalization;
using Sundeck.Game.Money;
using Sundeck.Game.Staff;

namespace Sundeck.Game.Flow;

/// <summary>
/// What the player sees when a voyage starts and when a stage ends, read from the game manager each frame: at the
/// start a short banner pops in and out and the ferry's wake foams for as long as it sails; when the stage is
/// complete confetti bursts round the player and the upgrade popup's line tells what the voyage earned (every
/// rise of the wallet since the voyage began). Changes nothing of the stage itself.
/// </summary>
public sealed class VoyageCues : Component
{
    /// <summary>The banner shown when the voyage starts (hidden at scale 0 otherwise).</summary>
    public UiElement? banner;

    /// <summary>Seconds the banner stays up.</summary>
    public float bannerSeconds = 2.2f;

    /// <summary>Foam behind the ferry, playing while it sails.</summary>
    public ParticleEmitter[] wake = [];

    /// <summary>Emitters that burst once when the stage ends.</summary>
    public ParticleEmitter[] confetti = [];

    /// <summary>Pieces each confetti emitter throws.</summary>
    public int confettiCount = 40;

    /// <summary>The popup's line for the voyage's earnings.</summary>
    public TextLabel? earningsText;

    /// <summary>The popup's title ("Stage 1 complete!").</summary>
    public TextLabel? titleText;

    /// <summary>The popup's result: the names of its lines (left) and their values (right), one line each.</summary>
    public TextLabel? resultNames;

    public TextLabel? resultValues;

    /// <summary>The popup's line on what comes next.</summary>
    public TextLabel? nextText;

    /// <summary>Per stage: what the next one brings, shown on the popup when it ends (the last entry for later stages).</summary>
    public string[] nextStage = [];

    /// <summary>Seconds sailed this voyage.</summary>
    [RuntimeState] public float sailed;

    /// <summary>Payments onto the piles when the voyage began.</summary>
    [RuntimeState] public int paymentsAtStart;

    private readonly List<MoneyStack> _piles = [];

    /// <summary>The wallet's rises since the voyage began.</summary>
    [RuntimeState] public int earned;

    [RuntimeState] public bool sailing;

    [RuntimeState] public bool celebrated;

    private int _lastMoney = -1;

    protected override void Awake()
    {
        if (banner != null) banner.Transform.LocalScale = Vector3.Zero;
    }


    protected override void Update()
    {
        GameManager? game = GameManager.For(this);
        if (game == null) return;
        TrackEarnings();
        bool nowSailing = game.game && !game.finished;
        if (nowSailing) sailed += Time.DeltaTime;
        if (nowSailing && !sailing) StartVoyage();
        if (!nowSailing && sailing) SetWake(false);
        sailing = nowSailing;
        // The stage is complete the moment the ferry stops (before the popup, which waits for the helm).
        if (game.finished && !celebrated) Celebrate(game);
    }

    private void TrackEarnings()
    {
        MoneyInstance? wallet = MoneyInstance.For(this);
        if (wallet == null) return;
        int money = wallet.moneyAmount;
        if (_lastMoney >= 0 && money > _lastMoney) earned += money - _lastMoney;
        _lastMoney = money;
    }

    private void StartVoyage()
    {
        earned = 0;
        sailed = 0f;
        // The piles of the deck as it is now (those of areas still to be built included): looked up once a voyage.
        _piles.Clear();
        Scene.FindObjectsOfType(_piles, includeInactive: true);
        paymentsAtStart = Payments();
        SetWake(true);
        if (banner == null) return;
        Transform t = banner.Transform;
        Tweens.Kill(t);
        t.LocalScale = Vector3.Zero;
        Tweens.Scale(t, 1f, 0.3f).SetEase(Ease.OutCubic);
        StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(bannerSeconds);
        HideBanner();
    }

    private void HideBanner()
    {
        if (banner == null) return;
        Tweens.Scale(banner.Transform, 0f, 0.25f);
    }

    private void Celebrate(GameManager game)
    {
        celebrated = true;
        // The confetti goes up round the player, wherever the stage ended.
        if (game.player != null && !game.player.IsDestroyed) Transform.Position = game.player.Transform.Position;
        foreach (ParticleEmitter e in confetti)
            if (e != null) e.Emit(confettiCount);
        if (earningsText != null) earningsText.Text = earned > 0 ? "You earned " + MoneyText.Dollars(earned) + " this voyage" : "";
        FillResult(game);
    }

    /// <summary>The popup's voyage result and what the next stage brings; made once, when the stage ends.</summary>
    private void FillResult(GameManager game)
    {
        int stage = StageManager.For(this)?.currentStage ?? 0;
        CultureInfo c = CultureInfo.InvariantCulture;
        titleText?.Text = "Stage " + (stage + 1).ToString(c) + " complete!";
        int built = stage >= 0 && stage < game.stagePurchaseCount.Length ? game.stagePurchaseCount[stage] : 0;
        int seconds = (int)MathF.Round(sailed);
        resultNames?.Text = "Time at sea\nGuests served\nEarned\nBuilt\nStaff on board";
        resultValues?.Text = (seconds / 60).ToString(c) + ":" + (seconds % 60).ToString("00", c) + "\n"
            + Math.Max(0, Payments() - paymentsAtStart).ToString(c) + "\n"
            + MoneyText.Dollars(earned) + "\n"
            + built.ToString(c) + "\n"
            + StaffOnBoard().ToString(c);
        if (nextText != null && nextStage.Length > 0) nextText.Text = nextStage[Math.Clamp(stage, 0, nextStage.Length - 1)];
    }

    private int Payments()
    {
        int n = 0;
        foreach (MoneyStack pile in _piles)
            if (!pile.IsDestroyed) n += pile.payments;
        return n;
    }

    private int StaffOnBoard()
    {
        int n = 0;
        foreach (StaffControl centre in Scene.FindObjectsOfType<StaffControl>())
            n += centre.helperList.Count + (centre.cashierWorker != null ? 1 : 0);
        return n;
    }

    private void SetWake(bool on)
    {
        foreach (ParticleEmitter e in wake)
        {
            if (e == null) continue;
            if (on) e.Play();
            else e.Stop();
        }
    }
}
