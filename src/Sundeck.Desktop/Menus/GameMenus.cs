using Sundeck.Desktop.Preferences;

namespace Sundeck.Desktop.Menus;

/// <summary>
/// The settings, the reset confirmation and the help card as a small state machine, free of
/// drawing and devices so it can be tested: which card shows, which row has the keyboard's focus, the player's
/// preferences as changed so far, and what the window must do after an action. Cards open on top of each other;
/// <see cref="Back"/> returns to the card below, and from the last one to where they were opened from (the game or
/// the window's pause card).
/// </summary>
public sealed class GameMenus
{
    /// <summary>How much one step of the keys or the gamepad changes the volume.</summary>
    public const float VolumeStep = 0.1f;

    private static readonly MenuItem[] SettingsItems =
        [MenuItem.SoundEffects, MenuItem.Music, MenuItem.Volume, MenuItem.Fullscreen, MenuItem.FastDrawing, MenuItem.ResetProgress, MenuItem.Back];
    private static readonly MenuItem[] ConfirmItems = [MenuItem.ConfirmReset, MenuItem.CancelReset];
    private static readonly MenuItem[] HelpItems = [MenuItem.GotIt];
    private static readonly MenuItem[] NotSavingItems = [MenuItem.PlayWithoutSaving, MenuItem.QuitGame];

    private readonly List<MenuCard> _below = [];

    public GameMenus(PlayerPreferences preferences) => Preferences = preferences;

    /// <summary>The card on top, or <see cref="MenuCard.None"/> while the game runs.</summary>
    public MenuCard Card { get; private set; }

    public bool IsOpen => Card != MenuCard.None;

    /// <summary>The row the keyboard or gamepad acts on (an index into <see cref="Items"/> of the card).</summary>
    public int Focus { get; private set; }

    public PlayerPreferences Preferences { get; private set; }

    /// <summary>Why nothing can be saved (the folder or file and the reason), for the <see cref="MenuCard.NotSaving"/> card.</summary>
    public string NotSavingReason { get; set; } = "";

    /// <summary>The rows of a card, top to bottom.</summary>
    public static IReadOnlyList<MenuItem> Items(MenuCard card) => card switch
    {
        MenuCard.Settings => SettingsItems,
        MenuCard.ConfirmReset => ConfirmItems,
        MenuCard.Help => HelpItems,
        MenuCard.NotSaving => NotSavingItems,
        _ => [],
    };

    public static MenuRowKind KindOf(MenuItem item) => item switch
    {
        MenuItem.SoundEffects or MenuItem.Music or MenuItem.Fullscreen or MenuItem.FastDrawing => MenuRowKind.Toggle,
        MenuItem.Volume => MenuRowKind.Slider,
        _ => MenuRowKind.Button,
    };

    /// <summary>Whether a switch row is on (false for rows that are not switches).</summary>
    public bool IsOn(MenuItem item) => item switch
    {
        MenuItem.SoundEffects => Preferences.SoundEffects,
        MenuItem.Music => Preferences.Music,
        MenuItem.Fullscreen => Preferences.Fullscreen,
        MenuItem.FastDrawing => Preferences.RenderScale < 1f,
        _ => false,
    };

    /// <summary>Opens <paramref name="card"/> on top of what shows (the game, or another card).</summary>
    public void Open(MenuCard card)
    {
        if (card == MenuCard.None || card == Card) return;
        if (Card != MenuCard.None) _below.Add(Card);
        Show(card);
    }

    /// <summary>Closes every card.</summary>
    public void Close()
    {
        _below.Clear();
        Card = MenuCard.None;
        Focus = 0;
    }

    /// <summary>Esc, the gamepad's B or a Back row: the card below, or closed when none is left.</summary>
    public MenuCommand Back()
    {
        if (Card == MenuCard.None) return MenuCommand.None;
        if (_below.Count == 0)
        {
            Close();
            return MenuCommand.Closed;
        }
        MenuCard below = _below[^1];
        _below.RemoveAt(_below.Count - 1);
        Show(below);
        return MenuCommand.None;
    }

