using System.Globalization;

namespace Sundeck.Game.Money;

/// <summary>
/// The "$123" texts of the game: the wallet, the prices on pads and staff cards, a voyage's earnings. Every amount
/// the wallet can hold is turned into text once and kept, so a stream of payments and pickups leaves no garbage behind.
/// </summary>
internal static class MoneyText
{
    private static readonly string?[] Cache = new string?[MoneyInstance.MaxMoney + 1];
    private static readonly string?[] ShortCache = new string?[MoneyInstance.MaxMoney + 1];

    /// <summary>"$" followed by <paramref name="amount"/> in plain decimal digits.</summary>
    public static string Dollars(int amount)
    {
        if ((uint)amount >= (uint)Cache.Length) return "$" + amount.ToString(CultureInfo.InvariantCulture);
        return Cache[amount] ??= "$" + amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>What the player over a pad the wallet cannot pay is told: "Not enough cash: $610 to go".</summary>
    public static string Short(int missing)
    {
        if ((uint)missing >= (uint)ShortCache.Length) return "Not enough cash: " + Dollars(missing) + " to go";
        return ShortCache[missing] ??= "Not enough cash: " + Dollars(missing) + " to go";
    }
}
