using Sundeck.Game.Products;

namespace Sundeck.Game.Staff;

/// <summary>
/// Faults of a level's staff centres that would only show while playing: two centres with one id share their stored
/// keys (hiring at one restores staff at the other); a worker template without a worker, its carrier or its agent
/// cannot work; a shelf set needs its factory point, and a shelf that takes another product than its factory makes
/// never empties a helper's carrier, so the helper would stand at it for good. Such a level is refused.
/// </summary>
public sealed class StaffControlRule : ISceneRule
{
    public void Check(SceneCheckContext context)
    {
        UniqueIds.Check<StaffControl>(context, c => c.id, "staff centre", "centre");
        foreach (StaffControl centre in context.ComponentsOf<StaffControl>(includeTemplates: false))
        {
            CheckTemplate(context, centre);
            CheckSet(context, centre, centre.serviceStackArray, centre.factoryInteractive, "serviceStackArray", "factoryInteractive");
            CheckSet(context, centre, centre.additionalServiceStackArray, centre.additionalFactoryInteractive, "additionalServiceStackArray", "additionalFactoryInteractive");
        }
    }

    private static void CheckTemplate(SceneCheckContext context, StaffControl centre)
    {
        if (centre.staffPrefab == null)
        {
            context.Error(centre, "a staff centre needs staffPrefab (the worker template)");
            return;
        }
        StaffBehaviour? worker = centre.staffPrefab.GetComponent<StaffBehaviour>();
        if (worker == null)
        {
            context.Error(centre, $"staffPrefab '{centre.staffPrefab.Name}' has no StaffBehaviour");
            return;
        }
        if (worker._carryInstance == null || !worker._carryInstance.staff || worker._carryInstance._staffBehaviour != worker)
            context.Error(centre, $"the worker of '{centre.staffPrefab.Name}' needs _carryInstance: a carrier with staff set whose _staffBehaviour is that worker");
        if (worker._agent == null)
            context.Error(centre, $"the worker of '{centre.staffPrefab.Name}' needs _agent (its NavAgent)");
        if (worker._interactBehaviour == null || worker._putBehaviour == null)
            context.Error(centre, $"the worker of '{centre.staffPrefab.Name}' needs _interactBehaviour and _putBehaviour (its two triggers)");
    }

    private static void CheckSet(SceneCheckContext context, StaffControl centre, StackArea[]? shelves, InteractArea? factory, string shelvesName, string factoryName)
    {
        if (shelves == null || shelves.Length == 0) return;
        if (factory == null || !factory.productFactory || factory._productFactory == null)
        {
            context.Error(centre, $"{shelvesName} needs {factoryName}: a factory point that makes what its shelves take");
            return;
        }
        ProductInstance.ProductType made = factory._productFactory.type;
        foreach (StackArea? shelf in shelves)
        {
            if (shelf == null) continue;
            if (shelf.type != made)
                context.Error(centre, $"{shelvesName}: shelf '{shelf.GameObject.Path}' takes {shelf.type} but {factoryName} makes {made}");
        }
    }
}
