namespace Sundeck.Engine.Interface;

/// <summary>
/// The buttons the host clicked (the player's pointer, the bot) since the last frame began, in click order; clicks
/// made by gameplay during a frame are not listed. A session record keeps them: a click changes the game between
/// frames, where no input value shows it. Emptied as each frame begins.
/// </summary>
public sealed class HostClicks
{
    private readonly List<Button> _buttons = [];

    public IReadOnlyList<Button> Buttons => _buttons;

    internal void Add(Button button) => _buttons.Add(button);

    internal void Clear() => _buttons.Clear();
}
