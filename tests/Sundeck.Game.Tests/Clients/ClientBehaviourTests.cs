/*
 * Checks how a client walks, arrives, freezes, dresses and leaves, by driving ClientBehaviour on a
 * stage whose time moves only when a test advances it. Each test takes its own stage from Stage(),
 * spawns a client at a chosen point, gives it an order and then advances time before reading the
 * result. Step takes a number of frames, while RunSeconds and the limit of RunUntil are in
 * seconds. Arrival shows in two ways that the tests read together: the call back given to
 * Destinate runs, and the client's agent goes off.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Game.Clients;
using Sundeck.Game.Tests.Support;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Clients;

public sealed class ClientBehaviourTests
{
    /// <summary>
    /// Takes one step after loading, so a test spawns its clients into a scene that has already run
    /// a frame.
    /// </summary>
    private static ClientStage Stage()
    {
        var stage = new ClientStage().Load();
        stage.Step();
        return stage;
    }

    [Fact]
    public void A_client_within_reach_of_its_destination_arrives_once_its_agent_off()
    {
        ClientStage stage = Stage();
        ClientBehaviour client = stage.SpawnClient(Vector3.Zero);
        int calls = 0;
        // 0.1 from its destination: a squared distance of 0.01 counts as arrived.
        client.Destinate(new Vector3(0.1f, 0f, 0f), () => calls++);
        // With no speed the agent cannot close the gap of 0.1, so the arrival can only come from
        // the distance check.
        client._agent!.Speed = 0f;
        stage.Step();
        Assert.Equal(1, calls);
        Assert.False(client._agent.Enabled);
        stage.Step(10);
        Assert.Equal(1, calls);
        // The call back is still stored after it has run, so its removal is not what keeps it from
        // running again.
        Assert.NotNull(client.onReachEvent);
    }

    [Fact]
    public void Of_two_destinations_in_a_row_only_the_second_call_back_runs()
    {
        ClientStage stage = Stage();
        ClientBehaviour client = stage.SpawnClient(Vector3.Zero);
        var calls = new List<string>();
        client.Destinate(new Vector3(2f, 0f, 0f), () => calls.Add("first"));
        client.Destinate(new Vector3(0f, 0f, 3f), () => calls.Add("second"));
        Assert.True(stage.RunUntil(() => calls.Count > 0, 3f));
        // One more second gives a leftover first call back the time to show up in the list.
        stage.RunSeconds(1f);
        Assert.Equal(["second"], calls);
        // Arrival counts within a reach, so the client may stop a little short of the exact point.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 3f), client.Transform.Position) < 0.16f);
    }

    [Fact]
    public void A_client_sent_to_the_spot_it_stands_on_arrives_at_once_and_its_agent_goes_off_but_an_agent_merely_on_does_not()
    {
        ClientStage stage = Stage();
        ClientBehaviour client = stage.SpawnClient(new Vector3(1f, 0f, 1f));
        int calls = 0;
        // A line rearranged round a client re-sends it where it stands: it is there, and its agent sleeps.
        client.Destinate(client.Transform.Position, () => calls++);
        stage.Step(30);
        Assert.Equal(1, calls);
        Assert.False(client._agent!.Enabled);

        // An agent switched on with no new destination is not an arrival.
        client._agent.Enabled = true;
        // The client still stands on its old destination with its call back stored, yet the count
        // stays at 1 and the agent is left on.
        stage.Step(30);
        Assert.Equal(1, calls);
        Assert.True(client._agent.Enabled);
    }

    [Fact]
    public void Walk_follows_the_walking_agent_and_stays_off_while_a_tween_moves_the_client()
    {
        ClientStage stage = Stage();
        ClientBehaviour client = stage.SpawnClient(Vector3.Zero);
        client.Destinate(new Vector3(5f, 0f, 0f), null);
        stage.Step(5);
        Assert.True(client._animator!.GetBool(AnimationParameters.Walk));
        Assert.True(stage.RunUntil(() => !client._agent!.Enabled, 4f));
        // The animator bool follows the agent, so it gets a step to catch up after the agent goes
        // off.
        stage.Step();
        Assert.False(client._animator.GetBool(AnimationParameters.Walk));
        // The tween writes the position directly while the agent is off. Walk must therefore come
        // from the agent, not from the fact that the client is moving.
        stage.World.Tweens.Move(client.Transform, new Vector3(0f, 0f, 0f), 1f);
        stage.Step(20);
        Assert.False(client._animator.GetBool(AnimationParameters.Walk));
    }

    [Fact]
    public void A_new_client_holds_nothing_and_wears_nothing()
    {
        ClientStage stage = Stage();
        ClientBehaviour client = stage.SpawnClient(Vector3.Zero);
        foreach (ClientBehaviour.HandProduct h in client.handProductArray) Assert.Equal(Vector3.Zero, h._transform!.LocalScale);
        foreach (Transform part in client.outfitArray[0].parts) Assert.Equal(Vector3.Zero, part.LocalScale);
    }

    [Theory]
    [InlineData(ProductType.fish, false, true)]
    [InlineData(ProductType.hotDog, true, false)]
    [InlineData(ProductType.beer, false, false)]
    [InlineData(null, false, false)]
    public void HandFill_shows_only_the_models_of_its_type(ProductType? type, bool hotDogShown, bool fishShown)
    {
        ClientStage stage = Stage();
        ClientBehaviour client = stage.SpawnClient(Vector3.Zero);
        // Two earlier fills leave a model showing, so the last call has to hide as well as show.
        // For beer, which has no model here, the hot dog shown by the second call must shrink back
        // to zero.
        client.HandFill(ProductType.fish);
        client.HandFill(ProductType.hotDog);
        client.HandFill(type);
        Assert.Equal(hotDogShown ? Vector3.One : Vector3.Zero, client.handProductArray[0]._transform!.LocalScale);
        Assert.Equal(fishShown ? Vector3.One : Vector3.Zero, client.handProductArray[1]._transform!.LocalScale);
    }

    [Fact]
    public void SetOutfit_shows_every_part_of_the_packs_of_its_type_and_hides_the_others()
    {
        ClientStage stage = Stage();
        ClientBehaviour client = stage.SpawnClient(Vector3.Zero);
        Transform other = stage.Scene.CreateObject("Scarf", client.Transform).Transform;
        var restA = client.outfitArray[0];
        // A second rest pack comes after one of another type, so SetOutfit has to go through the
        // whole array and not stop at the first match.
        var restB = new ClientBehaviour.OutfitPack { type = ClientBehaviour.OutfitType.rest, parts = [stage.Scene.CreateObject("Glasses", client.Transform).Transform] };
        var otherPack = new ClientBehaviour.OutfitPack { type = (ClientBehaviour.OutfitType)1, parts = [other] };
        client.outfitArray = [restA, otherPack, restB];
        client.SetOutfit(ClientBehaviour.OutfitType.rest);
        Assert.All(restA.parts, p => Assert.Equal(Vector3.One, p.LocalScale));
        Assert.Equal(Vector3.One, restB.parts[0].LocalScale);
        Assert.Equal(Vector3.Zero, other.LocalScale);
        client.SetOutfit(null);
        Assert.All(restA.parts, p => Assert.Equal(Vector3.Zero, p.LocalScale));
    }

    [Fact]
    public void A_frozen_client_only_walks_to_a_destination_set_meanwhile_once_the_second_is_over()
    {
        ClientStage stage = Stage();
        ClientBehaviour client = stage.SpawnClient(Vector3.Zero);
        client.StartRoutine(client.Freeze(1f));
        // Set while the freeze is already running, so the order must be kept and not lost.
        client.Destinate(new Vector3(4f, 0f, 0f), null);
        stage.RunSeconds(0.9f);
        Assert.Equal(Vector3.Zero, client.Transform.Position);
        // This makes 1.3 seconds in all, which leaves about 0.3 seconds of walking after the
        // freeze.
        stage.RunSeconds(0.4f);
        Assert.True(client.Transform.Position.X > 0.1f);
    }

    [Fact]
    public void A_client_sent_home_vanishes_at_the_return_point_and_only_then_gives_its_seat_back()
    {
        ClientStage stage = Stage();
        ClientBehaviour client = stage.SpawnClient(new Vector3(-8f, 0f, 0f));
        stage.Manager.clients = 2;
        client.Return();
        // Return alone does not touch the count. It rises from 2 to 3 when the client is gone, so
        // it counts the seats still open.
        Assert.Equal(2, stage.Manager.clients);
        stage.Step();
        Assert.False(client.IsGone);
        Assert.True(stage.RunUntil(() => client.IsGone, 4f));
        Assert.Equal(3, stage.Manager.clients);
    }

    [Fact]
    public void A_client_held_up_short_of_its_destination_sets_off_again_once_the_way_is_clear()
    {
        ClientStage stage = Stage();
        // Someone resting on the very spot: the agent stops touching it, short of its goal.
        GameObject blocker = stage.Scene.CreateObject("Blocker");
        blocker.Transform.Position = new Vector3(3f, 0f, 0f);
        blocker.AddComponent<Sundeck.Engine.Navigation.NavAgent>();
        ClientBehaviour client = stage.SpawnClient(Vector3.Zero);
        int calls = 0;
        client.Destinate(new Vector3(3f, 0f, 0f), () => calls++);
        stage.RunSeconds(3f);
        Assert.Equal(0, calls);
        Assert.True(client.Transform.Position.X < 2.9f);

        // No new Destinate call follows, so the client must resume the walk by itself and still
        // run the call back it was given at first.
        blocker.Transform.Position = new Vector3(3f, 0f, 6f);
        Assert.True(stage.RunUntil(() => calls == 1, 3f));
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 0f), client.Transform.Position) < 0.16f);
    }
}
