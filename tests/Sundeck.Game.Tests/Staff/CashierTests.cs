using System.Numerics;
using Sundeck.Game.Clients;
using Sundeck.Game.Staff;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Staff;

public sealed class CashierTests
{
    /// <summary>A register (gated point beating every 0.4 s into its Service) and a staff centre whose cashier place is that point.</summary>
    private static ClientStage RegisterWithCentre(out CashRegister register, out StaffControl centre)
    {
        CashRegister? r = null;
        StaffControl? c = null;
        var stage = new ClientStage().With((_, scene) =>
        {
            r = ClientStage.AddRegister(scene, Vector3.Zero, delay: 0.4f);
            c = scene.CreateObject("StaffCentre").AddComponent<StaffControl>();
            c.staffPrefab = StaffWorld.BuildWorker(scene);
            c._cashierPlace = r._interactArea;
        }).Load();
        stage.Step(2);
        register = r!;
        centre = c!;
        return stage;
    }

    private static List<ClientBehaviour> Line(ClientStage stage, QueueInstance queue, int count, int owed)
    {
        var clients = new List<ClientBehaviour>();
        for (int i = 0; i < count; i++)
        {
            ClientBehaviour client = stage.SpawnClient(queue.Transform.Position + new Vector3(3f + i, 0f, -3f));
            client.payAmount = owed;
            Assert.True(queue.Add(client));
            clients.Add(client);
        }
        return clients;
    }

    [Fact]
    public void A_cashier_serves_the_clients_at_the_register_with_nobody_standing_there()
    {
        ClientStage stage = RegisterWithCentre(out CashRegister register, out StaffControl centre);
        centre.SpawnCashier();
        stage.RunSeconds(1f);
        StaffBehaviour cashier = Assert.Single(stage.Scene.FindObjectsOfType<StaffBehaviour>());
        Vector3 stand = cashier.Transform.Position;
        // Nothing to take yet: the point beats on its own, and nothing is paid.
        Assert.Empty(register._moneyStack!.childrenList);
        // Shoved aside (clients walking round the register push resting agents), it is back on its place at once.
        cashier.Transform.Position += new Vector3(0.8f, 0f, -0.5f);
        stage.Step();
        Assert.Equal(stand, cashier.Transform.Position);

        List<ClientBehaviour> line = Line(stage, register._queueInstance!, 3, owed: 4);

        Assert.True(stage.RunUntil(() => register._moneyStack.childrenList.Count == 12, 12f), $"{register._moneyStack.childrenList.Count} bills on the pile");
        Assert.Empty(register._queueInstance!.clientList);
        Assert.All(line, c => Assert.Equal(0, c.payAmount));
        Assert.All(line, c => Assert.Equal(ClientStage.ReturnPoint.X, c._agent!.Destination.X, 3));
        // The cashier stayed on its spot, not walking, its hands empty.
        Assert.True(StaffWorld.Flat(stand, cashier.Transform.Position) < 0.05f);
        Assert.False(cashier._animator!.GetBool(AnimationParameters.Walk));
        Assert.True(cashier._carryInstance!.IsEmpty());
    }

    [Fact]
    public void A_client_already_at_the_first_place_when_the_cashier_comes_is_still_served()
    {
        ClientStage stage = RegisterWithCentre(out CashRegister register, out StaffControl centre);
        ClientBehaviour client = Assert.Single(Line(stage, register._queueInstance!, 1, owed: 5));
        Assert.True(stage.RunUntil(() => register._assignedClient == client, 4f));
        Assert.True(register._interactArea!.interactExecute);

        // Installing the cashier closes the gate, but the register pays whoever stands at the first place.
        centre.SpawnCashier();
        Assert.False(register._interactArea.interactExecute);
        Assert.True(stage.RunUntil(() => register._moneyStack!.childrenList.Count == 5, 4f));
        Assert.Null(register._assignedClient);
    }
}
