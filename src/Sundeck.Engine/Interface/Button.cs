using Sundeck.Engine.Scenes.Events;

namespace Sundeck.Engine.Interface;

/// <summary>
/// A clickable interface element. The host delivers clicks before the joystick sees the press; a click runs
/// <see cref="OnClick"/> (scene calls first, then listeners) during the next frame's input handling.
/// </summary>
public sealed class Button : Component
{
    public SceneEvent OnClick { get; set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Game time of the last click, for a press effect; negative before any.</summary>
    [RuntimeState]
    public float LastClickTime { get; private set; } = -1f;

    /// <summary>Clicks the button as the player would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        LastClickTime = Time.Time;
        if (!World.InFrame) World.HostClicks.Add(this);
        OnClick.Invoke();
    }
}
