namespace Sundeck.Game.Money;

/// <summary>
/// The moment a pad is bought: a banner with the new area's name pops in at the top of the screen for
/// <see cref="seconds"/> and a short fanfare plays. The name is the pad's own title label (found under the pad at
/// <see cref="titlePath"/>); a pad without one is announced as <see cref="fallback"/>. Restored purchases at start
/// are not announced.
/// </summary>
public sealed class PurchaseFanfare : SceneSingleton<PurchaseFanfare>
{
    /// <summary>The banner (hidden at scale 0 until a pad is bought).</summary>
    public UiElement? banner;

    /// <summary>The banner's line naming the area.</summary>
    public TextLabel? text;

    /// <summary>Seconds the banner stays up.</summary>
    public float seconds = 1.8f;

    /// <summary>Where a pad keeps its title label, relative to the pad.</summary>
    public string titlePath = "Name/Text";

    /// <summary>What the banner says before the name.</summary>
    public string prefix = "New! ";

    /// <summary>Said when a pad has no title.</summary>
    public string fallback = "New area";

    /// <summary>The last area announced (for tests and the bot).</summary>
    [RuntimeState] public string announced = "";

    private float _shownAt = float.NegativeInfinity;
    private bool _up;

    protected override void OnCreated()
    {
        if (banner != null) banner.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Announces <paramref name="area"/>: its name on the banner and the fanfare.</summary>
    public void Play(PurchaseArea area)
    {
        TextLabel? title = area.Transform.Find(titlePath)?.GetComponent<TextLabel>();
        string name = title != null && title.Text.Length > 0 ? title.Text : fallback;
        announced = name;
        Sounds.Play(SoundCue.AreaFanfare);
        if (banner == null) return;
        text?.Text = prefix + name;
        Transform t = banner.Transform;
        Tweens.Kill(t);
        t.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        Tweens.Scale(t, 1f, 0.35f).SetEase(Ease.OutBack);
        _shownAt = Time.Time;
        _up = true;
    }

    protected override void Update()
    {
        if (!_up || Time.Time - _shownAt < seconds || banner == null) return;
        _up = false;
        Tweens.Scale(banner.Transform, 0f, 0.25f);
    }
}
