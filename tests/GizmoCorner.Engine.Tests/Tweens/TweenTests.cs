/*
 * Checks the tween engine by running it under a headless host and reading back the values it sets.
 * A test creates nodes, starts tweens through the static Tween methods, steps the host and
 * compares the result. The frame counts rest on a step of a sixtieth of a second, so 30 frames are
 * half of a one-second tween. Besides end values and easing, the tests cover loops, delays,
 * punches, killing, destroyed targets, pooled handles, unscaled time and allocation.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Tweens;

namespace GizmoCorner.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// Positions under a turned parent pass through a rotation and back, so they are compared
    /// within this distance and not exactly.
    /// </summary>
    private const float Eps = 1e-4f;

    /// <summary>A node under a moved, turned parent, so world and local targets differ.</summary>
    private static Node Fixture(HeadlessHost host)
    {
        var scene = host.NewScene();
        var parent = scene.Create("Parent");
        parent.Node.LocalPosition = new Vector3(1, 0, 2);
        parent.Node.LocalRotation = MathX.Euler(0, 90, 0);
        var child = new SceneObject("Child", parent.Node);
        // The offset lies on the parent's turning axis, so the child's world position is (1, 1, 2)
        // while its local one stays (0, 1, 0).
        child.Node.LocalPosition = new Vector3(0, 1, 0);
        host.StepFrames(1);
        return child.Node;
    }

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the rotations, because q and -q have different components but are
    /// the same rotation.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(MathX.Angle(expected, actual) < degrees, $"expected {expected}, got {actual} ({MathX.Angle(expected, actual)}°)");

    /// <summary>
    /// Each name must have an arm in the switch below; one without an arm throws ArgumentException.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "move", "localMove", "rotateEuler", "rotateQuat", "localRotate", "scale", "lookAt" };

    [Theory, MemberData(nameof(Kinds))]
    public void Node_tweens_reach_their_end_value(string kind)
    {
        using var host = new HeadlessHost();
        var n = Fixture(host);
        var worldTarget = new Vector3(4, 3, -2);
        var turn = MathX.Euler(10, 200, 0);
        // The chosen arm starts its tween at once and hands back a check to run later. Go also
        // asserts that the new handle is active before any frame has passed.
        Action check = kind switch
        {
            "move" => Go(Tween.Move(n, worldTarget, 0.5f), () => Near(worldTarget, n.Position)),
            "localMove" => Go(Tween.LocalMove(n, new Vector3(0, 2, 5), 0.5f), () => Near(new Vector3(0, 2, 5), n.LocalPosition)),
            "rotateEuler" => Go(Tween.Rotate(n, new Vector3(10, 200, 0), 0.5f), () => Near(turn, n.Rotation)),
            "rotateQuat" => Go(Tween.Rotate(n, turn, 0.5f), () => Near(turn, n.Rotation)),
            "localRotate" => Go(Tween.LocalRotate(n, new Vector3(0, -45, 0), 0.5f), () => Near(MathX.Euler(0, -45, 0), n.LocalRotation)),
            "scale" => Go(Tween.Scale(n, new Vector3(2, 0.5f, 3), 0.5f), () => Assert.Equal(new Vector3(2, 0.5f, 3), n.LocalScale)),
            "lookAt" => Go(Tween.LookAt(n, n.Position + new Vector3(-3, 5, 0), 0.5f), () =>
            {
                // Turned about world up only: faces the target's bearing, still level.
                Near(new Vector3(-1, 0, 0), n.Forward);
                Near(Vector3.UnitY, n.Up);
            }),
            _ => throw new ArgumentException(kind),
        };
        // Longer than the 0.5 second tweens, so each has ended when its check runs.
        host.Step(0.6f);
        check();

        static Action Go(TweenHandle h, Action check) { Assert.True(h.IsActive); return check; }
    }

    [Fact]
    public void Value_tween_eases_out_by_default_and_ends_exactly()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        // Starts outside the 0 to 10 range, so a callback that never ran would show.
        float v = -1;
        Tween.Value(0, 10, 1f, x => v = x);
        host.StepFrames(30);
        // Ease-out quad gives 1 - (1 - 0.5)² = 0.75 at half time, hence 7.5 of 10.
        Assert.Equal(7.5f, v, 3); // ease-out quad at half time
        host.StepFrames(40);
        // No tolerance here: the last update must give the end value itself, though the 70 frames
        // run past the tween's 60.
        Assert.Equal(10f, v);
    }

    [Fact]
    public void Jump_arcs_to_its_height_and_lands_exactly_on_the_end()
    {
        using var host = new HeadlessHost();
        var n = host.NewScene().Create("Crate").Node;
        var end = new Vector3(2, 0.5f, -1);
        // Linear easing makes progress equal to elapsed time, so half the frames mean half the
        // path.
        Tween.Jump(n, end, 1f, 1, 1f).SetEase(Ease.Linear);
        host.StepFrames(30);
        Assert.Equal(1f + 0.25f, n.Position.Y, 3); // the hop plus half the climb
        Assert.Equal(1f, n.Position.X, 3);
        // One frame more than the 60 needed, so rounding in the summed frame times cannot leave
        // the jump unfinished.
        host.StepFrames(31);
        Assert.Equal(end, n.Position);
    }

    [Fact]
    public void Several_jumps_touch_down_between_hops()
    {
        using var host = new HeadlessHost();
        var n = host.NewScene().Create("Ball").Node;
        // Three hops in one second take 20 frames each. The top of the first comes at frame 10,
        // and its landing at frame 20 is a third of the way, X = 1.
        Tween.Jump(n, new Vector3(3, 0, 0), 2f, 3, 1f).SetEase(Ease.Linear);
        host.StepFrames(10); // middle of the first hop
        Assert.Equal(2f, n.Position.Y, 3);
        host.StepFrames(10); // end of the first hop
        Assert.Equal(0f, n.Position.Y, 3);
        Assert.Equal(1f, n.Position.X, 3);
    }

    public static TheoryData<string> Punches => new() { "scale", "position", "rotation" };

    [Theory, MemberData(nameof(Punches))]
    public void Punch_swings_and_returns_to_the_start(string kind)
    {
        using var host = new HeadlessHost();
        var n = host.NewScene().Create("Label").Node;
        // The position and rotation start away from their defaults, so a punch that reset them
        // instead of returning to the start would be caught.
        n.LocalPosition = new Vector3(1, 2, 3);
        n.LocalScale = new Vector3(1, 1, 1);
        n.LocalRotation = MathX.Euler(0, 30, 0);
        var startPos = n.LocalPosition;
        var startScale = n.LocalScale;
        var startRot = n.LocalRotation;
        // With a punch of 1 along Y, the change in Y is already the fraction of the full swing.
        // The rotation case divides by its 40 degrees to get the same measure.
        var punch = new Vector3(0, 1, 0);
        switch (kind)
        {
            case "scale": Tween.PunchScale(n, punch, 1f); break;
            case "position": Tween.PunchPosition(n, punch, 1f); break;
            default: Tween.PunchRotation(n, new Vector3(0, 40, 0), 1f); break;
        }
        float most = 0, least = 0;
        for (int i = 0; i < 60; i++)
        {
            host.StepFrames(1);
            float swing = kind switch
            {
                "scale" => n.LocalScale.Y - startScale.Y,
                "position" => n.LocalPosition.Y - startPos.Y,
                _ => (MathX.ToEuler(n.LocalRotation).Y - 30f) / 40f,
            };
            most = MathF.Max(most, swing);
            least = MathF.Min(least, swing);
        }
        // The default punch must go out past 70 percent of its size and then swing back beyond the
        // start by more than 30 percent.
        Assert.True(most > 0.7f, $"swung out only {most}");
        Assert.True(least < -0.3f, $"swung back only {least}");
        // These two frames carry the run past the full second, after which the start values must
        // be back exactly.
        host.StepFrames(2);
        Assert.Equal(startPos, n.LocalPosition);
        Assert.Equal(startScale, n.LocalScale);
        Assert.Equal(startRot, n.LocalRotation);
    }

    [Fact]
    public void Punch_without_vibration_or_elasticity_is_one_bump_up_to_the_full_punch()
    {
        using var host = new HeadlessHost();
        var n = host.NewScene().Create("Arrow").Node;
        // With both settings at zero there is no swing back, so the lowest value seen must stay at
        // exactly 0.
        Tween.PunchPosition(n, Vector3.UnitY, 1f, vibration: 0, elasticity: 0).SetEase(Ease.Linear);
        float most = 0, least = 0;
        for (int i = 0; i < 62; i++)
        {
            host.StepFrames(1);
            most = MathF.Max(most, n.LocalPosition.Y);
            least = MathF.Min(least, n.LocalPosition.Y);
        }
        // Only two decimals are compared, since the peak is seen only as closely as the frames
        // sample it.
        Assert.Equal(1f, most, 2);
        Assert.Equal(0f, least);
        Assert.Equal(Vector3.Zero, n.LocalPosition);
    }

    [Fact]
    public void A_punch_started_during_another_does_not_leave_the_scale_off()
    {
        using var host = new HeadlessHost();
        var n = host.NewScene().Create("Label").Node;
        Tween.PunchScale(n, new Vector3(0.1f, 0.1f, 0), 1f);
        host.StepFrames(3); // mid-swing
        Assert.NotEqual(Vector3.One, n.LocalScale);
        // The scale is displaced at this moment. If the second punch took that as its start, it
        // would return there and leave the label the wrong size.
        Tween.PunchScale(n, new Vector3(0.1f, 0.1f, 0), 1f);
        host.Step(1.2f);
        Assert.Equal(Vector3.One, n.LocalScale);
    }

    [Fact]
    public void Endless_relative_full_turn_keeps_spinning()
    {
        using var host = new HeadlessHost();
        var n = host.NewScene().Create("Arrow").Node;
        // A turn of 360 degrees ends at the same orientation it began with, so it moves only if
        // the angle is followed all the way round, as FullTurns does.
        var h = Tween.LocalRotate(n, new Vector3(0, 360, 0), 2f, RotateMode.FullTurns)
            .SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        host.StepFrames(30);
        // One turn takes 120 frames, so 30 frames give a quarter turn of 90 degrees, compared to
        // the nearest degree.
        Assert.Equal(90f, MathX.ToEuler(n.LocalRotation).Y, 0);
        // Whole turns end at the same angle, so any drift built up over the loops would show in
        // the check below.
        host.StepFrames(5 * 120); // five more turns
        Assert.True(h.IsActive);
        Assert.Equal(90f, MathX.ToEuler(n.LocalRotation).Y, 0);
    }

    [Fact]
    public void Yoyo_loops_end_back_at_the_start_and_complete_once()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        float v = 0;
        int done = 0;
        // The two loops are one way up and one way back, half a second each. OnComplete belongs to
        // the whole run, so done must reach 1 and not 2.
        Tween.Value(0, 1, 0.5f, x => v = x).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        host.StepFrames(30);
        Assert.Equal(1f, v, 2);
        host.Step(2f);
        Assert.Equal(0f, v);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Relative_offset_starts_from_where_the_node_is_at_the_first_tick_after_the_delay()
    {
        using var host = new HeadlessHost();
        var n = host.NewScene().Create("Box").Node;
        n.Position = new Vector3(2, 0, 0);
        Tween.Move(n, new Vector3(1, 0, 0), 0.5f).SetRelative().SetDelay(0.25f);
        // Five frames are about 0.08 seconds, well inside the 0.25 second delay.
        host.StepFrames(5);
        n.Position = new Vector3(5, 0, 0); // moved during the delay
        host.Step(1f);
        // The offset is added to the position at the end of the delay: 5 + 1 = 6, where reading it
        // at creation would give 2 + 1 = 3.
        Assert.Equal(new Vector3(6, 0, 0), n.Position);
    }

    [Fact]
    public void Completion_runs_once_and_not_after_a_plain_kill()
    {
        using var host = new HeadlessHost();
        var n = host.NewScene().Create("Box").Node;
        int a = 0, b = 0, c = 0;
        // Three ways to end: this tween runs its course, the scale is killed before its first
        // frame, and the 5 second one is forced to its end.
        Tween.Move(n, Vector3.One, 0.2f).OnComplete(() => a++);
        var killed = Tween.Scale(n, Vector3.Zero, 0.2f).OnComplete(() => b++);
        var completed = Tween.LocalMove(n, Vector3.One, 5f).OnComplete(() => c++);
        killed.Kill();
        completed.Kill(complete: true);
        // The tween has already ended, so this call must not run its callback a second time.
        completed.Complete();
        host.Step(1f);
        Assert.Equal((1, 0, 1), (a, b, c));
        Assert.Equal(Vector3.One, n.LocalScale); // the killed scale never moved it
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroyed_target_cancels_silently_but_an_inactive_one_keeps_tweening(bool destroy)
    {
        using var host = new HeadlessHost();
        var obj = host.NewScene().Create("Item");
        int done = 0;
        var h = Tween.Move(obj.Node, new Vector3(0, 0, 4), 0.5f).OnComplete(() => done++);
        // Five of the 30 frames have passed, so the target goes away in the middle of the move.
        host.StepFrames(5);
        if (destroy) SceneObject.Destroy(obj);
        else obj.SetActive(false);
        host.Step(1f);
        // The handle is inactive either way, by cancellation or by finishing; only the callback
        // count tells the two apart.
        Assert.False(h.IsActive);
        Assert.Equal(destroy ? 0 : 1, done);
        if (!destroy) Assert.Equal(new Vector3(0, 0, 4), obj.Node.Position);
    }

    [Fact]
    public void Value_tween_dies_with_its_component_target_and_kill_by_target_finds_it()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var owner = scene.Create("Bar").AddComponent<Engine.Ui.Slider>();
        int updates = 0;
        // Passing owner as the target ties the tween to that component, though the callback never
        // touches it.
        Tween.Value(0, 1, 1f, _ => updates++, owner);
        host.StepFrames(2);
        SceneObject.Destroy(owner.Object);
        host.StepFrames(1); // the destruction lands at the end of this frame
        int seen = updates;
        host.StepFrames(10);
        Assert.Equal(seen, updates);

        var other = scene.Create("Other").AddComponent<Engine.Ui.Slider>();
        Tween.Value(0, 1, 1f, _ => { }, other);
        Tween.Move(other.Node, Vector3.One, 1f);
        // Killing by object also reaches tweens aimed at its components, and the return value
        // counts the tweens ended.
        Assert.Equal(2, Tween.Kill(other.Object)); // the object's own tween and its component's
        Tween.Value(0, 1, 1f, _ => { }, other);
        Assert.True(Tween.IsTweening(other));
        // Killing by component finds the tween that names it as target.
        Assert.Equal(1, Tween.Kill(other));
        Assert.False(Tween.IsTweening(other));
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_slot()
    {
        using var host = new HeadlessHost();
        var n = host.NewScene().Create("Box").Node;
        var first = Tween.Move(n, Vector3.One, 1f);
        first.Kill();
        host.StepFrames(1); // the ended tween goes back to the pool
        var second = Tween.Move(n, new Vector3(0, 0, 3), 0.5f);
        // Confirms that the slot really was reused; without that, the calls on the old handle
        // would prove nothing.
        Assert.True(second.SharesPoolSlotWith(first));

        // If any of these reached the second tween it would show: endless loops would keep it from
        // settling on its end, and the callback would throw.
        first.SetEase(Ease.OutBack).SetLoops(-1).OnComplete(() => throw new InvalidOperationException());
        first.Kill();
        first.Complete();
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        host.Step(1f);
        Assert.Equal(new Vector3(0, 0, 3), n.Position);
    }

    [Fact]
    public void Unscaled_tweens_run_while_game_time_is_stopped()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        float scaled = 0, real = 0;
        Tween.Value(0, 1, 0.5f, x => scaled = x);
        Tween.Value(0, 1, 0.5f, x => real = x).SetUnscaled();
        // Both tweens were started before time stops, and they differ only in SetUnscaled, so the
        // first stays at 0 while the second reaches 1.
        Engine.Time.Clock.TimeScale = 0;
        host.Step(1f);
        Assert.Equal((0f, 1f), (scaled, real));
    }

    [Fact]
    public void Steady_ticking_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        for (int i = 0; i < 200; i++)
        {
            var n = scene.Create("T" + i).Node;
            // Endless loops keep all 400 tweens running, so none ends and returns to the pool
            // while memory is being measured.
            Tween.Move(n, new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo);
            Tween.LocalRotate(n, new Vector3(0, 360, 0), 2f, RotateMode.FullTurns).SetRelative().SetLoops(-1);
        }
        // The runner is ticked directly, not through the host, so that only the tweens' own work
        // is counted.
        TweenRunner.Tick(1 / 60f, 1 / 60f); // first ticks read the start values
        // The counter covers the current thread alone, so allocations by tests running elsewhere
        // do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 120 ticks are two seconds, enough to take the one-second moves through a change of
        // direction, so the loop handling is measured too.
        for (int f = 0; f < 120; f++) TweenRunner.Tick(1 / 60f, 1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
