using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Navigation;
using Sundeck.Engine.Storage;
using Sundeck.Game.Clients;
using Sundeck.Game.Staff;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Clients;

/// <summary>
/// One long frame near the end of a walk lets the agent cover the whole last stretch and stand exactly on its point:
/// the walker must still arrive (a client that never does holds up its line, and the venue's income, for good).
/// </summary>
public sealed class LongFrameArrivalTests
{
    public static TheoryData<float, float> LongFrames => new()
    {
        // Frame length, distance left when it comes.
        { 0.1f, 0.2f },
        { 0.09f, 0.2f },
        { 0.1f, 0.3f },
        { 0.25f, 0.5f },
        { 0.2f, 0.4f },
    };

    /// <summary>Steps at 60 fps, with one frame of <paramref name="longFrame"/> once the walker is within <paramref name="at"/> of its goal.</summary>
    private static void Walk(Sundeck.Engine.Hosting.HeadlessHost host, Transform walker, Vector3 goal, float longFrame, float at, Func<bool> done)
    {
        bool taken = false;
        for (int frame = 0; frame < 600 && !done(); frame++)
        {
            float left = MathF.Sqrt(StaffWorld.Flat(walker.Position, goal) * StaffWorld.Flat(walker.Position, goal));
            if (!taken && left <= at)
            {
                taken = true;
                host.Tick(longFrame);
            }
            else host.Step();
        }
        Assert.True(taken, "the walker never came that close");
    }

    [Theory]
    [MemberData(nameof(LongFrames))]
    public void A_client_arrives_whatever_the_length_of_its_last_frame(float longFrame, float at)
    {
        var stage = new ClientStage().Load();
        stage.Step();
        ClientBehaviour client = stage.SpawnClient(Vector3.Zero);
        // The venue's client agent.
        NavAgent agent = client._agent!;
        agent.Speed = 2.3f;
        agent.Acceleration = 10f;
        agent.StoppingDistance = 0f;
        var goal = new Vector3(3f, 0f, 0f);
        int calls = 0;
        client.Destinate(goal, () => calls++);

        Walk(stage.Host, client.Transform, goal, longFrame, at, () => calls > 0);
        stage.Step(30);

        Assert.Equal(1, calls);
        Assert.False(agent.Enabled);
    }

    [Theory]
    [MemberData(nameof(LongFrames))]
    public void A_helper_reaching_the_grill_in_a_long_frame_is_filled_there(float longFrame, float at)
    {
        var settings = new SettingsStore();
        settings.SetInt(StoredKeys.StaffCenterHelperAmount(StaffWorld.CentreId), 1);
        StaffWorld sw = StaffWorld.Create(settings);
        StaffBehaviour helper = sw.Helper(0);
        Vector3 goal = sw.Grill.Transform.Position;

        Walk(sw.Products.Host, helper.Transform, goal, longFrame, at, () => !helper._carryInstance!.IsEmpty());
        sw.RunUntil(() => !helper._carryInstance!.IsEmpty(), 3f);

        Assert.False(helper._carryInstance!.IsEmpty(), $"the helper stands at {helper.Transform.Position} with nothing");
    }
}
