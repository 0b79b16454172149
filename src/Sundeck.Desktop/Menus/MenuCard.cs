namespace Sundeck.Desktop.Menus;

/// <summary>The cards the window can show over the game; any card but <see cref="None"/> pauses it.</summary>
public enum MenuCard
{
    None,
    Pause,
    Settings,
    ConfirmReset,
    Help,
}
