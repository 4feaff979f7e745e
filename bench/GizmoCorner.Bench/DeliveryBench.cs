using BenchmarkDotNet.Attributes;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Bench;

/// <summary>
/// A big order in the real store: sixty crates of phones bought at once. Each iteration starts from a fresh
/// store a moment after loading.
/// <list type="bullet">
/// <item><c>Purchase</c>: the sixty deliveries and the frame that follows, in which the crates fill themselves and
/// enter the simulation. A one-off hitch at the moment of buying, measured to keep it in view.</item>
/// <item><c>Settling</c>: the next three seconds while the pile settles, per frame. Goal: no slower than a quiet
/// store, well under a millisecond (crates set down in one spot burst apart and took tens of ms a frame).</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
public class DeliveryBench
{
    private const int Crates = 60;
    private const int SettleFrames = 180;
    private HeadlessHost? _host;

    private void FreshStore()
    {
        _host?.Dispose();
        GameStatics.ResetForNewRun();
        _host = new HeadlessHost(seed: 7);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        _host.Step(1.5f);
    }

    private static void Buy()
    {
        for (int i = 0; i < Crates; i++) CrateSpawner.a_OnSpawnCrate?.Invoke(ItemType.Phone);
    }

    [IterationSetup(Target = nameof(Purchase))]
    public void SetupPurchase() => FreshStore();

    [Benchmark]
    [InvocationCount(1)]
    public void Purchase()
    {
        Buy();
        _host!.Tick(HeadlessHost.Step60);
    }

    [IterationSetup(Target = nameof(Settling))]
    public void SetupSettling()
    {
        FreshStore();
        Buy();
        _host!.Tick(HeadlessHost.Step60);
    }

    [Benchmark(OperationsPerInvoke = SettleFrames)]
    [InvocationCount(1)]
    public void Settling()
    {
        var host = _host!;
        for (int i = 0; i < SettleFrames; i++) host.Tick(HeadlessHost.Step60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
        GameStatics.ResetForNewRun();
    }
}
