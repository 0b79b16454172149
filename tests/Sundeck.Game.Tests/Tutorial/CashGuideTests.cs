using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Storage;
using Sundeck.Game.Money;
using Sundeck.Game.Tutorial;

namespace Sundeck.Game.Tests.Tutorial;

public sealed class CashGuideTests
{
    // "then pick up the cash" used to leave the arrow off while the goal panel asked for money: a player stood a
    // minute at $140 with the bills out of sight. While a money goal runs, the arrow and the pointer lead to the
    // fullest pile; once the bills are picked up they go, and the next step takes the arrow back.
    [Fact]
    public void While_a_money_goal_runs_the_arrow_and_the_pointer_lead_to_the_fullest_cash_pile()
    {
        var settings = new SettingsStore();
        foreach (int id in new[] { 0, 1, 2 }) settings.SetInt(StoredKeys.Purchase(id), 1);
        RealVenue v = RealVenue.Load(settings);
        v.Host.RunSeconds(1f);
        Transform arrow = v.Find("GuideArrow").Transform;
        Transform pointer = v.Find("Player/Pointer").Transform;
        MoneyStack pile = v.Get<MoneyStack>("FoodCourt/CashRegister/CashPile");

        // As the tutorial does between two steps: the step's guide goes, the goal comes.
        TutorialManager.Instance!.Disable(null);
        MoneyGoal.Instance!.Set(TutorialManager.Instance.step, 5000, null);
        v.Host.Step(2);
        Assert.True(VectorMath.IsHidden(arrow.LocalScale), "no bills anywhere: the goal's panel speaks alone");

        pile.StartRoutine(pile.Add(4, pile.Transform.Position + new Vector3(0f, 1f, 0f)));
        v.Host.RunSeconds(0.5f);
        Assert.False(VectorMath.IsHidden(arrow.LocalScale));
        Assert.Equal(pile.Transform.Position, arrow.Position);
        Assert.False(VectorMath.IsHidden(pointer.LocalScale), "the pointer at the feet turns to the pile");

        v.WalkThrough([new Vector3(5.2f, 0.1f, -1.0f), pile.Transform.Position]);
        v.Host.RunSeconds(1f);
        Assert.Empty(pile.childrenList);
        Assert.True(VectorMath.IsHidden(arrow.LocalScale));
        Assert.Empty(v.World.Exceptions);
    }
}
