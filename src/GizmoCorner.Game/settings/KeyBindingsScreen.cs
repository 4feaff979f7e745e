using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Time;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Settings;

/// <summary>
/// The list of actions with their keys. Clicking a key listens for the next key pressed: a key another action
/// has is refused and the clash is shown; Esc stops listening. The keys are saved with the settings.
/// While it listens no other key does anything (no shortcut, no Esc for the menus).
/// </summary>
public sealed class KeyBindingsScreen : Behaviour
{
    public static readonly Color ConflictColor = Color.Hex("#ff6b5e");
    public static readonly Color OkColor = Color.Hex("#9fe3a8");

    public readonly Dictionary<string, Label> keyLabels = new();
    public Label? status;

    private string? _listeningFor;
    private static long _consumedFrame = -1;

    public bool IsListening => _listeningFor != null;
    public string? ListeningFor => _listeningFor;

    /// <summary>A key was taken by the rebinding in this frame, or it is listening: menus leave keys alone.</summary>
    public static bool HoldsKeys(KeyBindingsScreen? screen) =>
        screen is { IsListening: true } || _consumedFrame == Clock.FrameCount;

    public void Listen(string actionId)
    {
        var action = Actions.Map.Find(actionId);
        if (action == null || !action.Rebindable) return;
        StopListening();
        _listeningFor = actionId;
        ButtonShortcut.Suspended = true;
        if (keyLabels.TryGetValue(actionId, out var label)) label.Text = "Press a key…";
        Say($"Press the new key for \"{action.Label}\" · Esc keeps the old one", Color.White);
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    public void StopListening()
    {
        if (_listeningFor == null) return;
        _listeningFor = null;
        ButtonShortcut.Suspended = false;
        Refresh();
    }

    public void ResetKeys()
    {
        StopListening();
        Actions.Map.ResetToDefaults();
        GameSettings.StoreBindings(Actions.Map);
        GameSettings.Flush();
        Refresh();
        Say("Every key is back to its default.", OkColor);
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    protected override void Update()
    {
        if (_listeningFor == null) return;
        var key = Input.Host.FirstKeyDown();
        if (key == Key.None) return;
        _consumedFrame = Clock.FrameCount;
        string id = _listeningFor;
        StopListening();
        if (key == Key.Escape)
        {
            Say("Nothing changed.", Color.White);
            return;
        }
        TryBind(id, key);
    }

    /// <summary>Binds the key unless another action has it; either way the page says what happened.</summary>
    public bool TryBind(string id, Key key)
    {
        var action = Actions.Map[id];
        if (!Actions.Map.TryRebind(id, key, out var conflict))
        {
            Say(conflict != null
                ? $"{KeyNames.Of(key)} is already used for \"{conflict.Label}\". Pick another key, or change that one first."
                : $"{KeyNames.Of(key)} cannot be used.", ConflictColor);
            Refresh();
            return false;
        }
        GameSettings.StoreBindings(Actions.Map);
        GameSettings.Flush();
        Refresh();
        Say($"\"{action.Label}\" is now {KeyNames.Of(key)}.", OkColor);
        return true;
    }

    public void Refresh()
    {
        foreach (var (id, label) in keyLabels)
        {
            var a = Actions.Map.Find(id);
            if (a == null) continue;
            label.Text = id == _listeningFor ? "Press a key…" : KeyNames.Of(a.PrimaryKey);
        }
    }

    private void Say(string text, Color color)
    {
        if (status == null) return;
        status.Text = text;
        status.Color = color;
    }

    protected override void OnDisable() => StopListening();
}
