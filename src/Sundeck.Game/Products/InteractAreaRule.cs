namespace Sundeck.Game.Products;

/// <summary>
/// An interaction point must be able to do what its mode says: a factory point needs its
/// <see cref="InteractArea._productFactory"/>, a trash point its <see cref="InteractArea._trash"/>, and a point is
/// never both (the factory would win and the trash never empty a carrier). Such a level is refused.
/// </summary>
public sealed class InteractAreaRule : ISceneRule
{
    public void Check(SceneCheckContext context)
    {
        foreach (InteractArea point in context.ComponentsOf<InteractArea>())
        {
            if (point.productFactory && point.trash)
                context.Error(point, "an interaction point is either a factory or a trash, not both");
            if (point.productFactory && point._productFactory == null)
                context.Error(point, "a factory point needs _productFactory (the ProductFactory that makes its products)");
            if (point.trash && point._trash == null)
                context.Error(point, "a trash point needs _trash (the Trash the products are thrown into)");
        }
    }
}
