using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using static GizmoCorner.Engine.Tests.Physics.PhysicsFixture;

namespace GizmoCorner.Engine.Tests.Physics;

public class TriggerTests
{
    private sealed class Counter : Behaviour
    {
        public int Enters, Stays, Exits;
        public Collider? Last;
        protected internal override void OnTriggerEnter(Collider other) { Enters++; Last = other; }
        protected internal override void OnTriggerStay(Collider other) => Stays++;
        protected internal override void OnTriggerExit(Collider other) { Exits++; Last = other; }
    }

    public enum Leave { MoveOut, Deactivate, Destroy, DisableCollider }

    [Theory]
    [InlineData(Leave.MoveOut, true)]
    [InlineData(Leave.Deactivate, true)]
    [InlineData(Leave.Destroy, true)]
    [InlineData(Leave.DisableCollider, false)]
    [InlineData(Leave.MoveOut, false)]
    public void Enter_once_stay_each_step_exit_once_on_both_objects(Leave leave, bool kinematicBody)
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        Floor(scene); // static, and touching the trigger from below only at a face: no contact
        var area = Box(scene, "Area", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var areaCounter = area.AddComponent<Counter>();

        var walker = Box(scene, "Walker", new Vector3(5, 1, 0), new Vector3(0.5f, 1.8f, 0.5f));
        if (kinematicBody) walker.AddComponent<Rigidbody>().IsKinematic = true;
        var walkerCounter = walker.AddComponent<Counter>();
        host.StepFrames(3);
        Assert.Equal(0, areaCounter.Enters);

        walker.Node.Position = new Vector3(0.5f, 1, 0);
        host.StepFrames(5);
        Assert.Equal((1, 4, 0), (areaCounter.Enters, areaCounter.Stays, areaCounter.Exits));
        Assert.Equal((1, 4, 0), (walkerCounter.Enters, walkerCounter.Stays, walkerCounter.Exits));
        Assert.Same(walker.GetComponent<Collider>(), areaCounter.Last);
        Assert.Same(area.GetComponent<Collider>(), walkerCounter.Last);

        switch (leave)
        {
            case Leave.MoveOut: walker.Node.Position = new Vector3(5, 1, 0); break;
            case Leave.Deactivate: walker.SetActive(false); break;
            case Leave.Destroy: SceneObject.Destroy(walker); break;
            case Leave.DisableCollider: walker.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        host.StepFrames(4);
        Assert.Equal((1, 1), (areaCounter.Enters, areaCounter.Exits));
        Assert.InRange(areaCounter.Stays, 4, 5); // a destroyed body is still inside during its last frame
        // A switched-off collider on a live object still tells its own behaviours it has left.
        Assert.Equal(leave is Leave.MoveOut or Leave.DisableCollider ? 1 : 0, walkerCounter.Exits);
    }

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Entered = new(), Left = new();
        protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other.Object.Name);
        protected internal override void OnTriggerExit(Collider other) => Left.Add(other.Object.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_among_many_colliders_meets_exactly_those_it_overlaps_in_the_order_they_were_made(bool alongZ)
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        // The same layout laid along X or along Z: the sweep tries either axis now and then, and must find
        // the same colliders along both.
        Vector3 At(float along, float y, float across) => alongZ ? new Vector3(across, y, along) : new Vector3(along, y, across);
        Vector3 Size(float along, float y, float across) => alongZ ? new Vector3(across, y, along) : new Vector3(along, y, across);
        // Far and near ones mixed, narrow and wide, made in an order that is not their order along the axis.
        var expected = new List<string>();
        float[] xs = { 9f, 0.9f, -30f, -0.9f, 2.6f, 0f, -2.6f, 14f, 1.2f, -1.2f };
        for (int i = 0; i < xs.Length; i++)
        {
            var b = Box(scene, "Box " + i, At(xs[i], 1, 0), Size(0.5f, 0.5f, 0.5f));
            if (MathF.Abs(xs[i]) < 1.3f) expected.Add(b.Name);
            if (i == 4)
            {
                Box(scene, "Floor", At(20, 0.2f, 0), Size(60, 0.5f, 4)); // wide, reaching in from far off
                expected.Add("Floor");
            }
            if (i == 6) Box(scene, "Behind", At(0, 1, 5), Size(0.5f, 0.5f, 0.5f)); // same place along, other across
            if (i == 7)
            {
                // Shelf-wide ones whose low end lies much farther back than any small box's reaches.
                Box(scene, "Long", At(-2.5f, 1, 0), Size(3.5f, 0.5f, 0.5f));
                expected.Add("Long");
                Box(scene, "Short of it", At(-3f, 1, 0), Size(3.5f, 0.5f, 0.5f));
            }
        }
        var area = Box(scene, "Area", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var seen = area.AddComponent<Recorder>();
        host.StepFrames(2);
        Assert.Equal(expected, seen.Entered);
        // Long enough for steps along both axes: nothing is lost and met again on the way.
        host.StepFrames(150);
        Assert.Equal(expected, seen.Entered);
        Assert.Empty(seen.Left);
    }

    [Fact]
    public void Trigger_reports_a_falling_dynamic_body_and_the_body_carrier_object()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        Floor(scene);
        var area = Box(scene, "Area", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), trigger: true);
        var areaCounter = area.AddComponent<Counter>();
        // Body on the parent, collider on a child: the parent hears about the contact too.
        var crate = new SceneObject("Crate");
        crate.Node.Position = new Vector3(0, 4, 0);
        crate.AddComponent<Rigidbody>();
        var crateCounter = crate.AddComponent<Counter>();
        var shell = new SceneObject("Shell", crate.Node);
        shell.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        scene.AddRoot(crate);

        host.StepUntil(() => areaCounter.Enters == 1, 3f, "the falling crate enters the area");
        host.StepFrames(120);
        Assert.Equal(1, areaCounter.Enters);
        Assert.Equal(0, areaCounter.Exits);
        Assert.Equal(1, crateCounter.Enters);
        Assert.Same(shell.GetComponent<Collider>(), areaCounter.Last);
    }
}
