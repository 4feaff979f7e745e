using System.Numerics;
using BenchmarkDotNet.Attributes;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Tweens;

namespace GizmoCorner.Bench;

/// <summary>
/// One headless frame of a busy store: 1,000 ticking behaviours and 200 endless tweens.
/// Goals: 0 bytes allocated per frame, well under a millisecond. <see cref="FrameWithToggles"/> adds what a
/// busy frame also does: 100 of the behaviours switched off and on again (panels, previews, picked items),
/// which costs a scan of the update list per switch-off unless a behaviour knows its own slot.
/// </summary>
[MemoryDiagnoser]
public class FrameTickBench
{
    private HeadlessHost _host = null!;
    private readonly List<Drifter> _drifters = new();

    private sealed class Drifter : Behaviour
    {
        public float Phase;
        public Vector3 Offset;

        protected internal override void Update()
        {
            Phase += Engine.Time.Clock.DeltaTime;
            if (Phase > MathF.Tau) Phase -= MathF.Tau;
            Offset = new Vector3(MathF.Sin(Phase), 0, MathF.Cos(Phase)) * 0.5f;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var scene = _host.NewScene("Bench");
        for (int i = 0; i < 1000; i++)
        {
            var drifter = scene.Create("B" + i).AddComponent<Drifter>();
            drifter.Phase = i * 0.01f;
            _drifters.Add(drifter);
        }
        for (int i = 0; i < 200; i++)
        {
            var node = scene.Create("T" + i).Node;
            if (i % 2 == 0)
                Tween.Move(node, new Vector3(i, 1, 0), 1f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
            else
                Tween.LocalRotate(node, new Vector3(0, 360, 0), 2f, RotateMode.FullTurns)
                    .SetRelative().SetEase(Ease.Linear).SetLoops(-1);
        }
        _host.StepFrames(10); // Start runs, tweens read their start values
    }

    [Benchmark]
    public void Frame() => _host.Tick(HeadlessHost.Step60);

    [Benchmark]
    public void FrameWithToggles()
    {
        // Spread over the list, late ones first: the ones furthest from the front cost a scan the most.
        for (int i = _drifters.Count - 1; i >= 0; i -= 10) _drifters[i].Enabled = false;
        for (int i = _drifters.Count - 1; i >= 0; i -= 10) _drifters[i].Enabled = true;
        _host.Tick(HeadlessHost.Step60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
