namespace Sundeck.Game.Products;

/// <summary>A short press bounce for an interface button: it shrinks to 0.9 and comes back, 0.1 s each way.</summary>
public sealed class ButtonTween : Component
{
    /// <summary>The button whose clicks bounce this object; the button on the same object when unset.</summary>
    public Button? _button;

    private Action _back = null!;
    private Button? _listening;

    protected override void Awake() => _back = Back;

    protected override void Start()
    {
        _button ??= GetComponent<Button>();
        if (_button == null || _listening == _button) return;
        _listening = _button;
        _button.OnClick.AddListener(Tween);
    }

    /// <summary>The press bounce; scene call-backs may call it too.</summary>
    public void Tween()
    {
        Tweens.Kill(Transform);
        Tweens.Scale(Transform, 0.9f, 0.1f).OnComplete(_back);
    }

    private void Back() => Tweens.Scale(Transform, 1f, 0.1f);
}
