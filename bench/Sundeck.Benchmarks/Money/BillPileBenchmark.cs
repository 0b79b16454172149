using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sundeck.Engine.Hosting;
using Sundeck.Engine;
using Sundeck.Game.Money;
using Sundeck.Game;

namespace Sundeck.Benchmarks.Money;

/// <summary>
/// Cash piles grown large: <see cref="Bills"/> bills lying on ten piles while the player walks a circle beside
/// them, never in reach (<see cref="Frame"/>: what a frame costs with the bills only lying there), and laying that
/// many bills on the piles one by one and clearing them again (<see cref="LayAndClear"/>, once per call: it should
/// take time in line with the bills, not their square). Setting up walks over every pile once, so collecting is
/// checked too. Expected: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class BillPileBenchmark
{
    private const int Piles = 10;

    private sealed class PileScene : ISceneSource
    {
        public string Name => "bill-piles-bench";

        public void Populate(Scene scene)
        {
            MoneyBenchScene.Populate(scene, new Vector3(0f, 0.1f, 8f), 500);
            for (int i = 0; i < Piles; i++)
            {
                GameObject pile = scene.CreateObject("Pile" + i);
                pile.Transform.Position = new Vector3(-9f + 2f * i, 0f, 0f);
                var stack = pile.AddComponent<MoneyStack>();
                stack.scale = new Vector3(0.3f, 0.05f, 0.15f);
                // Every bill laid out, however high the pile: the cost of bills lying is what is measured.
                stack.mostBills = int.MaxValue;
            }
        }
    }

    private World _world = null!;
    private HeadlessHost _host = null!;
    private Transform _player = null!;
    private readonly List<MoneyStack> _piles = [];
    private float _angle;

    /// <summary>Bills on the piles, all ten together.</summary>
    [Params(1_000, 10_000)]
    public int Bills { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 5 });
        _world.LoadScene(new PileScene());
        _host = new HeadlessHost(_world);
        _host.Step();
        Scene scene = _world.ActiveScene!;
        _player = scene.FindWithTag(Tags.Player)!.Transform;
        scene.FindObjectsOfType(_piles);
        // Once round: every bill and every flight the run needs is made, and walking over the piles takes them all.
        Lay();
        Collect();
        Lay();
        for (int i = 0; i < 120; i++) Frame();
        int onPiles = 0;
        foreach (MoneyStack pile in _piles) onPiles += pile.childrenList.Count;
        if (onPiles != Bills) throw new InvalidOperationException($"{onPiles} bills on the piles instead of {Bills}.");
    }

    /// <summary>A frame with the bills lying there and the player walking a circle 6 to 10 units south of the piles.</summary>
    [Benchmark]
    public void Frame()
    {
        _angle += 0.02f;
        _player.Position = new Vector3(8f * MathF.Cos(_angle), 0.1f, 8f + 2f * MathF.Sin(_angle));
        _host.Step();
    }

    /// <summary>Takes every bill off the piles (back to the pool, as a cleared pile) and lays them again one by one.</summary>
    [Benchmark]
    public void LayAndClear()
    {
        foreach (MoneyStack pile in _piles)
        {
            foreach (MoneyBehaviour bill in pile.childrenList)
            {
                bill._stack = null;
                bill.GameObject.SetActive(false);
            }
            pile.childrenList.Clear();
        }
        Lay();
    }

    private void Lay()
    {
        for (int i = 0; i < Bills; i++) _piles[i % Piles].AddMoney();
    }

    private void Collect()
    {
        foreach (MoneyStack pile in _piles)
        {
            Vector3 at = pile.Transform.Position;
            // A frame at each corner of the pile's footprint, then its middle: every bill is in reach of one.
            for (int corner = 0; corner < 5 && pile.childrenList.Count > 0; corner++)
            {
                _player.Position = at + (corner == 4 ? Vector3.Zero : new Vector3(corner % 2 == 0 ? -0.3f : 0.3f, 0.1f, corner < 2 ? -0.3f : 0.3f));
                _host.Step();
            }
            if (pile.childrenList.Count > 0) throw new InvalidOperationException($"{pile} kept {pile.childrenList.Count} bills.");
        }
        _player.Position = new Vector3(0f, 0.1f, 8f);
        // The flights land: the pool of flying bills is free again.
        for (int i = 0; i < 30; i++) _host.Step();
    }
}
