/*
 * Covers a queue that takes callbacks from different threads and runs them on the thread that
 * calls RunPending. Enqueue only stores a call. RunPending then runs what was waiting, leaves
 * calls queued meanwhile for its next run, and logs a failing call without dropping the rest.
 */
using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Engine.Tests.Platform;

public sealed class MainThreadDispatcherTests
{
    [Fact]
    public void Calls_from_another_thread_run_on_the_caller_of_RunPending_in_order()
    {
        var dispatcher = new MainThreadDispatcher();
        var ran = new List<(int Order, int Thread)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Each closure needs its own copy: one over i itself would read 3 once the calls
                // finally run.
                int order = i;
                dispatcher.Enqueue(() => ran.Add((order, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        // After the join the worker can add nothing more, so the counts below are settled.
        worker.Join();

        Assert.Empty(ran);
        Assert.Equal(3, dispatcher.PendingCount);

        dispatcher.RunPending();

        Assert.Equal(new[] { 0, 1, 2 }, ran.Select(r => r.Order));
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        Assert.Equal(0, dispatcher.PendingCount);
    }

    [Fact]
    public void A_call_queued_while_running_waits_for_the_next_frame()
    {
        var dispatcher = new MainThreadDispatcher();
        var ran = new List<string>();
        dispatcher.Enqueue(() =>
        {
            ran.Add("first");
            dispatcher.Enqueue(() => ran.Add("queued by first"));
        });

        dispatcher.RunPending();
        Assert.Equal(new[] { "first" }, ran);

        dispatcher.RunPending();
        Assert.Equal(new[] { "first", "queued by first" }, ran);
    }

    [Fact]
    public void A_failing_call_is_logged_and_the_others_still_run()
    {
        var dispatcher = new MainThreadDispatcher();
        var ran = new List<int>();
        dispatcher.Enqueue(() => ran.Add(1));
        dispatcher.Enqueue(() => throw new InvalidOperationException("ad service broke"));
        dispatcher.Enqueue(() => ran.Add(3));
        // Capture has to start before RunPending, where the exception is caught and logged.
        using var log = Log.Capture();

        dispatcher.RunPending();

        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("ad service broke"));
    }

    [Fact]
    public void Enqueuing_from_many_threads_while_frames_run_loses_nothing()
    {
        var dispatcher = new MainThreadDispatcher();
        int ran = 0;
        var producers = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            // The plain increment needs no lock, because the calls run on the thread that calls
            // RunPending and not on the producers.
            for (int i = 0; i < 500; i++)
                dispatcher.Enqueue(() => ran++);
        })).ToArray();

        while (!Task.WhenAll(producers).IsCompleted)
            dispatcher.RunPending();
        // Calls may have been queued after the loop's last pass, so one more drains them: 4
        // producers times 500 calls make 2000.
        dispatcher.RunPending();

        Assert.Equal(2000, ran);
    }
}
