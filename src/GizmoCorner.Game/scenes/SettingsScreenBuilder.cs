/*
 * Builds the settings card out of UI widgets and wires each control to the current game settings
 * through small get and set delegates. Build makes an inactive layer, fills two columns by way of
 * the row helpers, then adds the status line, the buttons and the keys page. A change by the
 * player runs the row's setter, then GameSettings.Commit, then redraws the shown value from the
 * getter. Rows also leave a callback in the screen's refreshers list, which redraws them when
 * settings change by another route. Toggles are cycles of two choices, so the click logic lives in
 * CycleRow alone.
 */
using System.Globalization;
using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Settings;

namespace GizmoCorner.Game.Scenes;

/// <summary>
/// The settings page, shared by the pause menu and the splash: the view and sound on the left, the window on
/// the right, and the way to the keys. Every control saves and applies its setting as it changes.
/// </summary>
public static class SettingsScreenBuilder
{
    public const string ScreenName = "SettingsScreen";
    public const string MainPageName = "SettingsMain";
    public const string KeysButtonName = "SettingsKeysButton";
    public const string ResetButtonName = "SettingsResetButton";
    public const string BackButtonName = "SettingsBackButton";
    public const string StatusName = "SettingsStatus";

    private static readonly Vector2 CardSize = new(1560, 900);
    private const float RowHeight = 76f;
    private const float ColumnWidth = 700f;
    private const float LabelWidth = 300f;
    private static readonly Vector2 ControlSize = new(300, 56);

