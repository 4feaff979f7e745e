/*
 * Checks the life of scene objects and their behaviours from creation to teardown. Probe writes
 * the hooks it receives into a journal, so several tests build a tree, step the headless host
 * frame by frame and compare the journal with the expected order. Objects built with the
 * SceneObject constructor get no hooks until they are in a scene and active. The remaining tests
 * cover cloning, lookup, reparenting and scene loading.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>Writes each hook it receives into a shared journal.</summary>
    private sealed class Probe : Behaviour
    {
        public List<string> Journal = null!;
        public string Label = "";
        public int Id;
        /// <summary>
        /// Start copies Id here, which shows what the field held at that moment; -1 means Start has
        /// not run.
        /// </summary>
        public int IdSeenAtStart = -1;
        protected internal override void Awake() => Journal.Add(Label + ".Awake");
        protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");
        protected internal override void Start() { IdSeenAtStart = Id; Journal.Add(Label + ".Start"); }
        protected internal override void Update() => Journal.Add(Label + ".Update");
        protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");
        protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");
    }

    /// <summary>
    /// Journal and Label are filled in only after AddComponent returns, so Awake must not run
    /// during that call: on an object that is already awake, the null journal would throw.
    /// </summary>
    private static Probe AddProbe(SceneObject o, List<string> journal, string label)
    {
        var p = o.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = label;
        return p;
    }

    [Fact]
    public void Hooks_run_in_order_and_start_before_first_update()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var journal = new List<string>();
        var obj = new SceneObject("A");
        AddProbe(obj, journal, "A");
        scene.AddRoot(obj);
        // Awake and OnEnable run inside AddRoot, before any frame, while Start is held back until
        // the first step.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, journal);

        host.StepFrames(2);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.Update" }, journal);

        obj.SetActive(false);
        obj.SetActive(true);
        SceneObject.Destroy(obj);
        Assert.True(obj.IsAlive); // destruction waits for the end of the frame
        host.StepFrames(1);
        Assert.False(obj.IsAlive);
        // Past the five entries checked above, the two toggles have run their hooks at once,
        // without a second Start. The object marked for destruction still gets one Update before
        // its OnDisable and OnDestroy.
        Assert.Equal(new[] { "A.OnDisable", "A.OnEnable", "A.Update", "A.OnDisable", "A.OnDestroy" }, journal.Skip(5));
    }

    [Fact]
    public void Inactive_authored_subtree_is_created_when_first_activated_parent_first()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var journal = new List<string>();
        var root = new SceneObject("Root");
        // Switched off before it joins the scene, the root holds back even Awake for the whole
        // subtree, though the children are not switched off themselves.
        root.SetActive(false);
        var child = new SceneObject("Child", root.Node);
        var grandChild = new SceneObject("Grand", child.Node);
        AddProbe(root, journal, "R");
        AddProbe(child, journal, "C");
        AddProbe(grandChild, journal, "G");
        scene.AddRoot(root);
        host.StepFrames(1);
        Assert.Empty(journal);

        root.SetActive(true);
        // Each object gets both of its hooks before its child gets the first one, so a child can
        // rely on an enabled parent.
        Assert.Equal(new[] { "R.Awake", "R.OnEnable", "C.Awake", "C.OnEnable", "G.Awake", "G.OnEnable" }, journal);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_fields_set_before_the_first_frame_reach_start()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var journal = new List<string>();
        var template = new SceneObject("Crate") { Tag = "Interactable" };
        var lid = new SceneObject("Lid", template.Node);
        lid.Node.LocalPosition = new Vector3(0, 1, 0);
        var probe = AddProbe(template, journal, "T");
        var refHolder = template.AddComponent<RefHolder>();
        refHolder.LidRef = lid;
        refHolder.Items.Add(lid);

        var copy = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var copyProbe = copy.GetComponent<Probe>()!;
        // Set after Instantiate has returned but before a frame has run, which is the window
        // spawning code has for filling in fields that Start reads.
        copyProbe.Id = 7;
        host.StepFrames(1);

        Assert.Equal(7, copyProbe.IdSeenAtStart);
        Assert.Equal(-1, probe.IdSeenAtStart); // the template itself never lives
        Assert.Equal("Interactable", copy.Tag);
        var copyLid = copy.Node.Find("Lid")!.Object;
        Assert.NotSame(lid, copyLid);
        // The lid's local offset (0, 1, 0) is copied and added to the new root position (5, 0, 0).
        Assert.Equal(new Vector3(5, 1, 0), copyLid.Node.Position);
        var copyRefs = copy.GetComponent<RefHolder>()!;
        // References that point inside the copied tree are redirected to the matching copies, both
        // in a plain field and in a list. The list itself is a new one, so changing the copy's
        // items leaves the template's alone.
        Assert.Same(copyLid, copyRefs.LidRef);
        Assert.NotSame(refHolder.Items, copyRefs.Items);
        Assert.Same(copyLid, copyRefs.Items[0]);
    }

    /// <summary>
    /// Holds a reference in a field and in a list, the two shapes the cloning test follows; the
    /// lookup test only needs it as a component to find.
    /// </summary>
    private sealed class RefHolder : Behaviour
    {
        public SceneObject? LidRef;
        public List<SceneObject> Items = new();
    }

    [Fact]
    public void Finding_components_by_hierarchy_and_tag()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var root = scene.Create("Root");
        var a = new SceneObject("A", root.Node) { Tag = "Shelf" };
        var b = new SceneObject("B", root.Node) { Tag = "Shelf" };
        var inner = new SceneObject("Inner", a.Node);
        var hA = a.AddComponent<RefHolder>();
        var hInner = inner.AddComponent<RefHolder>();
        var hB = b.AddComponent<RefHolder>();
        b.SetActive(false);

        // The order follows the hierarchy, with A's child before A's sibling B. B is switched off,
        // so its holder appears only when inactive objects are asked for.
        Assert.Equal(new[] { hA, hInner }, root.GetComponentsInChildren<RefHolder>());
        Assert.Equal(new[] { hA, hInner, hB }, root.GetComponentsInChildren<RefHolder>(includeInactive: true));
        Assert.Same(hA, inner.GetComponentInParent<RefHolder>() == hInner ? hA : null);
        // The upward search starts at the object itself, so Inner yields its own holder before the
        // one on A.
        Assert.Same(hInner, inner.GetComponentInParent<RefHolder>());
        // B carries the tag as well but is inactive, which leaves A as the single match.
        Assert.Single(SceneObject.FindWithTag("Shelf"));
        Assert.Same(hA, SceneObject.FindFirst<RefHolder>());
    }

    [Fact]
    public void Set_parent_keeps_world_pose()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var parent = scene.Create("P");
        parent.Node.Position = new Vector3(1, 2, 3);
        parent.Node.Rotation = MathX.Euler(0, 90, 0);
        var child = scene.Create("C");
        child.Node.Position = new Vector3(4, 0, 0);

        child.Node.SetParent(parent.Node);
        // The parent is moved and turned a quarter, so keeping the local pose unchanged would
        // shift the child in the world. Converting the pose rounds a little, hence the tolerant
        // comparer.
        Assert.Equal(new Vector3(4, 0, 0), child.Node.Position, new VecEq());
        parent.Node.Position += new Vector3(0, 1, 0);
        Assert.Equal(new Vector3(4, 1, 0), child.Node.Position, new VecEq());
        child.Node.SetParent(null);
        // A null parent puts the object back among the scene's roots, still live and active.
        Assert.Contains(child, scene.Roots);
        Assert.True(child.ActiveInHierarchy && child.IsLive);
    }

    [Fact]
    public void Scene_change_tears_down_everything_but_kept_objects()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        SceneManager.Register("One", s =>
        {
            AddProbe(s.Create("Service"), journal, "S").Object.KeepAcrossScenes = true;
            AddProbe(s.Create("Local"), journal, "L");
        });
        SceneManager.Register("Two", _ => { });
        SceneManager.LoadScene("One");
        host.StepFrames(1);
        // Drops the hooks of the first scene's start, so that the journal shows what the change of
        // scene causes.
        journal.Clear();

        var load = SceneManager.LoadAsync("Two");
        // Holds the switch back: progress waits at 0.9 however many of the frames pass, and once
        // activation is allowed a single frame completes the load.
        load.AllowSceneActivation = false;
        host.StepFrames(5);
        Assert.False(load.IsDone);
        Assert.Equal(0.9f, load.Progress);
        load.AllowSceneActivation = true;
        host.StepFrames(1);
        Assert.True(load.IsDone);
        // Service gets no teardown hook and is not awakened or enabled a second time; the filter
        // drops the Update entries, which do not matter here.
        Assert.Equal(new[] { "L.OnDisable", "L.OnDestroy" }, journal.Where(j => !j.EndsWith("Update")));
        Assert.NotNull(SceneObject.FindWithName("Service"));
        Assert.Equal("Two", SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void Quit_runs_tear_down_of_every_object()
    {
        var journal = new List<string>();
        // Disposed by hand rather than with using, because disposal is the step under test and the
        // journal is read after it.
        var host = new HeadlessHost();
        var scene = host.NewScene();
        var a = new SceneObject("A");
        AddProbe(a, journal, "A");
        scene.AddRoot(a);
        host.StepFrames(1);
        host.Dispose();
        Assert.Contains("A.OnDisable", journal);
        Assert.Contains("A.OnDestroy", journal);
    }

    /// <summary>
    /// Treats vectors less than 0.0001 apart as equal. The constant hash code keeps the rule that
    /// equal values must hash alike, which hashing the raw components would break.
    /// </summary>
    private sealed class VecEq : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
