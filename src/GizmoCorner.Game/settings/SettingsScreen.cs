using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Settings;

/// <summary>
/// The settings page: every control writes its setting, which is saved and applied at once. The keys page
/// (rebinding) opens from here. Back (or Esc) leaves the keys page first, then the settings.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public SceneObject? mainPage;
    public KeyBindingsScreen? keysPage;
    public Label? status;
    /// <summary>Leaves the settings (to the pause menu or the splash).</summary>
    public Action? onBack;

    /// <summary>Each control's way of showing the value in force; run when the page opens and after a reset.</summary>
    public readonly List<Action> refreshers = new();

    public bool IsKeysPageShown => keysPage is { IsAlive: true } && keysPage.Object.ActiveSelf;

    public void Open()
    {
        Object.SetActive(true);
        ShowMain();
        if (status != null)
            status.Text = GameSettings.LoadWarning ?? "Changes are saved and take effect at once.";
    }

    public void ShowMain()
    {
        keysPage?.StopListening();
        keysPage?.Object.SetActive(false);
        mainPage?.SetActive(true);
        Refresh();
    }

    public void ShowKeys()
    {
        mainPage?.SetActive(false);
        keysPage?.Object.SetActive(true);
        keysPage?.Refresh();
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    /// <summary>One step back: off the keys page, else out of the settings.</summary>
    public void Back()
    {
        if (keysPage is { IsListening: true }) return;
        if (IsKeysPageShown) ShowMain();
        else onBack?.Invoke();
    }

    public void ResetToDefaults()
    {
        GameSettings.ResetToDefaults();
        GameSettings.Flush();
        Refresh();
        keysPage?.Refresh();
        if (status != null) status.Text = "Everything is back to its default.";
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    protected override void OnDisable() => GameSettings.Flush();

    public void Refresh()
    {
        for (int i = 0; i < refreshers.Count; i++) refreshers[i]();
    }
}
