using Sundeck.Engine;
using Sundeck.Engine.Storage;
using Sundeck.Game.Money;
using Sundeck.Game.Staff;

namespace Sundeck.Game.Tests.Staff;

public sealed class StaffCardPriceTests
{
    // Every price button was the same orange whether the wallet could pay or not. Its face now says it at a glance:
    // green while the wallet covers the price, grey while it does not, navy once the card is bought out.
    [Theory]
    [InlineData(400, 150, 2, 0, "affordable")]
    [InlineData(100, 150, 2, 0, "short")]
    [InlineData(400, 150, 2, 2, "max")]
    public void The_price_button_shows_whether_the_wallet_can_pay(int money, int cost, int max, int bought, string face)
    {
        var settings = new SettingsStore();
        settings.SetInt("money", money);
        settings.SetInt("card_test", bought);
        RealVenue v = RealVenue.Load(settings);
        StaffCard card = v.Find("StaffUI/Window/Panel/Helper").GetComponent<StaffCard>()!;
        Assert.Equal(money, MoneyInstance.Instance!.moneyAmount);
        card.Set("Helper", cost, max, true, "card_test");
        card.GameObject.SetActive(true);
        v.Host.Step(2);
        Color expected = face switch { "affordable" => card.affordableColor, "short" => card.shortColor, _ => card.maxColor };
        Assert.Equal(expected, card.buyImage!.Color);
    }
}
