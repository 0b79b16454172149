using Sundeck.Engine;
using Sundeck.Engine.Interface;

namespace Sundeck.Desktop.Sandbox;

/// <summary>Sandbox only: counts the clicks of a button (bound to <see cref="Count"/> in the scene) and shows them.</summary>
public sealed class SandboxCounter : Component
{
    public string format = "Clicks: {0}";

    public TextLabel? _label;

    [RuntimeState]
    public int clicks;

    protected override void Start() => Show();

    public void Count()
    {
        clicks++;
        Show();
    }

    private void Show()
    {
        if (_label != null) _label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, clicks);
    }
}
