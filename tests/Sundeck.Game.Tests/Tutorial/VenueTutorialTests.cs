using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Interface;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;
using Sundeck.Game.Player;
using Sundeck.Game.Tutorial;

namespace Sundeck.Game.Tests.Tutorial;

/// <summary>The real venue's tutorial, played as a newcomer would: walking where the arrow points and standing there.</summary>
public sealed class VenueTutorialTests
{
    // The grill's point lies where its pad was: a player who stays put is served once the new grill has settled
    // around it, a moment after the grill's hint is shown, so the hint flashes up before its first hot dog.
    private static readonly string[] StageZeroTexts =
    [
        "Stand on the pad to build a hot-dog grill",
        "Stand at the grill: hot dogs jump into your arms",
        "Build the hot-dog counter",
        "Carry the hot dogs to the shelf",
        "Guests pay at the cash register: build it",
        "Start the voyage: stand at the helm",
        "Stand at the register: guests pay, then pick up the cash",
        "Hire a helper at the staff office",
        "Give the guests a lounge: build it",
    ];

    // "Build the ice display" sent the player looking for a pad titled "Fish shelf": a step that points at a pad
    // says the pad's own title, so the words on the panel are the words on the deck.
    [Fact]
    public void Every_step_at_a_pad_names_the_title_the_pad_shows()
    {
        RealVenue v = RealVenue.Load(frames: 1);
        TutorialManager tutorial = v.Scene.FindObjectOfType<TutorialManager>()!;
        var faults = new List<string>();
        foreach (ContentArray stage in tutorial.contentStage)
            foreach (TutorialContent step in stage.contentOrder)
            {
                if (step.targetObject?.GetComponent<PurchaseArea>() is not PurchaseArea pad) continue;
                string title = pad.Transform.Find("Name/Text")!.GameObject.GetComponent<TextLabel>()!.Text;
                if (!step.context.Contains(title, StringComparison.OrdinalIgnoreCase)) faults.Add($"\"{step.context}\" points at \"{title}\"");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_fresh_stage_0_followed_only_by_its_arrow_and_goal_panel_ends_with_the_end_hint_at_the_helm()
    {
        RealVenue v = RealVenue.Load(frames: 1);
        TutorialManager tutorial = v.Scene.FindObjectOfType<TutorialManager>()!;
        MoneyGoal goal = v.Scene.FindObjectOfType<MoneyGoal>()!;
        Transform arrow = v.Find("GuideArrow").Transform;
        Transform pointer = v.Find("Player/Pointer").Transform;
        TextLabel text = v.Find("TutorialUI/Guide/Text").GetComponent<TextLabel>()!;
        TextLabel earn = v.Find("TutorialUI/Goal/Amount").GetComponent<TextLabel>()!;
        Transform controls = v.Find("TutorialUI/Controls").Transform;
        PlayerMovement movement = PlayerInstance.Instance!._movement!;
        Assert.False(VectorMath.IsHidden(controls.LocalScale));
        // Nothing on the deck may hide the guide: its parts are drawn over the scene.
        foreach (Transform guide in new[] { arrow, pointer })
        {
            List<Sundeck.Engine.Rendering.MeshRenderer> parts = guide.GameObject.GetComponentsInChildren<Sundeck.Engine.Rendering.MeshRenderer>(true);
            Assert.NotEmpty(parts);
            Assert.All(parts, r => Assert.True(r.Material.Overlay, r.GameObject.Path));
        }

        var read = new List<string>();
        var goals = new List<string>();
        bool pointerSeen = false;
        for (int round = 0; round < 20 && !Game(v).finished; round++)
        {
            WaitFor(v, () => goal.active || (!VectorMath.IsHidden(arrow.LocalScale) && !movement.freeze), 10f, $"the guide after {string.Join(" / ", read)}");
            if (goal.active)
            {
                // The panel says how much is missing: serve the guests and pick up their cash until it is there.
                goals.Add(earn.Text);
                EarnUntil(v, () => !goal.active, 300f, goals);
                continue;
            }
            read.Add(text.Text);
            int step = tutorial.step;
            Vector3 target = arrow.Position;
            pointerSeen |= !VectorMath.IsHidden(pointer.LocalScale);
            if (Flat(target - v.Player.Position) > 1.1f)
                Assert.False(VectorMath.IsHidden(pointer.LocalScale), $"no pointer towards {text.Text}");
            GoTo(v, target);
            // The register's step needs a guest at the till: the first ones are still on their way in.
            WaitFor(v, () => tutorial.step != step || !tutorial.process || goal.active, 90f, $"step {step} ({text.Text}) done");
            if (tutorial.Steps[step].targetObject!.Name == "Point" && tutorial.Steps[step].targetObject!.Transform.Parent!.Name == "StaffOffice")
                HireAHelper(v);
        }

        Assert.Equal(StageZeroTexts, read);
        Assert.True(pointerSeen);
        // The goal before the staff office counts down as the cash comes in.
        Assert.True(goals.Count >= 3, string.Join(", ", goals));
        Assert.All(goals, g => Assert.StartsWith("Earn $", g));
        Assert.True(VectorMath.IsHidden(controls.LocalScale)); // the controls hint went once the player walked
        v.Host.Step(2);
        Assert.True(Game(v).finished);
        Assert.Equal(1, v.Settings.GetInt("stage"));
        Assert.Equal(1, v.Settings.GetInt("stage0_goal6"));
        Assert.False(tutorial.process);
        Assert.Equal(tutorial.Steps.Length, tutorial.step);

        // The end hint: two seconds later the arrow stands on the helm with its text, and the camera flies there.
        v.Host.RunSeconds(2.1f);
        Assert.False(VectorMath.IsHidden(arrow.LocalScale));
        Assert.Equal(v.Find("Bridge/Helm/Point").Transform.Position, arrow.Position);
        Assert.Equal("Stage complete! Stand at the helm to sail on", text.Text);
        Assert.False(CameraFollow.Instance!.follow);

        // Standing at the helm closes the stage.
        GoTo(v, arrow.Position);
        v.Host.RunSeconds(2.5f);
        Assert.Equal(Vector3.One, v.Find("UI/Popup").Transform.LocalScale);
        Assert.Equal(
            ["0_grill_pad", "1_grill", "2_counter_pad", "3_shelf", "4_register_pad", "5_voyage", "6_register", "7_staff", "8_lounge"],
            v.Analytics.Events.Where(e => e.name == "tutorial").Select(e => StepName(e.payload)));
        Assert.Empty(v.World.Exceptions);
    }

    // Stage 4 is the free play after the last stage: one step at the helm says every deck is built.
    public static TheoryData<int> Stages => [0, 1, 2, 3, 4];

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_stage_s_steps_point_at_objects_that_report_their_use(int stage)
    {
        var settings = new Sundeck.Engine.Storage.SettingsStore();
        settings.SetInt("stage", stage);
        RealVenue v = RealVenue.Load(settings);
        TutorialManager tutorial = v.Scene.FindObjectOfType<TutorialManager>()!;
        Assert.NotEmpty(tutorial.Steps);
        foreach (TutorialContent step in tutorial.Steps)
        {
            GameObject target = step.targetObject!;
            bool reports = target.GetComponent<Sundeck.Game.Money.PurchaseArea>() is { decoration: false }
                || target.GetComponent<Sundeck.Game.Products.InteractArea>() != null
                || target.GetComponent<Sundeck.Game.Products.StackArea>() != null;
            Assert.True(reports, $"{target.Path} cannot report a use");
            Assert.False(string.IsNullOrEmpty(step.context), target.Path);
            Assert.NotNull(target.GetComponent<TutorialTrigger>());
        }
        Assert.Equal("Bridge/Helm/Point", tutorial.onEndContent!.targetObject!.Path);
        Assert.Empty(v.World.Exceptions);
    }

    private static string StepName(string payload)
    {
        int start = payload.IndexOf("\"step_name\":\"", StringComparison.Ordinal) + 13;
        return payload[start..payload.IndexOf('"', start)];
    }

    private static GameManager Game(RealVenue v) => v.Scene.FindObjectOfType<GameManager>()!;

    private static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();

    private static void WaitFor(RealVenue v, Func<bool> done, float seconds, string what)
    {
        for (int frame = 0; frame < seconds * 60f; frame++)
        {
            if (done()) return;
            v.Host.Step();
        }
        Assert.Fail("waited in vain for " + what);
    }

    // What a player does while the goal panel shows: keep the shelf stocked, take the guests' money at the register,
    // walk over the bills. Each new text of the panel is noted.
    private static void EarnUntil(RealVenue v, Func<bool> done, float seconds, List<string> goals)
    {
        Vector3 grill = v.Find("HotDogGrill/Point").Transform.Position;
        Vector3 shelfPad = v.Find("HotDogShelf").Transform.Position + new Vector3(-1.15f, 0f, 0f);
        Vector3 register = v.Find("FoodCourt/CashRegister/Point").Transform.Position;
        var shelf = v.Find("HotDogShelf").GetComponent<Sundeck.Game.Products.StackArea>()!;
        var pile = v.Find("FoodCourt/CashRegister/CashPile").GetComponent<Sundeck.Game.Money.MoneyStack>()!;
        var till = v.Find("FoodCourt/CashRegister/Point").GetComponent<Sundeck.Game.Products.InteractArea>()!;
        TextLabel earn = v.Find("TutorialUI/Goal/Amount").GetComponent<TextLabel>()!;
        float end = v.World.Time.Time + seconds;
        while (!done())
        {
            Assert.True(v.World.Time.Time < end, "the money goal was never reached: " + string.Join(", ", goals));
            if (pile.childrenList.Count > 0) GoTo(v, pile.Transform.Position);
            else if (till.interactExecute) GoTo(v, register, standSeconds: 2f);
            else if (v.Carry.productList.Count > 0 && !shelf.IsFull()) GoTo(v, shelfPad, standSeconds: 2f);
            else if (shelf.productList.Count < 3) GoTo(v, grill, standSeconds: 2.2f);
            else GoTo(v, register, standSeconds: 2f);
            if (goals[^1] != earn.Text && !done()) goals.Add(earn.Text);
        }
    }

    // The staff office opened its window: hire a helper, as the window's hand suggests, and close it again.
    private static void HireAHelper(RealVenue v)
    {
        v.Host.RunSeconds(0.5f);
        v.Find("StaffUI/Window/Panel/Helper/Buy").GetComponent<Button>()!.Click();
        v.Host.RunSeconds(0.5f);
        v.Find("StaffUI/Window/Panel/Close").GetComponent<Button>()!.Click();
        v.Host.RunSeconds(0.5f);
        Assert.Equal(1, v.Settings.GetInt("staff_tutorial"));
    }

    // Walks to the target along the aisle in the middle of the court (the counter and the shelf stand south of it),
    // waiting out any camera focus first, then stands there.
    private static void GoTo(RealVenue v, Vector3 target, float standSeconds = 0f)
    {
        WaitFor(v, () => !PlayerInstance.Instance!._movement!.freeze, 5f, "the camera focus");
        Vector3 from = v.Player.Position;
        if (Flat(target - from) > 1.5f)
        {
            WalkTowards(v, new Vector3(from.X, 0f, 0f));
            WalkTowards(v, new Vector3(target.X, 0f, 0f));
        }
        WalkTowards(v, target);
        if (standSeconds > 0f) v.Host.RunSeconds(standSeconds);
    }

    // Walks straight at the target until there or blocked (a shelf's body stops the player in front of its pad), then stands.
    private static void WalkTowards(RealVenue v, Vector3 target)
    {
        int blocked = 0;
        for (int frame = 0; frame < 60 * 15 && blocked < 10; frame++)
        {
            Vector3 d = target - v.Player.Position;
            d.Y = 0f;
            if (d.Length() < 0.2f) break;
            Vector3 before = v.Player.Position;
            d = Vector3.Normalize(d);
            v.World.Input.SetJoystick(d.X, d.Z);
            v.Host.Step();
            blocked = Flat(v.Player.Position - before) < 0.005f ? blocked + 1 : 0;
        }
        v.World.Input.SetJoystick(0f, 0f);
        v.Host.Step();
    }
}