    /// <summary>
    /// The layer starts inactive, so the caller has to open the returned screen. The splash, for
    /// one, passes an onBack that deactivates it again.
    /// </summary>
    public static SettingsScreen Build(SceneObject parent, Action onBack)
    {
        var root = UiKit.Layer(parent, ScreenName, active: false);
        var screen = root.AddComponent<SettingsScreen>();
        screen.onBack = onBack;

        var card = UiKit.Panel(root, MainPageName, UiKit.Center, Vector2.Zero, CardSize, UiStyle.PanelBg with { A = 0.98f });
        screen.mainPage = card;
        card.AddComponent<FitToCanvas>();
        UiKit.Decor(card, "Accent", UiKit.Top, Vector2.Zero, new Vector2(CardSize.X - 2 * UiStyle.Rounded, 8), UiStyle.Accent,
            rounded: 4f);
        UiKit.Label(card, "Title", "Settings", UiKit.Top, new Vector2(0, -30), new Vector2(800, 64), UiStyle.Title,
            TextAlignment.Center, UiStyle.Text, bold: true);

        // The offsets come to -380 and +380 (1560 / 4 - 10), so the columns sit 760 apart and, at
        // 700 wide, leave a gap of 60 between them.
        var left = Column(card, "ViewAndSound", "View and sound", -CardSize.X / 4f + 10f);
        var right = Column(card, "Window", "Window", CardSize.X / 4f - 10f);
        // A delegate rather than a stored object: each getter and setter looks up
        // GameSettings.Current when it runs, so rows keep working if Current is replaced by
        // another instance.
        var s = () => GameSettings.Current;

        // The counter sets each row's height on the page, so rows appear in the order of these
        // calls. Seven rows end at 64 + 6 * 76 + 66 = 586, inside the column's 620; an eighth
        // would run past it.
        int row = 0;
        SliderRow(screen, left, row++, "MouseSensitivity", "Mouse sensitivity", GameSettings.MinSensitivity, GameSettings.MaxSensitivity,
            false, () => s().MouseSensitivity, v => s().MouseSensitivity = v, v => v.ToString("0.00", CultureInfo.InvariantCulture));
        ToggleRow(screen, left, row++, "InvertY", "Invert mouse Y", () => s().InvertY, v => s().InvertY = v, "On", "Off");
        ToggleRow(screen, left, row++, "DragToLook", "Look with", () => s().DragToLook, v => s().DragToLook = v,
            "Drag (left button)", "Mouse (captured)");
        SliderRow(screen, left, row++, "FieldOfView", "Field of view", GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, true,
            () => s().FieldOfView, v => s().FieldOfView = v, v => v.ToString("0", CultureInfo.InvariantCulture) + "°");
        // Volumes are stored as fractions but slide in whole percent: a stored 0.35 shows as 35,
        // and moving to 40 stores 0.4.
        SliderRow(screen, left, row++, "MasterVolume", "Master volume", 0, 100, true,
            () => s().MasterVolume * 100f, v => s().MasterVolume = v / 100f, Percent);
        SliderRow(screen, left, row++, "EffectsVolume", "Effects volume", 0, 100, true,
            () => s().EffectsVolume * 100f, v => s().EffectsVolume = v / 100f, Percent);
        SliderRow(screen, left, row++, "VoicesVolume", "Voices volume", 0, 100, true,
            () => s().VoicesVolume * 100f, v => s().VoicesVolume = v / 100f, Percent);

        row = 0;
        ToggleRow(screen, right, row++, "Fullscreen", "Display", () => s().Fullscreen, v => s().Fullscreen = v, "Fullscreen", "Windowed");
        // A size that is not in the list gives -1, which Max turns into 0, so the next click moves
        // on to entry 1. The caption is made from the stored width and height, so it still shows
        // the real size.
        CycleRow(screen, right, row++, "WindowSize", "Window size", GameSettings.WindowSizes.Length,
            () => Math.Max(0, Array.IndexOf(GameSettings.WindowSizes, (s().WindowWidth, s().WindowHeight))),
            i => (s().WindowWidth, s().WindowHeight) = GameSettings.WindowSizes[i],
            () => $"{s().WindowWidth} × {s().WindowHeight}");
        ToggleRow(screen, right, row++, "VSync", "Vertical sync", () => s().VSync, v => s().VSync = v, "On", "Off");
        // A cap of 0 stands for no limit and is captioned so. An unlisted cap counts as entry 0,
        // as with the window size.
        CycleRow(screen, right, row++, "FrameCap", "Frame cap", GameSettings.FrameCaps.Length,
            () => Math.Max(0, Array.IndexOf(GameSettings.FrameCaps, s().FrameCap)), i => s().FrameCap = GameSettings.FrameCaps[i],
            () => s().FrameCap == 0 ? "Unlimited" : s().FrameCap + " fps");
        // Choices follow the enum's values in ascending order, so a new RenderScale member joins
        // the cycle by itself but needs its own caption in ScaleName.
        var scales = Enum.GetValues<RenderScale>();
        CycleRow(screen, right, row++, "RenderScale", "3D render scale", scales.Length, () => Array.IndexOf(scales, s().RenderScale),
            i => s().RenderScale = scales[i], () => ScaleName(s().RenderScale));
        SliderRow(screen, right, row++, "UiScale", "UI scale", GameSettings.MinUiScale * 100f, GameSettings.MaxUiScale * 100f, true,
            () => s().UiScale * 100f, v => s().UiScale = v / 100f, Percent);
        // Placed from the final row count: after six rows it starts at 90 + 6 * 76 = 546, which is
        // 36 below the last row's end at 510.
        KeyShortcuts.Hints(UiKit.Label(right, "FullscreenHint", "{" + GameActions.Fullscreen + "} or Alt+Enter switches fullscreen at any time.",
            UiKit.TopLeft, new Vector2(0, -90 - row * RowHeight), new Vector2(ColumnWidth, 44), UiStyle.Small, TextAlignment.MiddleLeft,
            UiStyle.TextMuted));

        screen.status = UiKit.Label(card, StatusName, "", UiKit.Bottom, new Vector2(0, 150), new Vector2(CardSize.X - 100, 44),
            UiStyle.Small, TextAlignment.Center, UiStyle.TextMuted);
        UiKit.Button(card, KeysButtonName, "Keys…", UiKit.BottomLeft, new Vector2(60, 44), new Vector2(360, 88),
            UiStyle.Accent, UiStyle.Heading, screen.ShowKeys);
        UiKit.Button(card, ResetButtonName, "Reset to defaults", UiKit.Bottom, new Vector2(0, 44), new Vector2(420, 88),
            UiStyle.Warn, UiStyle.Heading, screen.ResetToDefaults, UiStyle.TextDark);
        KeyShortcuts.Bind(UiKit.Button(card, BackButtonName, "Back", UiKit.BottomRight, new Vector2(-60, 44), new Vector2(360, 88),
            UiStyle.Neutral, UiStyle.Heading, screen.Back), GameActions.Menu);

        // Built under root, not under the card, so the keys page is a sibling of the main page and
        // can show while the card is hidden. ShowMain is its way back.
        screen.keysPage = KeyBindingsBuilder.Build(root, screen.ShowMain);
        return screen;
    }

