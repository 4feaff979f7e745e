/*
 * Checks coroutines and delayed calls on a Behaviour as the host advances time. Make attaches a
 * Ticker to a new object, the test starts a routine or an Invoke on it, and host.Step moves the
 * clock. The Ticker's Steps and Calls then show how often, and when, its code ran.
 */
using System.Collections;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Time;

namespace GizmoCorner.Engine.Tests.Time;

public class RoutineTests
{
    private sealed class Ticker : Behaviour
    {
        public readonly List<float> Calls = new();
        public int Steps;
        public void Tick() => Calls.Add(Clock.Time);
        /// <summary>
        /// Never ends by itself. Steps goes up once at the start and once after each wait.
        /// </summary>
        public IEnumerator Count(float wait)
        {
            while (true)
            {
                Steps++;
                yield return new WaitForSeconds(wait);
            }
        }
        public IEnumerator RealWait(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            // 99 is a marker that the wait has finished.
            Steps = 99;
        }
    }

    private static Ticker Make(HeadlessHost host)
    {
        var scene = host.NewScene();
        var t = scene.Create("T").AddComponent<Ticker>();
        host.StepFrames(1);
        return t;
    }

    [Fact]
    public void Routine_stops_when_object_is_deactivated_and_does_not_resume()
    {
        using var host = new HeadlessHost();
        var t = Make(host);
        var r = t.StartRoutine(t.Count(0.1f));
        Assert.Equal(1, t.Steps); // runs to the first yield at once
        host.Step(0.35f);
        // One step at the start plus those at about 0.1, 0.2 and 0.3 seconds make 4.
        Assert.Equal(4, t.Steps);
        t.Object.SetActive(false);
        Assert.False(r.IsRunning);
        t.Object.SetActive(true);
        host.Step(0.5f);
        Assert.Equal(4, t.Steps);
    }

    [Fact]
    public void Stale_handle_cannot_stop_a_newer_routine()
    {
        using var host = new HeadlessHost();
        var t = Make(host);
        var first = t.StartRoutine(t.Count(0.1f));
        t.StopRoutine(first);
        var second = t.StartRoutine(t.Count(0.1f));
        // The handle belongs to a routine already stopped, so this must do nothing to the second
        // one.
        t.StopRoutine(first);
        Assert.True(second.IsRunning);
    }

    [Fact]
    public void Realtime_wait_ignores_time_scale()
    {
        using var host = new HeadlessHost();
        var t = Make(host);
        // Game time now stands still, so only a wait on real time can finish.
        Clock.TimeScale = 0f;
        t.StartRoutine(t.RealWait(0.5f));
        host.Step(0.6f);
        Assert.Equal(99, t.Steps);
    }

    [Fact]
    public void Invoke_repeating_at_zero_runs_this_frame_then_every_tenth_until_cancelled()
    {
        using var host = new HeadlessHost();
        var t = Make(host);
        float start = Clock.Time;
        t.InvokeRepeating(t.Tick, 0f, 0.1f);
        host.StepFrames(1);
        Assert.Single(t.Calls);
        host.Step(0.5f);
        // One call in the first frame and five in the next half second. Calls land on frame
        // boundaries, so a gap can exceed 0.1 by up to a sixtieth of a second.
        Assert.Equal(6, t.Calls.Count);
        // The first call came in the frame after scheduling; from then on the spacing is the rate.
        for (int i = 2; i < t.Calls.Count; i++) Assert.InRange(t.Calls[i] - t.Calls[i - 1], 0.099f, 0.118f);
        Assert.True(t.IsInvoking(t.Tick));
        t.CancelInvoke(t.Tick);
        host.Step(0.5f);
        Assert.Equal(6, t.Calls.Count);
        _ = start;
    }

    [Fact]
    public void Delayed_calls_of_a_destroyed_object_are_dropped()
    {
        using var host = new HeadlessHost();
        var t = Make(host);
        t.Invoke(t.Tick, 0.2f);
        // The object goes before the 0.2 second delay is over.
        SceneObject.Destroy(t.Object);
        host.Step(0.5f);
        Assert.Empty(t.Calls);
    }
}
