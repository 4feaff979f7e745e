using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Persistence;

namespace GizmoCorner.Game.Settings;

/// <summary>
/// Puts the settings that the game itself owns into effect: the view's turn and field of view, the volumes
/// and the UI scale. The window's own settings are the desktop host's. One lives in every scene, so a
/// scene starts with the settings in force and follows every change.
/// </summary>
public sealed class SettingsApplier : Behaviour
{
    public MouseLook? look;
    public Camera? camera;

    protected override void OnEnable()
    {
        GameSettings.Changed += Apply;
        Saving.a_OnSavePoint += GameSettings.Flush;
        Apply(GameSettings.Current);
    }

    protected override void Update() => GameSettings.SaveIfDue();

    // Leaving the scene or quitting writes what the last change left unwritten.
    protected override void OnDisable()
    {
        GameSettings.Changed -= Apply;
        Saving.a_OnSavePoint -= GameSettings.Flush;
        GameSettings.Flush();
    }

    public void Apply(GameSettings s)
    {
        AudioSystem.MasterVolume = s.MasterVolume;
        AudioSystem.EffectsVolume = s.EffectsVolume;
        AudioSystem.VoicesVolume = s.VoicesVolume;
        Canvas.UiScale = s.UiScale;
        if (look is { IsAlive: true })
        {
            look.Sensitivity = GameSettings.DegreesPerPixel * s.MouseSensitivity;
            look.InvertY = s.InvertY;
        }
        if (camera is { IsAlive: true }) camera.FieldOfView = s.FieldOfView;
    }
}
