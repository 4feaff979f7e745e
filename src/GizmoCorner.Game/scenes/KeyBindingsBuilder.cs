/*
 * Authors the settings page for changing keys, as a card that starts hidden. Build lists the
 * rebindable actions of a freshly created action map and lays out one row for each, then adds the
 * status line and the reset and back buttons. Clicks go to the KeyBindingsScreen on the card,
 * which is handed the key labels by action id and the status label to write to.
 */
using System.Numerics;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Settings;

namespace GizmoCorner.Game.Scenes;

/// <summary>The keys page of the settings: every rebindable action in two columns, its key (click to change) and its pad button.</summary>
public static class KeyBindingsBuilder
{
    public const string PageName = "KeyBindings";
    public const string KeyButtonPrefix = "Key_";
    public const string ResetKeysButtonName = "ResetKeysButton";
    public const string BackButtonName = "KeysBackButton";
    public const string StatusName = "KeysStatus";

    private static readonly Vector2 CardSize = new(1620, 960);
    private const float RowHeight = 72f;
    private const float ColumnWidth = 740f;

    /// <summary>
    /// The caller has to activate the returned page's card to show it. Back only calls onBack, so
    /// leaving the page is up to that callback.
    /// </summary>
    public static KeyBindingsScreen Build(SceneObject parent, Action onBack)
    {
        var card = UiKit.Panel(parent, PageName, UiKit.Center, Vector2.Zero, CardSize, UiStyle.PanelBg with { A = 0.98f }, active: false);
        var page = card.AddComponent<KeyBindingsScreen>();
        card.AddComponent<FitToCanvas>();
        UiKit.Decor(card, "Accent", UiKit.Top, Vector2.Zero, new Vector2(CardSize.X - 2 * UiStyle.Rounded, 8), UiStyle.Warn,
            rounded: 4f);
        UiKit.Label(card, "Title", "Keys", UiKit.Top, new Vector2(0, -26), new Vector2(800, 64), UiStyle.Title,
            TextAlignment.Center, UiStyle.Text, bold: true);
        UiKit.Label(card, "Hint", "Click a key, then press the new one. The pad's buttons are fixed.", UiKit.Top, new Vector2(0, -88),
            new Vector2(1200, 40), UiStyle.Small, TextAlignment.Center, UiStyle.TextMuted);

        var actions = GameActions.CreateMap().Actions.Where(a => a.Rebindable).ToList();
        // Rounds up so that an odd count puts the extra row on the left: 13 actions give 7 and 6.
        // With no actions the loop never runs, so the modulo below never divides by zero.
        int perColumn = (actions.Count + 1) / 2;
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            float x = i < perColumn ? 50f : CardSize.X / 2f + 20f;
            // With 7 rows to a column, i = 8 is the right column's second row, at y = -222. Eight
            // rows end 718 below the card's top; a ninth would run into the status line, which
            // starts at 776.
            float y = -150f - (i % perColumn) * RowHeight;
            var row = UiKit.Rect(card, "Row_" + a.Id, UiKit.TopLeft, new Vector2(x, y), new Vector2(ColumnWidth, RowHeight - 8));
            UiKit.Label(row, "Label", a.Label, UiKit.Left, Vector2.Zero, new Vector2(400, RowHeight - 8), UiStyle.Small + 2f,
                TextAlignment.MiddleLeft, UiStyle.Text);
            // Declared inside the loop, so each button's handler captures the id of its own row.
            string id = a.Id;
            var key = UiKit.Button(row, KeyButtonPrefix + id, KeyNames.Of(a.PrimaryKey), UiKit.Left, new Vector2(410, 0),
                new Vector2(200, RowHeight - 14), UiStyle.CardBgLight, UiStyle.Body, () => page.Listen(id));
            page.keyLabels[id] = UiKit.ButtonText(key);
            UiKit.Label(row, "Pad", a.PrimaryPad == PadButton.None ? "" : "Pad " + KeyNames.Of(a.PrimaryPad), UiKit.Left,
                new Vector2(620, 0), new Vector2(130, RowHeight - 8), UiStyle.Small - 2f, TextAlignment.MiddleLeft, UiStyle.TextMuted);
        }

        page.status = UiKit.Label(card, StatusName, "", UiKit.Bottom, new Vector2(0, 140), new Vector2(CardSize.X - 100, 44),
            UiStyle.Small, TextAlignment.Center, UiStyle.TextMuted);
        UiKit.Button(card, ResetKeysButtonName, "Reset keys", UiKit.BottomLeft, new Vector2(60, 40), new Vector2(360, 84),
            UiStyle.Warn, UiStyle.Heading, page.ResetKeys, UiStyle.TextDark);
        KeyShortcuts.Bind(UiKit.Button(card, BackButtonName, "Back", UiKit.BottomRight, new Vector2(-60, 40), new Vector2(360, 84),
            UiStyle.Neutral, UiStyle.Heading, onBack), GameActions.Menu);
        return page;
    }
}
