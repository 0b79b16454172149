namespace Sundeck.Game.Player;

/// <summary>
/// The short line over the player's head that says why nothing happens where the player stands ("Hands full —
/// drop the hot dogs at the bin", "The shelf is full"): shown by <see cref="Say"/> for <see cref="seconds"/>, then
/// gone. Saying the same line again keeps it up; a new line replaces it at once.
/// </summary>
public sealed class PlayerNotice : SceneSingleton<PlayerNotice>
{
    /// <summary>The world-space label over the player's head; hidden by scale.</summary>
    public TextLabel? text;

    /// <summary>Seconds a line stays up.</summary>
    [SceneRange(SceneLimit.Seconds)]
    public float seconds = 2.6f;

    /// <summary>Game time the line goes; 0 while none is up.</summary>
    [RuntimeState] public float shownUntil;

    /// <summary>The line up now, "" when none is.</summary>
    public string Line => shownUntil > 0f && text != null ? text.Text : "";

    protected override void OnCreated() => text?.Transform.LocalScale = Vector3.Zero;

    /// <summary>Shows <paramref name="line"/> over the player.</summary>
    public void Say(string line)
    {
        if (text == null || line.Length == 0) return;
        bool fresh = shownUntil <= 0f || text.Text != line;
        text.Text = line;
        shownUntil = Time.Time + seconds;
        if (!fresh) return;
        Transform t = text.Transform;
        Tweens.Kill(t);
        t.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        Tweens.Scale(t, Vector3.One, 0.2f).SetEase(Ease.OutCubic);
    }

    protected override void Update()
    {
        if (shownUntil <= 0f || Time.Time < shownUntil || text == null) return;
        shownUntil = 0f;
        Tweens.Scale(text.Transform, Vector3.Zero, 0.2f);
    }
}
