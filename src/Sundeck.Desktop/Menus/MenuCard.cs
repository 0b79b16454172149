namespace Sundeck.Desktop.Menus;

/// <summary>The cards of the menus that can show over the game (the pause card is the window's own); any card but <see cref="None"/> stops the game.</summary>
public enum MenuCard
{
    None,
    Settings,
    ConfirmReset,
    Help,

    /// <summary>At start, when nothing can be saved: why, and the choice of playing on without saving or quitting.</summary>
    NotSaving,
}
