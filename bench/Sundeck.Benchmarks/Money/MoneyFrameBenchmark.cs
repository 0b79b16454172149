using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Rendering;
using Sundeck.Engine;
using Sundeck.Game.Money;

namespace Sundeck.Benchmarks.Money;

/// <summary>
/// One frame of a busy money scene in steady state: 300 bills lying on three cash piles, 60 money flights in the
/// air (one launched per frame, each flying for a second) and two purchase areas being paid at full boost, with
/// their pulse, fill, price label, fountain and payment flights. Expected: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class MoneyFrameBenchmark
{
    private sealed class MoneyScene : ISceneSource
    {
        public string Name => "money-bench";

        public void Populate(Scene scene)
        {
            // The balance stays rich for ever.
            MoneyBenchScene.Populate(scene, new Vector3(12f, 0.1f, 0f), MoneyInstance.MaxMoney);
            for (int i = 0; i < 3; i++)
            {
                GameObject pile = scene.CreateObject("Pile" + i);
                pile.Transform.Position = new Vector3(-10f + 4f * i, 0f, -6f);
                pile.AddComponent<MoneyStack>().scale = new Vector3(0.3f, 0.05f, 0.15f);
            }
            for (int i = 0; i < 2; i++)
            {
                GameObject pad = scene.CreateObject("Pad" + i);
                pad.Transform.Position = new Vector3(10f + 4f * i, 0f, 0f);
                var box = pad.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(2f, 0.2f, 2f);
                var area = pad.AddComponent<PurchaseArea>();
                area.id = i;
                area.cost = MoneyInstance.MaxMoney;
                area.costText = scene.CreateObject("Price", pad.Transform).AddComponent<TextLabel>();
                area.fillImage = scene.CreateObject("Fill", pad.Transform).AddComponent<Image>();
                area.lockIcon = scene.CreateObject("Lock", pad.Transform).AddComponent<UiElement>();
                area.dollarbillFountain = scene.CreateObject("Fountain", pad.Transform).AddComponent<ParticleEmitter>();
            }
        }
    }

    private World _world = null!;
    private HeadlessHost _host = null!;
    private MoneyInstance _wallet = null!;
    private readonly List<PurchaseArea> _areas = [];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 5 });
        _world.LoadScene(new MoneyScene());
        _host = new HeadlessHost(_world);
        _host.Step();
        Scene scene = _world.ActiveScene!;
        _wallet = scene.FindObjectOfType<MoneyInstance>()!;
        foreach (MoneyStack pile in scene.FindObjectsOfType<MoneyStack>())
            for (int i = 0; i < 100; i++) pile.AddMoney();
        scene.FindObjectsOfType(_areas);
        foreach (PurchaseArea area in _areas) area.PayState(true);
        // Every price text is made once, as a long session would have made them.
        for (int amount = 0; amount <= MoneyInstance.MaxMoney; amount++) MoneyText.Dollars(amount);
        // Ten seconds of frames: full boost, and the flight pool grown to what the load needs.
        for (int i = 0; i < 600; i++) Frame();
        int onPiles = 0;
        foreach (MoneyStack pile in scene.FindObjectsOfType<MoneyStack>()) onPiles += pile.childrenList.Count;
        foreach (PurchaseArea area in _areas)
            if (!area.payState || area.boostValue < 1f) throw new InvalidOperationException($"{area} is not paying at full boost.");
        if (onPiles != 300) throw new InvalidOperationException($"{onPiles} bills on the piles instead of 300.");
        if (_wallet.moneyPool.Count < 60) throw new InvalidOperationException("Fewer than 60 flights in the air.");
    }

    [Benchmark]
    public void Frame()
    {
        float x = (_frame++ % 30) * 0.2f - 3f;
        _wallet.MoneyTransfer(null, new Vector3(x, 1f, -6f), new Vector3(-x, 0.5f, 4f), null, 1f);
        _host.Step();
        for (int i = 0; i < _areas.Count; i++)
        {
            // Start the price over long before it is paid, so the two areas pay for ever.
            PurchaseArea area = _areas[i];
            if (area.paidCash > area.cost - 5000) area.paidCash = 0;
        }
    }
}
