/*
 * Runs a hand-built splash screen through simulated time and checks its label, its bar and the
 * handover to the game scene. BuildSplash wires the parts together, and each test picks the fill
 * speed it needs: zero holds the counter still, 50 fills it in two seconds.
 */
using System.Globalization;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Presentation;

public class SplashScreenTests : GameTest
{
    private SplashScreen BuildSplash(float fillSpeed)
    {
        var scene = NewScene("Splash");
        var splash = scene.Create("Splash").AddComponent<SplashScreen>();
        splash._loadingSlider = scene.Create("Bar").AddComponent<Slider>();
        // With the range ending at 100 the bar can hold the percentage itself, so progress 42
        // reads back as 42.
        splash._loadingSlider.MaxValue = 100f;
        splash.text_loading = scene.Create("LoadingText").AddComponent<Label>();
        splash.fillSpeed = fillSpeed;
        return splash;
    }

    [Fact]
    public void Label_shows_one_decimal_with_a_point_whatever_the_culture()
    {
        // German formatting would write 42,0 with a comma. The culture is put back in the finally
        // block so that a failed assertion cannot leave it set for later tests.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var splash = BuildSplash(fillSpeed: 0f);
            splash.loadingProgress = 42f;
            Host.StepFrames(1);
            Assert.Equal("Loading... 42.0%", splash.text_loading.Text);
            Assert.Equal(42f, splash._loadingSlider.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Fills_for_two_seconds_then_loads_and_switches_to_the_game_scene()
    {
        SceneManager.Register("Gameplay", s => s.Create("GameplayMarker"));
        var splash = BuildSplash(fillSpeed: 50f);

        // At 50 per second, 1.9 s brings the counter to about 95, just short of switching.
        Host.Step(1.9f);
        Assert.True(splash.startLoading);
        Assert.Equal("Splash", SceneManager.ActiveScene!.Name);
        Host.StepUntil(() => !splash.startLoading, 0.5f, "the bar to fill");
        Assert.True(splash.loadingProgress > 100f, "the counter overshoots on the last frame");
        Assert.Equal("Loading... 100.0%", splash.text_loading.Text);

        Host.StepUntil(() => SceneManager.ActiveScene?.Name == "Gameplay", 1f, "the game scene to become active");
        Assert.NotNull(SceneObject.FindWithName("GameplayMarker"));
        Assert.False(splash.IsAlive);
        // Filling takes 100 / 50 = 2 s, which leaves at most 0.3 s for the scene switch.
        Assert.InRange(Host.SimulatedSeconds, 2f, 2.3f);
    }
}
