using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Products;

/// <summary>
/// Every product a level can make or shelve must be in its catalogue: a factory or shelf (templates included) whose
/// type has no <see cref="ProductInstance.productArray"/> record, a record without a template, or factories and
/// shelves in a level without a catalogue would show nothing and lose products, so such a level is refused.
/// </summary>
public sealed class ProductCatalogueRule : ISceneRule
{
    public void Check(SceneCheckContext context)
    {
        List<ProductInstance> catalogues = context.ComponentsOf<ProductInstance>(includeTemplates: false);
        ProductInstance? catalogue = catalogues.Count > 0 ? catalogues[0] : null;
        for (int i = 1; i < catalogues.Count; i++)
            context.Error(catalogues[i], $"a second ProductInstance; the level has one catalogue, at {context.Locate(catalogue!).ObjectPath}");

        if (catalogue != null)
        {
            Product[] records = catalogue.productArray ?? [];
            for (int i = 0; i < records.Length; i++)
            {
                if (records[i] == null) context.Error(catalogue, $"productArray[{i}] is empty");
                else if (records[i].prefab == null) context.Error(catalogue, $"productArray[{i}] ({records[i].type}) has no prefab to show it");
            }
        }

        foreach (ProductFactory factory in context.ComponentsOf<ProductFactory>())
            CheckType(context, catalogue, factory, factory.type, "factory makes");
        foreach (StackArea shelf in context.ComponentsOf<StackArea>())
            CheckType(context, catalogue, shelf, shelf.type, "shelf takes");
    }

    private static void CheckType(SceneCheckContext context, ProductInstance? catalogue, Component user, ProductType type, string what)
    {
        if (catalogue == null)
        {
            context.Error(user, $"the {what} {type}, but the level has no ProductInstance catalogue");
            return;
        }
        if (catalogue.GetProduct(type) == null)
            context.Error(user, $"the {what} {type}, which ProductInstance.productArray at {context.Locate(catalogue).ObjectPath} does not list");
    }
}
