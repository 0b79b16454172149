using Sundeck.Desktop.Menus;
using EngineColor = Sundeck.Engine.Color;

namespace Sundeck.Desktop.Tests.Menus;

public sealed class CardColorsTests
{
    private static EngineColor Of(Raylib_cs.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    // The way back into the game was a light green white read on at 3.4:1. The cards' texts read at 4.5:1 or more.
    public static TheoryData<string, Raylib_cs.Color, Raylib_cs.Color> Pairs => new()
    {
        { "white on the green button", CardColors.White, CardColors.Primary },
        { "white on the red button", CardColors.White, CardColors.Danger },
        { "white on a navy button", CardColors.White, CardColors.Ink },
        { "navy text on the card", CardColors.Ink, CardColors.Card },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_text_of_the_cards_reads_at_4_5_to_1(string what, Raylib_cs.Color text, Raylib_cs.Color back) =>
        Assert.True(EngineColor.Contrast(Of(text), Of(back)) >= 4.5, $"{what}: {EngineColor.Contrast(Of(text), Of(back)):F2}:1");
}