    /// <summary>
    /// Expects a value already scaled to percent, so callers multiply stored fractions by 100
    /// first.
    /// </summary>
    private static string Percent(float v) => v.ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Values without a case of their own, undefined ones included, read as "Auto".
    /// </summary>
    public static string ScaleName(RenderScale scale) => scale switch
    {
        RenderScale.Half => "Half",
        RenderScale.ThreeQuarters => "Three quarters",
        RenderScale.Full => "Full",
        _ => "Auto",
    };

    private static SceneObject Column(SceneObject card, string name, string title, float x)
    {
        var column = UiKit.Rect(card, name, UiKit.Top, new Vector2(x, -120), new Vector2(ColumnWidth, 620));
        UiKit.Label(column, "Heading", title, UiKit.TopLeft, Vector2.Zero, new Vector2(ColumnWidth, 56), UiStyle.Heading,
            TextAlignment.MiddleLeft, UiStyle.Warn, bold: true);
        return column;
    }

    /// <summary>
    /// Rows start 64 down to clear the 56 high heading. Index 2 lands at -64 - 2 * 76 = -216, and
    /// the height of 66 leaves 10 between rows.
    /// </summary>
    private static SceneObject Row(SceneObject column, int index, string name, string label)
    {
        var row = UiKit.Rect(column, name, UiKit.TopLeft, new Vector2(0, -64 - index * RowHeight), new Vector2(ColumnWidth, RowHeight - 10));
        UiKit.Label(row, "Label", label, UiKit.Left, Vector2.Zero, new Vector2(LabelWidth, RowHeight - 10), UiStyle.Body,
            TextAlignment.MiddleLeft, UiStyle.Text);
        return row;
    }

    private static void SliderRow(SettingsScreen screen, SceneObject column, int index, string name, string label, float min, float max,
        bool whole, Func<float> get, Action<float> set, Func<float, string> format)
    {
        var row = Row(column, index, name, label);
        var slider = UiKit.Slider(row, name + "Slider", UiKit.Left, new Vector2(LabelWidth + 10, 0), new Vector2(260, 40), min, max, get(), whole);
        var value = UiKit.Label(row, "Value", format(get()), UiKit.Right, Vector2.Zero, new Vector2(120, RowHeight - 10), UiStyle.Body,
            TextAlignment.MiddleRight, UiStyle.Warn, bold: true);
        // The setting must be stored before Commit, and the label reads it back through get
        // instead of using v, so it shows what was really kept.
        slider.OnValueChanged += v =>
        {
            set(v);
            GameSettings.Commit();
            value.Text = format(get());
        };
        // Setting the slider without notifying keeps a refresh from running the handler above,
        // which would store and commit the value again.
        screen.refreshers.Add(() =>
        {
            slider.SetValueWithoutNotify(get());
            value.Text = format(get());
        });
    }

    private static void ToggleRow(SettingsScreen screen, SceneObject column, int index, string name, string label,
        Func<bool> get, Action<bool> set, string on, string off)
    {
        // False is choice 0 and true is choice 1, so a click while on gives (1 + 1) % 2 = 0 and
        // sets false.
        CycleRow(screen, column, index, name, label, 2, () => get() ? 1 : 0, i => set(i == 1), () => get() ? on : off);
    }

    /// <summary>A button that steps through the choices, showing the one in force.</summary>
    private static void CycleRow(SettingsScreen screen, SceneObject column, int index, string name, string label, int count,
        Func<int> get, Action<int> set, Func<string> text)
    {
        var row = Row(column, index, name, label);
        var button = UiKit.Button(row, name + "Button", text(), UiKit.Right, Vector2.Zero, new Vector2(ColumnWidth - LabelWidth - 20, ControlSize.Y),
            UiStyle.CardBgLight, UiStyle.Body);
        var caption = UiKit.ButtonText(button);
        // The position is read afresh on each click and wraps: with three choices, 2 goes to 0. A
        // getter that returns -1 leads to choice 0. The count must be at least 1, or the remainder
        // throws.
        button.OnClick += () =>
        {
            set((get() + 1) % count);
            GameSettings.Commit();
            caption.Text = text();
        };
        // Only the caption needs redrawing, because the row keeps no position of its own.
        screen.refreshers.Add(() => caption.Text = text());
    }
}
