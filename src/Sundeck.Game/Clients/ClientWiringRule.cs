namespace Sundeck.Game.Clients;

/// <summary>
/// Faults of a level's clients that would only show while playing, and then as a client standing still for good:
/// a service point with neither a shelf nor "no product" waits for stock that can never come; one that passes its
/// client to itself holds it; a line that feeds nothing (or another point than the one it names) never moves; a
/// client or car template without its component makes clients that never walk. Such a level is refused.
/// </summary>
public sealed class ClientWiringRule : ISceneRule
{
    public void Check(SceneCheckContext context)
    {
        foreach (ServiceBehaviour point in context.ComponentsOf<ServiceBehaviour>())
            CheckPoint(context, point);
        foreach (QueueInstance line in context.ComponentsOf<QueueInstance>())
            CheckLine(context, line);
        foreach (ClientManager manager in context.ComponentsOf<ClientManager>())
        {
            if (manager.clientPrefab != null && manager.clientPrefab.GetComponent<ClientBehaviour>() == null)
                context.Error(manager, $"clientPrefab '{manager.clientPrefab.Name}' has no ClientBehaviour: its clones would never walk");
            if (manager.carPrefab != null && manager.carPrefab.GetComponent<CarObject>() == null)
                context.Error(manager, $"carPrefab '{manager.carPrefab.Name}' has no CarObject: the clients could never leave their car");
        }
    }

    private static void CheckPoint(SceneCheckContext context, ServiceBehaviour point)
    {
        if (point._stack == null && !point.noStack)
            context.Error(point, "a service point needs _stack (the shelf it serves from) or noStack: true; with neither it holds its client for ever");
        foreach (ServiceBehaviour? partner in point.collaboration)
            if (partner == point)
                context.Error(point, "collaboration lists the service point itself: a client passed on would come straight back");
        if (point._queue != null && (point._queue.type != QueueInstance.LineKind.service || point._queue._service != point))
            context.Error(point, $"_queue '{point._queue.GameObject.Path}' must be a service line whose _service is this point");
        if (point._cashRegistration != null && point._cashRegistration.type != QueueInstance.LineKind.cashRegister)
            context.Error(point, $"_cashRegistration '{point._cashRegistration.GameObject.Path}' must be a cashRegister line");
    }

    private static void CheckLine(SceneCheckContext context, QueueInstance line)
    {
        if (line.type == QueueInstance.LineKind.service && line._service == null)
            context.Error(line, "a service line needs _service (the point it feeds); without it the front client waits for good");
        if (line.type == QueueInstance.LineKind.cashRegister && line._cashRegister == null)
            context.Error(line, "a cashRegister line needs _cashRegister (the register it feeds); without it the front client waits for good");
    }
}
