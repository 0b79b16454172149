using System.Globalization;

namespace Sundeck.Game;

/// <summary>
/// Every stored key of the game's progress. Numbered keys put plain invariant digits in their placeholders, so a
/// key never depends on the machine's culture ("purchase12_payment", "stage0_goal3").
/// </summary>
public static class StoredKeys
{
    public const string Stage = "stage";
    public const string Money = "money";
    public const string PositionX = "position_x";
    public const string PositionY = "position_y";
    public const string PositionZ = "position_z";
    public const string StaffTutorial = "staff_tutorial";
    public const string PlayerPurchaser = "player_purchaser";

    /// <summary>Voyages completed in the free play after the last stage (each met its earnings target).</summary>
    public const string VoyageCount = "voyage_count";

    /// <summary>What the voyage under way has earned so far in the free play.</summary>
    public const string VoyageEarned = "voyage_earned";

    /// <summary>"purchase{0}": 1 once the area is bought.</summary>
    public static string Purchase(int id) => "purchase" + Digits(id);

    /// <summary>"purchase{0}_payment": the money paid into the area so far.</summary>
    public static string PurchasePayment(int id) => "purchase" + Digits(id) + "_payment";

    /// <summary>"staffcenter{0}_cashier".</summary>
    public static string StaffCenterCashier(int id) => "staffcenter" + Digits(id) + "_cashier";

    /// <summary>"staffcenter{0}_helperamount".</summary>
    public static string StaffCenterHelperAmount(int id) => "staffcenter" + Digits(id) + "_helperamount";

    /// <summary>"staffcenter{0}_capacity".</summary>
    public static string StaffCenterCapacity(int id) => "staffcenter" + Digits(id) + "_capacity";

    /// <summary>"staffcenter{0}_additional".</summary>
    public static string StaffCenterAdditional(int id) => "staffcenter" + Digits(id) + "_additional";

    /// <summary>"upgrade{0}_level": the steps bought of the upgrade track with that id; absent means none.</summary>
    public static string UpgradeLevel(int id) => "upgrade" + Digits(id) + "_level";

    /// <summary>"stage{0}_goal{1}": the money goal set at that tutorial step of that stage was reached.</summary>
    public static string StageGoal(int stage, int step) => "stage" + Digits(stage) + "_goal" + Digits(step);

    /// <summary>"tutorial{0}": written each time the stage's tutorial starts.</summary>
    public static string Tutorial(int stage) => "tutorial" + Digits(stage);

    /// <summary>An integer as plain decimal digits (an ASCII minus sign for negatives), whatever the culture.</summary>
    public static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