    /// <summary>Moves the focus up (−1) or down (+1), wrapping round.</summary>
    public void MoveFocus(int delta)
    {
        int n = Items(Card).Count;
        if (n == 0) return;
        Focus = ((Focus + delta) % n + n) % n;
    }

    /// <summary>Puts the focus on <paramref name="item"/> when the card holds it (the pointer is over it).</summary>
    public void FocusOn(MenuItem item)
    {
        IReadOnlyList<MenuItem> items = Items(Card);
        for (int i = 0; i < items.Count; i++) if (items[i] == item) Focus = i;
    }

    /// <summary>The focused row, or null on an empty card.</summary>
    public MenuItem? Focused
    {
        get
        {
            IReadOnlyList<MenuItem> items = Items(Card);
            return Focus < items.Count ? items[Focus] : null;
        }
    }

    /// <summary>Left (−1) or right (+1) on the focused row: a volume step, or a switch turned off or on.</summary>
    public MenuCommand Adjust(int direction)
    {
        switch (Focused)
        {
            case MenuItem.Volume:
                return SetVolume(MathF.Round((Preferences.MasterVolume + direction * VolumeStep) * 10f) / 10f);
            case MenuItem item when KindOf(item) == MenuRowKind.Toggle:
                return IsOn(item) == direction > 0 ? MenuCommand.None : Activate(item);
            default:
                return MenuCommand.None;
        }
    }

    /// <summary>Sets the master volume, clamped to 0..1 and rounded to a hundredth (what the bar shows as a percentage).</summary>
    public MenuCommand SetVolume(float volume)
    {
        volume = float.IsFinite(volume) ? MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f) / 100f : PlayerPreferences.DefaultVolume;
        if (volume == Preferences.MasterVolume) return MenuCommand.None;
        Preferences = Preferences with { MasterVolume = volume };
        return MenuCommand.PreferencesChanged;
    }

    /// <summary>The window switched fullscreen (from the row, F11 or Alt+Enter): the preferences follow.</summary>
    public MenuCommand FullscreenChanged(bool fullscreen)
    {
        if (fullscreen == Preferences.Fullscreen) return MenuCommand.None;
        Preferences = Preferences with { Fullscreen = fullscreen };
        return MenuCommand.PreferencesChanged;
    }

    /// <summary>The help card was seen: it does not open by itself again.</summary>
    public MenuCommand HelpShown()
    {
        if (Preferences.HelpSeen) return MenuCommand.None;
        Preferences = Preferences with { HelpSeen = true };
        return MenuCommand.PreferencesChanged;
    }

    /// <summary>A row was clicked, or Enter / the gamepad's A pressed on it.</summary>
    public MenuCommand Activate(MenuItem item)
    {
        switch (item)
        {
            case MenuItem.SoundEffects:
                Preferences = Preferences with { SoundEffects = !Preferences.SoundEffects };
                return MenuCommand.PreferencesChanged;
            case MenuItem.Music:
                Preferences = Preferences with { Music = !Preferences.Music };
                return MenuCommand.PreferencesChanged;
            case MenuItem.Fullscreen:
                return MenuCommand.ToggleFullscreen;
            case MenuItem.FastDrawing:
                Preferences = Preferences with { RenderScale = Preferences.RenderScale < 1f ? 1f : PlayerPreferences.FastRenderScale };
                return MenuCommand.PreferencesChanged;
            case MenuItem.ResetProgress:
                Open(MenuCard.ConfirmReset);
                // The safe answer has the focus: Enter twice never wipes a save.
                FocusOn(MenuItem.CancelReset);
                return MenuCommand.None;
            case MenuItem.ConfirmReset:
                Close();
                return MenuCommand.ResetProgress;
            case MenuItem.QuitGame:
                Close();
                return MenuCommand.Quit;
            case MenuItem.Back:
            case MenuItem.CancelReset:
            case MenuItem.GotIt:
            case MenuItem.PlayWithoutSaving:
                return Back();
            default:
                return MenuCommand.None;
        }
    }

    private void Show(MenuCard card)
    {
        Card = card;
        Focus = 0;
    }
}
