/*
 * Checks which sound cues the client round puts into the world's sound queue. Each test builds a
 * ClientStage, steps it to the moment of interest and lets Heard empty the queue. Since reading
 * removes the cues, each check covers only the time since the previous read.
 */
using System.Numerics;
using Sundeck.Engine.Audio;
using Sundeck.Game.Clients;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Clients;

/// <summary>The sounds of the clients' round: a horn and a door when a car pulls up, a ding when a client pays.</summary>
public sealed class ClientSoundTests
{
    /// <summary>
    /// Drains the shared queue, so a second call straight after returns an empty list.
    /// </summary>
    private static List<SoundCue> Heard(ClientStage stage)
    {
        var heard = new List<SoundCue>();
        while (stage.World.Sounds.TryDequeue(out SoundRequest r)) heard.Add(r.Cue);
        return heard;
    }

    [Fact]
    public void A_car_sounds_once_when_it_reaches_its_spot_not_while_it_drives()
    {
        ClientSeed? spot = null;
        var stage = new ClientStage().With((_, s) => spot = ClientStage.AddSpot(s, "Spot", new Vector3(10f, 0f, -4f), order: 0f)).Load();
        stage.Step();
        spot!.MyStart();
        // The two checks bracket the arrival: silent at 2.9 seconds after MyStart, sounded by 3.1.
        stage.RunSeconds(2.9f);
        Assert.DoesNotContain(SoundCue.CarArrival, Heard(stage));
        stage.RunSeconds(0.2f);
        Assert.Equal([SoundCue.CarArrival], Heard(stage).Where(c => c == SoundCue.CarArrival));
        stage.RunSeconds(2f);
        Assert.DoesNotContain(SoundCue.CarArrival, Heard(stage));
    }

    [Theory]
    [InlineData(12, 1)]
    [InlineData(0, 0)]
    public void The_register_dings_when_a_client_pays_and_stays_quiet_for_one_who_owes_nothing(int owed, int dings)
    {
        CashRegister? r = null;
        var stage = new ClientStage().With((_, s) => r = ClientStage.AddRegister(s, Vector3.Zero, 0.5f)).Load();
        stage.Step(2);
        CashRegister register = r!;
        ClientBehaviour client = stage.SpawnClient(register._queueInstance!.Transform.Position + new Vector3(3f, 0f, -3f));
        client.payAmount = owed;
        Assert.True(register._queueInstance.Add(client));
        Assert.True(stage.RunUntil(() => register._assignedClient == client, 4f));
        // Throws away cues queued on the walk to the register, so the count below belongs to
        // Service alone.
        Heard(stage);
        register.Service();
        Assert.Equal(dings, Heard(stage).Count(c => c == SoundCue.RegisterDing));
    }
}
