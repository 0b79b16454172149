namespace Sundeck.Desktop.Menus;

/// <summary>What the window has to carry out after a menu action.</summary>
public enum MenuCommand
{
    None,

    /// <summary>Every card of the menus is closed: back to the pause card when they were opened from it, else to the game.</summary>
    Closed,

    /// <summary>Switch borderless fullscreen; the window reports the result back with <see cref="GameMenus.FullscreenChanged"/>.</summary>
    ToggleFullscreen,

    /// <summary>Clear every stored key of the progress and start the scene afresh (the preferences stay).</summary>
    ResetProgress,

    /// <summary>The preferences changed: apply them to the sound and save them.</summary>
    PreferencesChanged,

    /// <summary>The player chose to quit (the game cannot save and the player would rather not play so).</summary>
    Quit,
}
