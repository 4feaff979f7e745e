/*
 * Checks that AutoClose hides its notice after closeTime seconds of real time and that an
 * interrupted wait starts over, by stepping the host to just before and just after the expected
 * moment.
 */
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Time;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Presentation;

public class AutoCloseTests : GameTest
{
    [Fact]
    public void Hides_after_close_time_and_an_early_hide_restarts_the_wait()
    {
        var notice = NewScene().Create("Notice");
        notice.AddComponent<AutoClose>();
        Assert.Equal(3f, notice.GetComponent<AutoClose>()!.closeTime);

        Host.Step(1f);
        notice.SetActive(false);
        notice.SetActive(true);
        Host.Step(2.5f); // the first showing's wait would have run out by now
        Assert.True(notice.ActiveSelf);

        // 2.5 + 0.6 = 3.1 s since the notice was shown again, just past the 3 s wait.
        Host.Step(0.6f);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void Counts_real_time_so_a_paused_game_still_closes_the_notice()
    {
        var notice = new SceneObject("Notice");
        notice.AddComponent<AutoClose>().closeTime = 1f;
        NewScene().AddRoot(notice);
        Clock.TimeScale = 0f;

        Host.Step(0.9f);
        Assert.True(notice.ActiveSelf);
        Host.Step(0.2f);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void Disabling_only_the_component_also_cancels_the_wait()
    {
        var notice = new SceneObject("Notice");
        var close = notice.AddComponent<AutoClose>();
        close.closeTime = 1f;
        NewScene().AddRoot(notice);
        Host.Step(0.5f);
        close.Enabled = false;
        close.Enabled = true;
        // 1.3 s have passed since the start but only 0.8 s since re-enabling, so a wait that
        // outlived the toggle would have hidden the notice here.
        Host.Step(0.8f);
        Assert.True(notice.ActiveSelf);
        Host.Step(0.3f);
        Assert.False(notice.ActiveSelf);
    }
}
