using System.Collections;
using System.Globalization;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Time;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Game.Presentation;

/// <summary>
/// The first scene: the bar fills at a fixed speed, and only once it is full does the game scene load in
/// the background; it is switched to as soon as it is ready.
/// </summary>
public class SplashScreen : Behaviour
{
    private const string GameSceneName = "Gameplay";

    public Slider _loadingSlider = null!;
    public Label text_loading = null!;
    public float fillSpeed;
    public float loadingProgress;
    public bool startLoading;
    /// <summary>While true the loaded store is held back (the player is in the settings).</summary>
    public Func<bool>? holdLoading;

    protected override void Start() => startLoading = true;

    protected override void Update()
    {
        if (!startLoading) return;
        loadingProgress += fillSpeed * Clock.DeltaTime;
        _loadingSlider.Value = loadingProgress;
        // The counter overshoots on the last frame; the label never reads past the full bar.
        float shown = MathF.Min(loadingProgress, _loadingSlider.MaxValue);
        text_loading.Text = "Loading... " + shown.ToString("F1", CultureInfo.InvariantCulture) + "%";
        if (_loadingSlider.Value >= _loadingSlider.MaxValue)
        {
            startLoading = false;
            StartRoutine(LoadGameScene());
        }
    }

    private IEnumerator LoadGameScene()
    {
        var load = SceneManager.LoadAsync(GameSceneName);
        load.AllowSceneActivation = false;
        while (!load.IsDone)
        {
            if (load.Progress >= 0.9f && !(holdLoading?.Invoke() ?? false)) load.AllowSceneActivation = true;
            yield return null;
        }
    }
}
