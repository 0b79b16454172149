namespace Sundeck.Desktop.Menus;

/// <summary>What the window has to carry out after a menu action.</summary>
public enum MenuCommand
{
    None,

    /// <summary>Every card is closed: the game goes on.</summary>
    Resume,

    Quit,

    /// <summary>Switch borderless fullscreen; the window reports the result back with <see cref="GameMenus.FullscreenChanged"/>.</summary>
    ToggleFullscreen,

    /// <summary>Clear every stored key of the progress and start the scene afresh (the preferences stay).</summary>
    ResetProgress,

    /// <summary>The preferences changed: apply them to the sound and save them.</summary>
    PreferencesChanged,
}
