using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Products;

/// <summary>The action of a factory point: at each beat one product of <see cref="type"/> joins the actor's carrier.</summary>
public sealed class ProductFactory : Component
{
    /// <summary>Seconds a product picture flies from the factory to the carrier.</summary>
    public const float FlightDuration = 0.25f;

    /// <summary>What the factory makes.</summary>
    public ProductType type;

    /// <summary>Where the flights start, relative to the factory's position.</summary>
    public Vector3 pointOffset;

    /// <summary>
    /// Adds one product to the carrier and flies its picture from the factory to the first free slot, taken after
    /// the addition (one slot above the product just added).
    /// </summary>
    public void Make(CarryInstance _carryInstance)
    {
        _carryInstance.Add(type);
        ProductInstance? catalogue = ProductInstance.For(this);
        if (catalogue == null) return;
        catalogue.ProductTransfer(type, null, Transform.Position + pointOffset, _carryInstance.GetSortPoint(true, -1), FlightDuration);
    }
}
