/*
 * Drives queues, a cash register and a service counter on a small stage built in code, and checks
 * where clients stand, who is being served and which bills reach the pile. The register tests take
 * their stage from WithRegister, fill the queue through Line, then advance frames until the front
 * client is assigned, because register.Service acts on that client. Walking and paying take
 * simulated time, so a check straight after a call and one made after stepping look at different
 * moments.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Game.Clients;
using Sundeck.Game.Products;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Clients;

public sealed class QueueAndRegisterTests
{
    /// <summary>
    /// The register is created inside the scene-building callback, which has run by the time Load
    /// returns, hence the local that carries it out to the out parameter. Two frames pass before
    /// the caller gets it.
    /// </summary>
    private static ClientStage WithRegister(out CashRegister register, float delay = 0.5f)
    {
        CashRegister? r = null;
        var stage = new ClientStage().With((_, s) => r = ClientStage.AddRegister(s, Vector3.Zero, delay)).Load();
        stage.Step(2);
        register = r!;
        return stage;
    }

    /// <summary>
    /// Spawns the clients off to the side, one unit apart, and sets what each owes before it joins
    /// the line. Every Add must succeed, so count may not exceed the free places. The list keeps
    /// joining order, which lets tests compare it directly with clientList.
    /// </summary>
    private static List<ClientBehaviour> Line(ClientStage stage, QueueInstance queue, int count, float owed = 0)
    {
        var clients = new List<ClientBehaviour>();
        for (int i = 0; i < count; i++)
        {
            ClientBehaviour c = stage.SpawnClient(queue.Transform.Position + new Vector3(3f + i, 0f, -3f));
            c.payAmount = (int)owed;
            Assert.True(queue.Add(c));
            clients.Add(c);
        }
        return clients;
    }

    /// <summary>
    /// A place is the queue's position plus offset plus the index times perOffset. With the queue
    /// at the origin and both vectors one unit along z, index 2 gives 1 + 2 × 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 1f)]
    [InlineData(2, 0f, 0f, 3f)]
    public void Places_run_from_the_offset_one_step_apart(int at, float x, float y, float z)
    {
        var stage = new ClientStage().With((_, s) =>
        {
            QueueInstance q = ClientStage.AddQueue(s, "Q", Vector3.Zero, QueueInstance.LineKind.service);
            q.offset = new Vector3(0f, 0f, 1f);
            q.perOffset = new Vector3(0f, 0f, 1f);
        }).Load();
        Assert.Equal(new Vector3(x, y, z), stage.Get<QueueInstance>("Q").GetPoint(at));
    }

    /// <summary>
    /// The line holds five. With four listed it is still free, so refusing line[1] there can only
    /// come from it being listed already. The fifth client fills the line and the sixth is refused
    /// for want of room, leaving the list and its order untouched.
    /// </summary>
    [Fact]
    public void A_full_line_refuses_the_next_client_and_a_listed_client_is_refused_again()
    {
        ClientStage stage = WithRegister(out CashRegister register);
        QueueInstance queue = register._queueInstance!;
        List<ClientBehaviour> line = Line(stage, queue, 4);
        Assert.True(queue.IsFree());
        Assert.False(queue.Add(line[1]));
        line.AddRange(Line(stage, queue, 1));
        Assert.False(queue.IsFree());
        Assert.False(queue.IsEmpty());
        ClientBehaviour sixth = stage.SpawnClient(new Vector3(9f, 0f, 9f));
        Assert.False(queue.Add(sixth));
        Assert.Equal(line, queue.clientList);
    }

    /// <summary>
    /// The front client stands at the service position in place of queue place 0, so the second
    /// client is sent to place 1. The limit of 3 counts the front client too: two assigned leave
    /// the service free, and the third closes it.
    /// </summary>
    [Fact]
    public void In_a_service_line_the_front_client_goes_to_the_service_position_and_the_next_waits_on_place_one_turning_on_arrival()
    {
        QueueInstance? queue = null;
        ServiceBehaviour? service = null;
        var stage = new ClientStage().With((_, s) =>
        {
            queue = ClientStage.AddQueue(s, "Q", new Vector3(0f, 0f, -1f), QueueInstance.LineKind.service, 3);
            service = ClientStage.AddService(s, "Counter", Vector3.Zero, ClientStage.AddShelf(s, "Shelf", Vector3.UnitZ, ProductInstance.ProductType.hotDog, 0), queue);
        }).Load();
        stage.Step(2);
        ClientBehaviour first = stage.SpawnClient(new Vector3(3f, 0f, -3f));
        ClientBehaviour second = stage.SpawnClient(new Vector3(4f, 0f, -3f));
        service!.Assign(first);
        service.Assign(second);
        Assert.Same(first, service._client);
        // Dropping the height compares the two points on the ground plane, where the places are
        // laid out.
        Assert.Equal(service.ServicePosition, first._agent!.Destination with { Y = 0f });
        Assert.Equal(queue!.GetPoint(1), second._agent!.Destination with { Y = 0f });
        // A disabled agent is the sign of arrival. The turn needs further time after that, so the
        // angle is read 0.35 seconds later.
        Assert.True(stage.RunUntil(() => !second._agent.Enabled, 4f));
        stage.RunSeconds(0.35f);
        Assert.Equal(90f, second.Transform.EulerAngles.Y, 1);
        Assert.True(service.IsFree());
        ClientBehaviour third = stage.SpawnClient(new Vector3(5f, 0f, -3f));
        service.Assign(third);
        Assert.False(service.IsFree());
    }

    /// <summary>
    /// Service clears the assigned client, shuts the interact gate and re-sends the rest of the
    /// line within the same call. The next client becomes the assigned one only after walking to
    /// place 0, which is why one step later the register still has none.
    /// </summary>
    [Fact]
    public void Removing_the_paying_client_sends_the_line_up_and_the_register_waits_for_the_next_to_reach_the_first_place()
    {
        ClientStage stage = WithRegister(out CashRegister register);
        QueueInstance queue = register._queueInstance!;
        List<ClientBehaviour> line = Line(stage, queue, 3, owed: 4);
        Assert.True(stage.RunUntil(() => register._assignedClient == line[0], 4f));
        Assert.True(register._interactArea!.interactExecute);

        register.Service();
        Assert.Null(register._assignedClient);
        Assert.False(register._interactArea.interactExecute);
        Assert.Equal([line[1], line[2]], queue.clientList);
        Assert.Equal(queue.GetPoint(0), line[1]._agent!.Destination with { Y = 0f });
        Assert.Equal(queue.GetPoint(1), line[2]._agent!.Destination with { Y = 0f });
        stage.Step();
        Assert.Null(register._assignedClient);
        Assert.True(stage.RunUntil(() => register._assignedClient == line[1], 3f));
        Assert.True(register._interactArea.interactExecute);
    }

    /// <summary>
    /// Remove sends the line to its places even when the given client is not listed. The second
    /// client is first pushed one unit off its place, so its agent switching on again and bringing
    /// it back shows that the order was given.
    /// </summary>
    [Fact]
    public void Removing_a_client_not_in_line_still_sends_everyone_to_their_places()
    {
        ClientStage stage = WithRegister(out CashRegister register);
        QueueInstance queue = register._queueInstance!;
        List<ClientBehaviour> line = Line(stage, queue, 2);
        Assert.True(stage.RunUntil(() => !line[1]._agent!.Enabled && register._assignedClient == line[0], 4f));
        line[1].Transform.Position += new Vector3(1f, 0f, 0f);
        queue.Remove(stage.SpawnClient(new Vector3(8f, 0f, 8f)));
        Assert.True(line[1]._agent!.Enabled);
        Assert.True(stage.RunUntil(() => !line[1]._agent!.Enabled, 3f));
        Assert.True(Vector3.Distance(queue.GetPoint(1), line[1].Transform.Position) < 0.16f);
    }

    /// <summary>
    /// The debt drops to zero at once while the bills follow over time: one is in the pool right
    /// after Service and all twelve lie on the pile a second later. The start point is read before
    /// the call, because the client then walks off. The manager's count stays 0 during the walk
    /// home and rises to 1 when the client is destroyed.
    /// </summary>
    [Fact]
    public void A_client_owing_twelve_pays_twelve_bills_onto_the_pile_from_above_it_and_goes_home()
    {
        ClientStage stage = WithRegister(out CashRegister register);
        ClientBehaviour client = Assert.Single(Line(stage, register._queueInstance!, 1, owed: 12));
        Assert.True(stage.RunUntil(() => register._assignedClient == client, 4f));
        Vector3 from = client.Transform.Position + Vector3.UnitY;
        register.Service();
        Assert.Equal(0, client.payAmount);
        Transform first = Assert.Single(stage.Wallet.moneyPool);
        Assert.True(Vector3.Distance(from, first.Position) < 1e-3f);
        stage.RunSeconds(1f);
        Assert.Equal(12, register._moneyStack!.childrenList.Count);
        Assert.Empty(register._queueInstance!.clientList);
        Assert.Equal(ClientStage.ReturnPoint.X, client._agent!.Destination.X, 3);
        Assert.Equal(0, stage.Manager.clients);
        Assert.True(stage.RunUntil(() => client.IsDestroyed, 10f));
        Assert.Equal(1, stage.Manager.clients);
    }

    [Fact]
    public void A_client_owing_nothing_is_still_sent_home_and_a_service_without_a_client_changes_nothing()
    {
        ClientStage stage = WithRegister(out CashRegister register);
        register.Service();
        Assert.Empty(register._moneyStack!.childrenList);
        ClientBehaviour client = Assert.Single(Line(stage, register._queueInstance!, 1));
        Assert.True(stage.RunUntil(() => register._assignedClient == client, 4f));
        register.Service();
        stage.RunSeconds(0.5f);
        Assert.Empty(register._moneyStack.childrenList);
        Assert.Empty(stage.Wallet.moneyPool);
        Assert.Equal(ClientStage.ReturnPoint.X, client._agent!.Destination.X, 3);
    }

    /// <summary>
    /// The actor's routine is started once, before any client exists, and two seconds of it must
    /// bring no money. The same routine then serves both clients as they arrive: 2 clients × 3 owed
    /// = 6 bills.
    /// </summary>
    [Fact]
    public void The_register_point_beats_only_once_a_client_is_ready_and_serves_each_arriving_client()
    {
        ClientStage stage = WithRegister(out CashRegister register, delay: 0.3f);
        InteractArea area = register._interactArea!;
        Assert.False(area.interactExecute);
        CarryInstance carry = ProductWorld.AddCarrier(stage.Scene, "Cashier", Vector3.Zero);
        (InteractBehaviour actor, _) = ProductWorld.AddBehaviours(stage.Scene, carry);
        // The carrier needs to be noticed by the register's area, and half a second later the
        // actor must hold that area before its routine starts.
        actor.GameObject.AddComponent<Sundeck.Engine.Physics.SphereCollider>().IsTrigger = true;
        stage.RunSeconds(0.5f);
        Assert.Same(area, actor.interactArea);
        actor.StartRoutine(actor.Execute());
        stage.RunSeconds(2f);
        Assert.Empty(register._moneyStack!.childrenList);

        List<ClientBehaviour> line = Line(stage, register._queueInstance!, 2, owed: 3);
        Assert.True(stage.RunUntil(() => register._moneyStack.childrenList.Count == 6, 8f));
        Assert.Empty(register._queueInstance!.clientList);
        Assert.All(line, c => Assert.Equal(0, c.payAmount));
    }

    /// <summary>
    /// The front client is destroyed without leaving the line itself. Two frames later the queue
    /// has dropped it, and after a Service call the register must still pick up line[1] once it
    /// reaches the front.
    /// </summary>
    [Fact]
    public void A_listed_client_that_vanished_is_dropped_and_the_line_moves_up()
    {
        ClientStage stage = WithRegister(out CashRegister register);
        QueueInstance queue = register._queueInstance!;
        List<ClientBehaviour> line = Line(stage, queue, 3);
        Assert.True(stage.RunUntil(() => register._assignedClient == line[0], 4f));
        line[0].GameObject.Destroy();
        stage.Step(2);
        Assert.Equal([line[1], line[2]], queue.clientList);
        register.Service();
        Assert.True(stage.RunUntil(() => register._assignedClient == line[1], 3f));
        Assert.True(queue.IsFree());
    }
}
