namespace Sundeck.Game.Products;

/// <summary>The action of a trash point: at each beat the newest carried product is thrown in.</summary>
public sealed class Trash : Component
{
    /// <summary>Seconds a thrown product flies into the bin.</summary>
    public const float FlightDuration = 0.25f;

    /// <summary>Takes the newest product off the carrier and flies its picture from the slot it left into the bin.</summary>
    public void Use(CarryInstance _carryInstance)
    {
        ProductInstance.Product? product = _carryInstance.Get(null, true);
        if (product == null) return;
        ProductInstance? catalogue = ProductInstance.For(this);
        if (catalogue == null) return;
        catalogue.ProductTransfer(product.type, null, _carryInstance.GetSortPoint(true, -1), Transform.Position, FlightDuration);
    }
}
