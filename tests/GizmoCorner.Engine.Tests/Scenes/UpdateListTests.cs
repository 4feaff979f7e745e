using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Tests.Scenes;

public class UpdateListTests
{
    private sealed class Ticker : Behaviour
    {
        public List<int> Ticks = null!;
        public int Id;
        protected internal override void Update() => Ticks.Add(Id);
    }

    /// <summary>
    /// Disabling clears a behaviour's own slot, and the list is compacted once enough slots are empty; a
    /// behaviour disabled after the compaction has moved must still clear its own slot and no other.
    /// </summary>
    [Fact]
    public void Disables_before_and_after_a_compaction_stop_exactly_the_disabled_behaviours()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var ticks = new List<int>();
        var tickers = new List<Ticker>();
        for (int i = 0; i < 12; i++)
        {
            var t = scene.Create("T" + i).AddComponent<Ticker>();
            t.Ticks = ticks;
            t.Id = i;
            tickers.Add(t);
        }
        host.StepFrames(1);

        foreach (int i in new[] { 0, 2, 3, 5 }) tickers[i].Enabled = false; // a third empty: compacted after this frame
        host.StepFrames(1);
        ticks.Clear();

        foreach (int i in new[] { 11, 6, 1 }) tickers[i].Enabled = false; // slots that moved in the compaction
        tickers[2].Enabled = true; // back at the end of the order
        tickers[5].Object.SetActive(false);
        host.StepFrames(1);

        Assert.Equal(new[] { 4, 7, 8, 9, 10, 2 }, ticks);
        Assert.Equal(6, World.TickedCount);
    }
}
