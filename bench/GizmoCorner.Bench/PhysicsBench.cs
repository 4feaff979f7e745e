using System.Numerics;
using BenchmarkDotNet.Attributes;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Bench;

/// <summary>
/// One physics step of a store room (floor, four walls, a counter, a trigger at the door) with 100 crates.
/// Goals: well under a millisecond per step, 0 bytes allocated once the crates have landed.
/// <list type="bullet">
/// <item><c>RestingAwake</c>: the crates lie on the floor and are kept awake (the worst steady case).</item>
/// <item><c>RestingAsleep</c>: the same with sleeping allowed, as in the game.</item>
/// <item><c>Falling</c>: each invocation drops all crates from up to 2.5 m and runs their first second (per step).</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Crates = 100;
    private const int FallSteps = 60;
    private HeadlessHost _host = null!;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Vector3> _starts = new();

    private void Build(bool allowSleeping)
    {
        _host = new HeadlessHost();
        var scene = _host.NewScene("PhysicsBench");
        Static(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(14, 1, 14));
        Static(scene, "WallN", new Vector3(0, 1.5f, 7), new Vector3(14, 3, 0.2f));
        Static(scene, "WallS", new Vector3(0, 1.5f, -7), new Vector3(14, 3, 0.2f));
        Static(scene, "WallE", new Vector3(7, 1.5f, 0), new Vector3(0.2f, 3, 14));
        Static(scene, "WallW", new Vector3(-7, 1.5f, 0), new Vector3(0.2f, 3, 14));
        Static(scene, "Counter", new Vector3(5, 0.5f, 5), new Vector3(2, 1, 1));
        Static(scene, "DoorArea", new Vector3(0, 1, -6), new Vector3(2, 2, 1)).GetComponent<BoxCollider>()!.IsTrigger = true;

        var template = new SceneObject("Crate");
        template.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        template.AddComponent<Rigidbody>().Mass = 4f;
        for (int i = 0; i < Crates; i++)
        {
            var start = new Vector3((i % 10) * 1.1f - 5f, 0.5f + (i * 37 % 20) * 0.1f, (i / 10) * 1.1f - 5f);
            _starts.Add(start);
            var crate = SceneObject.Instantiate(template, start, MathX.Euler(0, i * 13 % 90, 0));
            _bodies.Add(crate.GetComponent<Rigidbody>()!);
        }
        PhysicsWorld.AllowSleeping = allowSleeping;
        _host.Step(4f); // land and settle
    }

    private static SceneObject Static(Scene scene, string name, Vector3 at, Vector3 size)
    {
        var o = scene.Create(name);
        o.Node.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    [GlobalSetup(Targets = new[] { nameof(RestingAwake), nameof(Falling) })]
    public void SetupAwake() => Build(allowSleeping: false);

    [GlobalSetup(Target = nameof(RestingAsleep))]
    public void SetupAsleep() => Build(allowSleeping: true);

    [Benchmark]
    public void RestingAwake() => PhysicsWorld.Step(HeadlessHost.Step60);

    [Benchmark]
    public void RestingAsleep() => PhysicsWorld.Step(HeadlessHost.Step60);

    [Benchmark(OperationsPerInvoke = FallSteps)]
    public void Falling()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Node.Position = _starts[i];
            _bodies[i].Velocity = Vector3.Zero;
            _bodies[i].AngularVelocity = Vector3.Zero;
        }
        for (int s = 0; s < FallSteps; s++) PhysicsWorld.Step(HeadlessHost.Step60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bodies.Clear();
        _starts.Clear();
        _host.Dispose();
    }
}
