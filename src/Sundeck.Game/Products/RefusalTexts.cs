using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Products;

/// <summary>
/// The lines over the player that say why a point or a shelf does nothing, in the names of a catalogue's products.
/// Made once per product pair and kept, so a player standing at a refusing point again and again leaves no garbage.
/// </summary>
public sealed class RefusalTexts(ProductInstance? catalogue)
{
    public const string ShelfFull = "The shelf is full";

    private static readonly int Types = Enum.GetValues<ProductType>().Length;
    private readonly string?[] _handsFull = new string?[Types * Types];
    private readonly string?[] _armsFull = new string?[Types];
    private readonly string?[] _shelfTakes = new string?[Types * (Types + 1)];

    /// <summary>At a factory of <paramref name="makes"/> with full arms holding <paramref name="carried"/>.</summary>
    public string FullArms(ProductType makes, ProductType carried)
    {
        if (carried == makes) return _armsFull[(int)makes] ??= "Arms full — take the " + Name(makes) + " to the shelf";
        return _handsFull[(int)makes * Types + (int)carried] ??= "Hands full — drop the " + Name(carried) + " at the bin";
    }

    /// <summary>At a shelf of <paramref name="takes"/> with none of them in the arms; <paramref name="carried"/> is what they hold, if anything.</summary>
    public string WrongShelf(ProductType takes, ProductType? carried)
    {
        int slot = (int)takes * (Types + 1) + (carried is ProductType c ? (int)c + 1 : 0);
        return _shelfTakes[slot] ??= carried is ProductType held
            ? "This shelf takes " + Name(takes) + " — drop the " + Name(held) + " at the bin"
            : "This shelf takes " + Name(takes);
    }

    private string Name(ProductType type)
    {
        string? plural = catalogue?.GetProduct(type)?.plural;
        return string.IsNullOrEmpty(plural) ? type.ToString() : plural;
    }
}
