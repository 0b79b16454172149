using Sundeck.Engine;
using Sundeck.Engine.Interface;

namespace Sundeck.Game.Tests.Interface;

/// <summary>
/// Every text of the venue reads against what is behind it at 4.5:1 or more (the contrast of relative luminances):
/// its own plate, else its outline (what the letters touch), else the nearest panel under it. A see-through plate or
/// panel counts at its worst, over white and over black. A text over the 3D view with none of these has nothing it is
/// sure to read against (pale titles on the cream floor) and fails.
/// </summary>
public sealed class TextContrastTests
{
    public const double Least = 4.5;

    [Fact]
    public void Every_text_of_the_venue_reads_at_4_5_to_1_against_what_is_behind_it()
    {
        RealVenue v = RealVenue.Load(frames: 1);
        var faults = new List<string>();
        int checkedTexts = 0;
        foreach (TextLabel label in v.Scene.FindObjectsOfType<TextLabel>(includeInactive: true))
        {
            string path = label.GameObject.Path;
            double? contrast = Contrast(label);
            checkedTexts++;
            if (contrast == null) faults.Add($"{path}: nothing behind it to read against");
            else if (contrast < Least) faults.Add($"{path} (\"{label.Text}\"): {contrast:F2}:1");
        }
        Assert.True(checkedTexts > 50);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("#ffffff", "#000000", 21.0)]
    [InlineData("#ffffff", "#1f3f66", 10.71)]
    [InlineData("#ffffff", "#2f9e44", 3.45)]   // the old green of the goal panel and the buttons
    [InlineData("#ffffff", "#237a35", 5.38)]
    [InlineData("#ffffff", "#f5a623", 2.03)]   // the old orange of the price buttons
    public void The_contrast_is_the_ratio_of_relative_luminances(string a, string b, double expected) =>
        Assert.Equal(expected, Color.Contrast(Color.FromHex(a), Color.FromHex(b)), 2);

    private static double? Contrast(TextLabel label)
    {
        Color text = label.Color;
        if (label.BackColor.A > 0.003f) return Worst(text, label.BackColor);
        if (label.OutlineColor.A > 0.003f) return Color.Contrast(text.Over(label.OutlineColor with { A = 1f }), label.OutlineColor with { A = 1f });
        for (Transform? t = label.Transform; t != null; t = t.Parent)
        {
            Image? image = t.GameObject.GetComponent<Image>();
            if (t.GameObject.GetComponent<UiElement>() == null) continue;
            if (image != null && image.Color.A > 0.003f && image.Shape != ImageShape.Ring && image.Sprite.Length == 0) return Worst(text, image.Color);
        }
        return null;
    }

    /// <summary>The text over a (maybe see-through) background laid over white, and over black: the lower contrast.</summary>
    private static double Worst(Color text, Color back)
    {
        double least = double.MaxValue;
        foreach (Color under in new[] { Color.White, Color.Black })
        {
            Color behind = back.Over(under);
            least = Math.Min(least, Color.Contrast(text.Over(behind), behind));
        }
        return least;
    }
}
