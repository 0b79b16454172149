using System.Globalization;
using Sundeck.Game.Money;

namespace Sundeck.Game.Tutorial;

/// <summary>
/// The money goal panel between two tutorial steps: a sum to reach, or a purchase area to afford, shown as
/// "Earn $N" with N the money still missing (at most 9999). It is worked out again on every change of the wallet;
/// once nothing is missing the panel hides, "stage{stage}_goal{step}" is stored and the tutorial goes on.
/// </summary>
public sealed class MoneyGoal : SceneSingleton<MoneyGoal>, IMoneyGoal
{
    /// <summary>The most the panel ever asks for; larger sums show this.</summary>
    public const int MaxProgress = 9999;

    private static readonly string?[] Texts = new string?[MaxProgress + 1];

    /// <summary>Shows the missing sum.</summary>
    public TextLabel? textInterface;

    /// <summary>The panel: shown at scale (1, 1, 0), hidden at (0, 0, 0).</summary>
    public UiElement? interfaceParent;

    /// <summary>When set, the goal is to afford this area's remaining price.</summary>
    [RuntimeState] public PurchaseArea? targetPurchase;

    /// <summary>A goal is in force.</summary>
    [RuntimeState] public bool active;

    /// <summary>The balance to reach when no area is set.</summary>
    [RuntimeState] public int goal;

    /// <summary>The sum still missing, 0..9999.</summary>
    [RuntimeState] public int goalProgress;

    /// <summary>The tutorial step that set the goal.</summary>
    [RuntimeState] public int goalStep;

    /// <summary>
    /// Starts a goal for <paramref name="tutorialStep"/>: reach <paramref name="targetMoney"/> when it is above 0,
    /// else afford <paramref name="_purchase"/> when given, else the previous goal stands (none at first: met at once).
    /// </summary>
    public void Set(int tutorialStep, int targetMoney, PurchaseArea? _purchase)
    {
        goalStep = tutorialStep;
        if (targetMoney > 0)
        {
            targetPurchase = null;
            goal = targetMoney;
        }
        else if (_purchase != null) targetPurchase = _purchase;
        interfaceParent?.Transform.LocalScale = new Vector3(1f, 1f, 0f);
        active = true;
        Refresh();
    }

    /// <summary>Works out the missing sum and shows it; ends the goal once nothing is missing.</summary>
    public void Refresh()
    {
        goalProgress = 0;
        if (!active) return;
        long balance = MoneyInstance.For(this)?.moneyAmount ?? 0;
        long missing = targetPurchase != null && !targetPurchase.IsDestroyed
            ? (long)targetPurchase.cost - targetPurchase.paidCash - balance
            : goal - balance;
        goalProgress = (int)Math.Clamp(missing, 0L, MaxProgress);
        textInterface?.Text = Earn(goalProgress);
        if (goalProgress <= 0) Final();
    }

    /// <summary>Hides the panel, stores that this step's goal is reached and lets the tutorial show the next step.</summary>
    public void Final()
    {
        interfaceParent?.Transform.LocalScale = Vector3.Zero;
        int stage = ScenePorts.Find<IStageState>(this)?.CurrentStage ?? 0;
        Settings.SetInt(StoredKeys.StageGoal(stage, goalStep), 1);
        TutorialManager.For(this)?.GoalReached(goalStep);
        active = false;
    }

    /// <summary>"Earn $N" for 0 ≤ N ≤ 9999, made once per amount so a stream of pickups leaves no garbage.</summary>
    public static string Earn(int amount)
    {
        amount = Math.Clamp(amount, 0, MaxProgress);
        return Texts[amount] ??= "Earn $" + amount.ToString(CultureInfo.InvariantCulture);
    }
}
