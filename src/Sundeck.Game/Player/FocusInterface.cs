namespace Sundeck.Game.Player;

/// <summary>
/// The screen dimmer: a full-screen image faded to <see cref="transparency"/> behind the upgrade popup and back
/// to 0 on replay. Invisible from start.
/// </summary>
public sealed class FocusInterface : SceneSingleton<FocusInterface>
{
    public Image? _image;

    /// <summary>The image's alpha while the screen is dimmed.</summary>
    public float transparency;

    /// <summary>Seconds of a fade.</summary>
    public float duration = 0.5f;

    protected override void Start() => FadeTo(0f, false);

    /// <summary>Dims: alpha to <see cref="transparency"/>, over <see cref="duration"/> when <paramref name="tween"/>, else at once.</summary>
    public void Focus(bool tween) => FadeTo(transparency, tween);

    /// <summary>Clears: alpha to 0, over <see cref="duration"/> when <paramref name="tween"/>, else at once.</summary>
    public void Unfocus(bool tween) => FadeTo(0f, tween);

    private void FadeTo(float alpha, bool tween)
    {
        if (_image == null) return;
        // A fade still running would otherwise pull the alpha away from a value set at once.
        Tweens.Kill(_image, false);
        if (tween) Tweens.Fade(_image, alpha, duration);
        else _image.Alpha = alpha;
    }
}
