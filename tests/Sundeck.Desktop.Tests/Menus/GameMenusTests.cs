/*
 * Drives GameMenus without a window: cards are opened, rows activated and keys imitated by plain
 * calls. GameMenus keeps a stack of cards, the focused row and the preferences, and answers an
 * action with a MenuCommand telling the caller what is left to do. None means that nothing is,
 * either because the menu dealt with it or because nothing changed. The tests therefore check both
 * the returned command and the state after it.
 */
using Sundeck.Desktop.Menus;
using Sundeck.Desktop.Preferences;

namespace Sundeck.Desktop.Tests.Menus;

public sealed class GameMenusTests
{
    /// <summary>
    /// A new menu for every test, since the open cards and the changed preferences stay in the
    /// object.
    /// </summary>
    private static GameMenus Fresh() => new(PlayerPreferences.Defaults);

    [Fact]
    public void Cards_stack_and_back_returns_to_the_card_below_then_closes()
    {
        GameMenus m = Fresh();
        m.Open(MenuCard.Settings);
        // Activating the row only puts the question on top of the settings, so the caller has
        // nothing to do yet.
        Assert.Equal(MenuCommand.None, m.Activate(MenuItem.ResetProgress));
        Assert.Equal(MenuCard.ConfirmReset, m.Card);
        Assert.Equal(MenuCommand.None, m.Activate(MenuItem.CancelReset));
        Assert.Equal(MenuCard.Settings, m.Card);
        m.Activate(MenuItem.ResetProgress);
        Assert.Equal(MenuCommand.None, m.Back());
        Assert.Equal(MenuCard.Settings, m.Card);
        // Closed is returned only when the last card goes; leaving a card with another below it
        // gives None.
        Assert.Equal(MenuCommand.Closed, m.Activate(MenuItem.Back));
        Assert.False(m.IsOpen);
        Assert.Equal(MenuCommand.None, m.Back());

        // Opening the card already on top changes nothing; opening another stacks it.
        m.Open(MenuCard.Settings);
        m.Open(MenuCard.Settings);
        m.Open(MenuCard.Help);
        // Three calls to Open made two cards, so the second Back already closes the menu.
        Assert.Equal(MenuCommand.None, m.Back());
        Assert.Equal(MenuCommand.Closed, m.Back());
    }

    [Fact]
    public void The_reset_asks_first_with_the_safe_answer_focused_and_closes_every_card_when_confirmed()
    {
        GameMenus m = Fresh();
        m.Open(MenuCard.Settings);
        Assert.Equal(MenuCommand.None, m.Activate(MenuItem.ResetProgress));
        // The focus starts on the answer that changes nothing, so a key pressed too quickly does
        // not erase progress.
        Assert.Equal(MenuItem.CancelReset, m.Focused);
        Assert.Equal(MenuCommand.ResetProgress, m.Activate(MenuItem.ConfirmReset));
        Assert.False(m.IsOpen);
        // Opening another card shows that the stack is really empty: if the settings were still
        // below, Back would return None.
        m.Open(MenuCard.Help);
        Assert.Equal(MenuCommand.Closed, m.Back());
    }

    [Theory]
    // The help card opened under it waits for its turn when the player plays on; quitting closes everything.
    [InlineData(MenuItem.PlayWithoutSaving, MenuCommand.None, MenuCard.Help)]
    [InlineData(MenuItem.QuitGame, MenuCommand.Quit, MenuCard.None)]
    public void A_session_that_cannot_save_offers_to_play_on_or_quit_and_says_why(MenuItem choice, MenuCommand command, MenuCard after)
    {
        GameMenus m = Fresh();
        // The reason is written as part of a sentence; the card's text gives it a capital letter
        // and a full stop.
        m.NotSavingReason = "the data folder /media/stick/sundeck cannot be written (it is on a read-only file system)";
        m.Open(MenuCard.Help);
        // Opened last, so it lies over the help card and has to be answered first.
        m.Open(MenuCard.NotSaving);

        Assert.Equal([MenuItem.PlayWithoutSaving, MenuItem.QuitGame], GameMenus.Items(MenuCard.NotSaving));
        Assert.Equal("The data folder /media/stick/sundeck cannot be written (it is on a read-only file system).",
            MenuTexts.Paragraphs(MenuCard.NotSaving, m.NotSavingReason)[0]);
        Assert.Equal(command, m.Activate(choice));
        Assert.Equal(after, m.Card);
    }

