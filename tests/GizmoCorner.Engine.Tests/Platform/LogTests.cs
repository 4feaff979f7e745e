/*
 * Exercises the static log through its two outlets: a capture that keeps lines with their levels
 * and stays readable after disposal, and the Written event that hands lines to sinks.
 */
using GizmoCorner.Engine.Platform;

namespace GizmoCorner.Engine.Tests.Platform;

public sealed class LogTests
{
    [Fact]
    public void Capture_collects_lines_with_their_levels_until_disposed()
    {
        var capture = Log.Capture();
        Log.Info("one");
        Log.Warning("two");
        Log.Error("three");
        capture.Dispose();
        Log.Info("after");

        Assert.Equal(
            new[] { (LogLevel.Info, "one"), (LogLevel.Warning, "two"), (LogLevel.Error, "three") },
            capture.Lines);
    }

    [Fact]
    public void Every_sink_gets_every_line_even_when_one_throws()
    {
        var seen = new List<string>();
        Action<LogLevel, string> broken = (_, _) => throw new InvalidOperationException("sink down");
        Action<LogLevel, string> working = (level, message) =>
        {
            // The log is static, so lines from elsewhere may arrive too; the prefix keeps this
            // test's own, and the lock guards the list against other writing threads.
            if (message.StartsWith("sink-test", StringComparison.Ordinal))
                lock (seen)
                    seen.Add(level + ":" + message);
        };
        // The throwing sink goes first, so a plain multicast call would stop before the working
        // one.
        Log.Written += broken;
        Log.Written += working;
        try
        {
            Log.Warning("sink-test a");
            Log.Error("sink-test b");
        }
        finally
        {
            // A sink left on the static event would outlive the test.
            Log.Written -= broken;
            Log.Written -= working;
        }

        Assert.Equal(new[] { "Warning:sink-test a", "Error:sink-test b" }, seen);
    }

    [Fact]
    public void Lines_from_many_threads_all_arrive()
    {
        using var capture = Log.Capture();

        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 200; i++)
                Log.Info($"{t}:{i}");
        });

        Assert.Equal(1600, capture.Lines.Count);
        // The distinct count shows that no duplicate stands in for a lost line.
        Assert.Equal(1600, capture.Lines.Select(l => l.Message).Distinct().Count());
    }
}
