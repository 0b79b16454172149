namespace Sundeck.Desktop.Menus;

/// <summary>The rows a card can hold, top to bottom in the order <see cref="GameMenus.Items"/> gives.</summary>
public enum MenuItem
{
    SoundEffects,
    Music,
    Volume,
    Fullscreen,
    FastDrawing,
    ResetProgress,
    Back,
    ConfirmReset,
    CancelReset,
    GotIt,
    PlayWithoutSaving,
    QuitGame,
}