    [Fact]
    public void Switches_and_the_volume_change_the_preferences_and_say_so()
    {
        GameMenus m = Fresh();
        m.Open(MenuCard.Settings);
        Assert.Equal(MenuCommand.PreferencesChanged, m.Activate(MenuItem.SoundEffects));
        Assert.Equal(MenuCommand.PreferencesChanged, m.Activate(MenuItem.Music));
        Assert.False(m.Preferences.SoundEffects);
        Assert.False(m.Preferences.Music);
        // The volume is kept to two decimals, so 0.4567 becomes 0.46. Setting 0.46 afterwards is
        // no change and gives None, and 3 is limited to 1.
        Assert.Equal(MenuCommand.PreferencesChanged, m.SetVolume(0.4567f));
        Assert.Equal(0.46f, m.Preferences.MasterVolume);
        Assert.Equal(MenuCommand.None, m.SetVolume(0.46f));
        Assert.Equal(MenuCommand.PreferencesChanged, m.SetVolume(3f));
        Assert.Equal(1f, m.Preferences.MasterVolume);

        // Fullscreen is the window's to switch; the preferences follow what it reports.
        Assert.Equal(MenuCommand.ToggleFullscreen, m.Activate(MenuItem.Fullscreen));
        // The switch alone leaves the preference as it was; only FullscreenChanged sets it, and a
        // repeated report gives None.
        Assert.False(m.Preferences.Fullscreen);
        Assert.Equal(MenuCommand.PreferencesChanged, m.FullscreenChanged(true));
        Assert.Equal(MenuCommand.None, m.FullscreenChanged(true));
        Assert.True(m.IsOn(MenuItem.Fullscreen));

        // Faster drawing draws the view at three quarters of the resolution, and back at full.
        Assert.False(m.IsOn(MenuItem.FastDrawing));
        Assert.Equal(MenuCommand.PreferencesChanged, m.Activate(MenuItem.FastDrawing));
        Assert.Equal(PlayerPreferences.FastRenderScale, m.Preferences.RenderScale);
        Assert.True(m.IsOn(MenuItem.FastDrawing));
        m.FocusOn(MenuItem.FastDrawing);
        // Right means on, and the switch is on already, so only the step to the left changes
        // anything.
        Assert.Equal(MenuCommand.None, m.Adjust(1));
        Assert.Equal(MenuCommand.PreferencesChanged, m.Adjust(-1));
        Assert.Equal(1f, m.Preferences.RenderScale);
    }

    [Fact]
    public void Keys_move_the_focus_round_the_card_and_left_right_adjust_the_focused_row()
    {
        GameMenus m = Fresh();
        m.Open(MenuCard.Settings);
        Assert.Equal(MenuItem.SoundEffects, m.Focused);
        // Moving up from the first row wraps to the last. The two steps down that follow pass the
        // first row again and end on the second, Music.
        m.MoveFocus(-1);
        Assert.Equal(MenuItem.Back, m.Focused);
        m.MoveFocus(1);
        m.MoveFocus(1);
        Assert.Equal(MenuItem.Music, m.Focused);

        // Left turns a switch off, and again does nothing; right turns it back on.
        Assert.Equal(MenuCommand.PreferencesChanged, m.Adjust(-1));
        Assert.Equal(MenuCommand.None, m.Adjust(-1));
        Assert.False(m.Preferences.Music);
        Assert.Equal(MenuCommand.PreferencesChanged, m.Adjust(1));
        Assert.True(m.Preferences.Music);

        m.FocusOn(MenuItem.Volume);
        float start = m.Preferences.MasterVolume;
        m.Adjust(1);
        // This holds only while the default volume is at least one step below 1; otherwise the
        // upper limit would cut the step short.
        Assert.Equal(start + GameMenus.VolumeStep, m.Preferences.MasterVolume, 4);
        // Twenty steps are meant to go past the bottom, so a smaller VolumeStep may need more of
        // them. The volume must stop at exactly 0, after which a further step changes nothing.
        for (int i = 0; i < 20; i++) m.Adjust(-1);
        Assert.Equal(0f, m.Preferences.MasterVolume);
        Assert.Equal(MenuCommand.None, m.Adjust(-1));
    }

    [Fact]
    public void The_help_card_is_marked_seen_once_and_closes_back_to_where_it_was_opened()
    {
        GameMenus m = Fresh();
        m.Open(MenuCard.Help);
        // The first call sets HelpSeen and reports a change to the preferences; the second finds
        // it set and gives None.
        Assert.Equal(MenuCommand.PreferencesChanged, m.HelpShown());
        Assert.Equal(MenuCommand.None, m.HelpShown());
        Assert.True(m.Preferences.HelpSeen);
        Assert.Equal(MenuCommand.Closed, m.Activate(MenuItem.GotIt));
        Assert.False(m.IsOpen);
    }

    [Fact]
    public void Every_card_has_a_title_and_rows_with_labels()
    {
        foreach (MenuCard card in new[] { MenuCard.Settings, MenuCard.ConfirmReset, MenuCard.Help })
        {
            Assert.NotEmpty(MenuTexts.Title(card));
            Assert.NotEmpty(GameMenus.Items(card));
            Assert.All(GameMenus.Items(card), item => Assert.NotEmpty(MenuTexts.Label(item)));
        }
        // None stands for no open card, so it has no rows to focus or draw.
        Assert.Empty(GameMenus.Items(MenuCard.None));
    }
}
