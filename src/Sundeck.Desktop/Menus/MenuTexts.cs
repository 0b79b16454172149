namespace Sundeck.Desktop.Menus;

/// <summary>The words of the cards: titles, row labels, the paragraphs under a title and the controls of the help card.</summary>
public static class MenuTexts
{
    private static readonly string[] HelpParagraphs =
    [
        "You run a venue on a ferry as it sails along the coast.",
        "Carry products from where they are made to the shelves: clients who arrive by car buy them and leave cash.",
        "Collect the cash to buy new areas and staff, finish a stage, and sail on to the next.",
    ];

    private static readonly string[] ResetParagraphs =
    [
        "Everything built and earned on the ferry is lost and the first stage starts again. Your settings stay.",
    ];

    /// <summary>The help card's controls: what to press, and what it does.</summary>
    public static readonly (string Key, string Action)[] Controls =
    [
        ("Drag", "walk (press anywhere)"),
        ("WASD, arrows", "walk"),
        ("Gamepad", "left stick walks"),
        ("Esc, Start", "pause and settings"),
        ("F11, Alt+Enter", "fullscreen"),
        ("Z", "save a screenshot"),
    ];

    /// <summary>The title of <paramref name="card"/> (empty for none).</summary>
    public static string Title(MenuCard card) => card switch
    {
        MenuCard.Settings => "Settings",
        MenuCard.ConfirmReset => "Reset progress?",
        MenuCard.Help => "How to play",
        MenuCard.NotSaving => "Cannot save",
        _ => "",
    };

    /// <summary>The words on the row of <paramref name="item"/>.</summary>
    public static string Label(MenuItem item) => item switch
    {
        MenuItem.SoundEffects => "Sound effects",
        MenuItem.Music => "Music",
        MenuItem.Volume => "Volume",
        MenuItem.Fullscreen => "Fullscreen",
        MenuItem.FastDrawing => "Faster drawing",
        MenuItem.ResetProgress => "Reset progress",
        MenuItem.Back => "Back",
        MenuItem.ConfirmReset => "Reset",
        MenuItem.CancelReset => "Cancel",
        MenuItem.GotIt => "Let's go!",
        MenuItem.PlayWithoutSaving => "Play without saving",
        MenuItem.QuitGame => "Quit",
        _ => "",
    };

    /// <summary>The paragraphs of <paramref name="card"/>, in order (none for most cards).</summary>
    /// <summary>The card's text; <paramref name="notSavingReason"/> is what the not-saving card explains.</summary>
    public static IReadOnlyList<string> Paragraphs(MenuCard card, string notSavingReason = "") => card switch
    {
        MenuCard.Help => HelpParagraphs,
        MenuCard.ConfirmReset => ResetParagraphs,
        MenuCard.NotSaving => [Capitalised(notSavingReason) + ".", NotSavingParagraph],
        _ => [],
    };

    private const string NotSavingParagraph = "You can play on, but nothing built or earned now is kept when the game closes.";

    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
