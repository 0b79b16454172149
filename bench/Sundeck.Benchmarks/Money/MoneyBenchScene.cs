using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Rendering;
using Sundeck.Game;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;
using Sundeck.Game.Player;

namespace Sundeck.Benchmarks.Money;

/// <summary>What every money benchmark scene holds: the game and stage managers, the player, the wallet with its label and flying bills, and the pile bill pool.</summary>
internal static class MoneyBenchScene
{
    /// <summary>Adds them to <paramref name="scene"/>; the wallet never changes its balance (it stays at <paramref name="balance"/>).</summary>
    public static MoneyInstance Populate(Scene scene, Vector3 player, int balance)
    {
        scene.CreateObject("Game").AddComponent<GameManager>();
        scene.CreateObject("Stages").AddComponent<StageManager>();
        GameObject hub = scene.CreateObject("Player");
        hub.Tag = Tags.Player;
        hub.Transform.Position = player;
        hub.AddComponent<PlayerInstance>()._purchaser = hub.AddComponent<PlayerPurchaser>();

        GameObject flying = scene.CreateTemplate("FlyingBill");
        flying.AddComponent<MeshRenderer>();
        GameObject pileBill = scene.CreateTemplate("PileBill");
        pileBill.AddComponent<MeshRenderer>();
        pileBill.AddComponent<MoneyBehaviour>();

        GameObject label = scene.CreateObject("MoneyLabel");
        label.AddComponent<UiElement>();
        var wallet = scene.CreateObject("Wallet").AddComponent<MoneyInstance>();
        wallet.prefab = flying;
        wallet.moneyText = label.AddComponent<TextLabel>();
        wallet.cheatBuild = true;
        wallet.moneyAmount = balance;
        scene.CreateObject("Bills").AddComponent<MoneyPool>().prefab = pileBill;
        return wallet;
    }
}
