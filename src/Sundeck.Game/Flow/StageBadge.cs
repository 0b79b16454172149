using System.Globalization;

namespace Sundeck.Game.Flow;

/// <summary>
/// The badge in the top-left corner during play: the stage the player is on, in the numbers the player sees (the
/// first stage is "Stage 1"), and how many of its counted builds are still to go ("3 to build"; "Sail on!" once
/// they are all built). Its texts change only when the numbers do.
/// </summary>
public sealed class StageBadge : Component
{
    /// <summary>The stage's line.</summary>
    public TextLabel? stageText;

    /// <summary>The builds' line.</summary>
    public TextLabel? buildsText;

    [RuntimeState] public int shownStage = -1;

    [RuntimeState] public int shownLeft = -1;

    protected override void Update()
    {
        GameManager? game = GameManager.For(this);
        StageManager? stages = StageManager.For(this);
        if (game == null || stages == null) return;
        int stage = stages.currentStage;
        int i = StageTable.Index(stage, game.stagePurchaseCount.Length);
        int left = i >= 0 && i < game.stagePurchaseAmount.Length ? Math.Max(0, game.stagePurchaseAmount[i] - game.stagePurchaseCount[i]) : 0;
        if (stage == shownStage && left == shownLeft) return;
        CultureInfo c = CultureInfo.InvariantCulture;
        if (stage != shownStage) stageText?.Text = "Stage " + (stage + 1).ToString(c);
        buildsText?.Text = left > 0 ? left.ToString(c) + " to build" : "Sail on!";
        shownStage = stage;
        shownLeft = left;
    }
}
