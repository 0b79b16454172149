using Sundeck.Engine;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Rendering;
using Sundeck.Game.Money;

namespace Sundeck.TestSupport;

/// <summary>
/// The wallet as small fixtures need it: a "Wallet" object with its <see cref="MoneyInstance"/>, the flying bill
/// template it sends, and (unless asked not to) the pile bills' template and their pool on a "Bills" object.
/// </summary>
public static class WalletRig
{
    /// <summary>Adds the wallet to <paramref name="scene"/>; <paramref name="label"/> shows its balance when given.</summary>
    public static MoneyInstance Add(Scene scene, int? balance = null, TextLabel? label = null, bool pool = true)
    {
        GameObject flying = scene.CreateTemplate("FlyingBill");
        flying.AddComponent<MeshRenderer>();
        var wallet = scene.CreateObject("Wallet").AddComponent<MoneyInstance>();
        wallet.prefab = flying;
        wallet.moneyText = label;
        if (balance is int b) wallet.moneyAmount = b;
        if (pool)
        {
            GameObject pileBill = scene.CreateTemplate("PileBill");
            pileBill.AddComponent<MoneyBehaviour>();
            scene.CreateObject("Bills").AddComponent<MoneyPool>().prefab = pileBill;
        }
        return wallet;
    }
}
