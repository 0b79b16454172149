/*
 * Pins down the JSON text of the analytics payloads and the names of the stored keys. Ordinary
 * names are compared character by character, awkward ones are parsed back as JSON, and numbers are
 * formatted under a deliberately odd culture. A change in spacing, member order or number format
 * therefore fails here.
 */
using System.Globalization;
using System.Text.Json;

namespace Sundeck.Game.Tests.Flow;

public sealed class AnalyticsEventsTests
{
    [Fact]
    public void Payloads_for_ordinary_names_are_exactly_the_documented_texts()
    {
        // StageStartMembers returns only the members, so the braces are added here; the payload
        // methods return a whole object.
        Assert.Equal("{\"level_number\":\"0\", \"level_name\":\"stage_0\", \"level_count\":\"0\"}", "{" + AnalyticsEvents.StageStartMembers(0) + "}");
        Assert.Equal("{\"purchase_object\":\"purchase\"}", AnalyticsEvents.PurchasePayload("purchase"));
        Assert.Equal("{\"step_name\":\"3_X\", \"level\":\"1\"}", AnalyticsEvents.TutorialPayload(3, "X", 1));
        Assert.Equal("{\"purchase_object\":\"hot dog grill é\"}", AnalyticsEvents.PurchasePayload("hot dog grill é"));
        Assert.Equal(
            "{\"level_number\":\"1\", \"level_name\":\"stage_1\", \"level_count\":\"1\", \"result\":\"win\", \"time\":\"93.5\"}",
            AnalyticsEvents.StageWinPayload(1, 93.5f));
    }

    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData("back\\slash")]
    [InlineData("\\\"")]
    [InlineData("line\nbreak\ttab\u0001")]
    [InlineData("lone \ud800 surrogate")]
    [InlineData("")]
    public void Names_with_quotes_backslashes_or_control_characters_still_give_valid_json(string name)
    {
        using (JsonDocument purchase = JsonDocument.Parse(AnalyticsEvents.PurchasePayload(name)))
        {
            string? read = purchase.RootElement.GetProperty("purchase_object").GetString();
            // A lone surrogate is not valid Unicode text and cannot be expected to come back
            // unchanged, so for that name only valid JSON is required.
            if (!name.Contains('\ud800')) Assert.Equal(name, read);
        }
        using JsonDocument tutorial = JsonDocument.Parse(AnalyticsEvents.TutorialPayload(2, name, 0));
        Assert.StartsWith("2_", tutorial.RootElement.GetProperty("step_name").GetString());
        Assert.Equal("0", tutorial.RootElement.GetProperty("level").GetString());
    }

    [Fact]
    public void Numbers_in_payloads_and_stored_keys_ignore_the_machine_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so a clone is altered.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NumberDecimalSeparator = ",";
        odd.NumberFormat.NegativeSign = "~";
        odd.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CultureInfo.CurrentCulture = odd;
            // Formatting with the current culture would give 93,5 here and ~1 for the step below.
            Assert.EndsWith("\"time\":\"93.5\"}", AnalyticsEvents.StageWinPayload(0, 93.5f));
            Assert.Equal("{\"step_name\":\"-1_a\", \"level\":\"12345\"}", AnalyticsEvents.TutorialPayload(-1, "a", 12345));
            Assert.Equal("purchase12_payment", StoredKeys.PurchasePayment(12));
            Assert.Equal("purchase-3", StoredKeys.Purchase(-3));
            Assert.Equal("stage0_goal3", StoredKeys.StageGoal(0, 3));
            Assert.Equal("staffcenter1234_capacity", StoredKeys.StaffCenterCapacity(1234));
            Assert.Equal("tutorial2", StoredKeys.Tutorial(2));
        }
        finally
        {
            // Restored even when an assertion fails, so the odd culture does not leak into later
            // tests on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
