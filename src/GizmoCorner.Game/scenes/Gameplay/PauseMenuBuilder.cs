/*
 * Lays out the pause canvas and hands its pieces to a PauseMenu component, whose methods the
 * buttons call. Build creates that component first, builds the pause screen with its menu panel,
 * controls page and settings screen, then the first-start card, and only then fills the
 * component's fields and attaches it. BuildControlsCard draws both controls cards from the shared
 * Controls table, with a CardSize setting their scale. The context must already hold the player
 * body and the detector, so PlayerBuilder.Build has to run before this.
 */
using System.Numerics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Presentation;

using GizmoCorner.Game.Services;
using GizmoCorner.Game.Settings;
using GizmoCorner.Engine.Input;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>
/// The pause screen (Esc: Resume, Controls, Quit) and the controls card, on a canvas of their own above every
/// other one. The same card is shown beside the view on a new game's first start, and as a page of the menu.
/// </summary>
public static class PauseMenuBuilder
{
    /// <summary>
    /// The HUD canvas sorts at 10 and the touch canvas at 0, so both stay under this one.
    /// </summary>
    public const int CanvasSortOrder = 100;
    public const string PauseScreenName = "PauseScreen";
    public const string MenuPanelName = "PauseMenuPanel";
    public const string ResumeButtonName = "ResumeButton";
    public const string ControlsButtonName = "ControlsButton";
    public const string QuitButtonName = "QuitButton";
    public const string SettingsButtonName = "SettingsButton";
    public const string VersionLabelName = "VersionText";
    public const string ControlsPageName = "PauseControlsPanel";
    public const string ControlsBackButtonName = "ControlsBackButton";
    public const string FirstStartControlsName = "FirstStartControls";
    public const string FirstStartCloseButtonName = "ControlsGotItButton";

    /// <summary>
    /// The desktop controls in plain words: the key, then what it does. "{Action}" names the key in force
    /// (or the pad's button, when a pad was used last).
    /// </summary>
    public static readonly (string Key, string Does)[] Controls =
    {
        ("{" + GameActions.Walk + "}", "Walk"),
        ("{" + GameActions.Look + "}", "Look around"),
        ("{" + GameActions.Interact + "}", "Interact · hold to stock a shelf"),
        ("{" + GameActions.Drop + "}", "Drop what you carry"),
        ("{" + GameActions.OpenClose + "}", "Open / close the crate you carry"),
        ("{" + GameActions.MoveShelf + "}", "Move the shelf in view"),
        ("{" + GameActions.Click + "}", "Click items, cash and cards at the counter"),
        ("{" + GameActions.LeaveCounter + "}", "Leave the counter"),
        ("{" + GameActions.Placement + "}", "Shelf placement: show, cancel, place"),
        ("{" + GameActions.Confirm + "}", "End Day, OK, Keep Playing"),
        ("{" + GameActions.Menu + "}", "Close the panel · pause"),
    };

    /// <summary>
    /// The height is a sum of what the panel holds: the last of the four buttons starts 562 down
    /// and is 104 tall, ending at 666, which leaves 98 for the hint line. Another button needs 124
    /// more, 104 for itself and 20 for the gap.
    /// </summary>
    private static readonly Vector2 MenuSize = new(640, 764);
    private static readonly Vector2 MenuButtonSize = new(480, 104);
    /// <summary>
    /// Side margin of a controls card. Widths that span the card subtract it twice, once for each
    /// edge.
    /// </summary>
    private const float Inset = 36f;
    private static readonly Color Chip = Color.Hex("#2b3950");
    private static readonly Color ChipText = Color.Hex("#ffd35c");
    /// <summary>
    /// White at 8% opacity, so a stripe only lightens the card behind it.
    /// </summary>
    private static readonly Color Rule = new(1f, 1f, 1f, 0.08f);

    public static void Build(GameplayContext ctx)
    {
        var canvas = UiKit.Canvas(ctx.Scene, "PauseCanvas", CanvasSortOrder);
        // Created before any widget because the buttons take its methods as click handlers. Its
        // fields are still unset here, which does no harm as the handlers only run on a click.
        var menu = new PauseMenu();

        // The pause screen: a dim backdrop that catches every click, the menu card, the controls page.
        var screen = UiKit.Backdrop(canvas, PauseScreenName, UiStyle.PauseVeil, active: false);
        // The with expression copies the shared panel colour and changes only its alpha, so
        // UiStyle.PanelBg itself stays as it was.
        var panel = UiKit.Panel(screen, MenuPanelName, UiKit.Center, Vector2.Zero, MenuSize, UiStyle.PanelBg with { A = 0.98f });
        panel.AddComponent<FitToCanvas>();
        UiKit.Decor(panel, "Accent", UiKit.Top, Vector2.Zero, new Vector2(MenuSize.X - 2 * UiStyle.Rounded, 8), UiStyle.Accent,
            rounded: 4f);
        UiKit.Label(panel, "Title", "Paused", UiKit.Top, new Vector2(0, -46), new Vector2(560, 70), UiStyle.Title + 10f,
            TextAlignment.Center, UiStyle.Text, bold: true);
        UiKit.Label(panel, "Subtitle", "The clock stops while you are here.", UiKit.Top, new Vector2(0, -120),
            new Vector2(560, 40), UiStyle.Small, TextAlignment.Center, UiStyle.TextMuted);
        UiKit.Button(panel, ResumeButtonName, "Resume", UiKit.Top, new Vector2(0, -190), MenuButtonSize,
            UiStyle.Accent, UiStyle.Heading, menu.Resume);
        UiKit.Button(panel, ControlsButtonName, "Controls", UiKit.Top, new Vector2(0, -314), MenuButtonSize,
            UiStyle.CardBgLight, UiStyle.Heading, menu.ShowControls);
        UiKit.Button(panel, SettingsButtonName, "Settings", UiKit.Top, new Vector2(0, -438), MenuButtonSize,
            UiStyle.CardBgLight, UiStyle.Heading, menu.ShowSettings);
        UiKit.Button(panel, QuitButtonName, "Quit", UiKit.Top, new Vector2(0, -562), MenuButtonSize,
            UiStyle.Bad, UiStyle.Heading, menu.Quit);
        KeyShortcuts.Hints(UiKit.Label(panel, "Hint", "{" + GameActions.Menu + "} to resume  ·  your store is saved when you quit",
            UiKit.Bottom, new Vector2(0, 26), new Vector2(600, 40), UiStyle.Small, TextAlignment.Center, UiStyle.TextMuted));
        UiKit.Label(panel, VersionLabelName, "Version " + GameVersion.Display, UiKit.TopRight, new Vector2(-24, -18),
            new Vector2(300, 28), UiStyle.Small - 4f, TextAlignment.MiddleRight, UiStyle.TextMuted);

        // The menu's own key closes the page (the pause menu handles it), so the caption only names it.
        var page = BuildControlsCard(screen, ControlsPageName, UiKit.Center, Vector2.Zero, PageCard, ControlsBackButtonName,
            "Back  [{" + GameActions.Menu + "}]",
            menu.CloseControls, "Every on-screen button names its key. Change keys in Settings.");
        // Added here and not in BuildControlsCard, because only the centred page gets it; the
        // first-start card goes without.
        page.AddComponent<FitToCanvas>();
        // BuildControlsCard returns its card switched on, so each caller has to hide it until
        // PauseMenu wants it.
        page.SetActive(false);

        // Parented to the pause screen like the controls page, so switching the screen off hides
        // the settings with it.
        var settings = SettingsScreenBuilder.Build(screen, menu.CloseSettings);
        menu.settingsScreen = settings;

        // The first start: on the right, clear of the tutorial on the left, the crosshair and the buttons below, and
        // see-through to the pointer except for its own button.
        var first = BuildControlsCard(canvas, FirstStartControlsName, UiKit.TopRight, new Vector2(-30, -130), AsideCard, FirstStartCloseButtonName,
            "Got it", menu.CloseFirstStartControls, "Open this again any time: {" + GameActions.Menu + "}, then Controls.");
        // The card is a child of the canvas and not of the pause screen, so it can be seen while
        // the pause screen is inactive.
        first.AddComponent<FreesCursor>();
        // BuildControlsCard returns the card and not its button, so the button is found again by
        // name. The name here must be the one passed to the card above, or the lookup has nothing
        // to bind the Confirm key to.
        KeyShortcuts.Bind(SceneLookup.Child(first, FirstStartCloseButtonName).GetComponent<Button>()!, GameActions.Confirm);
        first.SetActive(false);

        menu.panel_pause = screen;
        menu.panel_menu = panel;
        menu.panel_controls = page;
        menu.panel_firstStartControls = first;
        // PlayerBody is a node, so the lookups go through its Object, where PlayerBuilder adds
        // both the controller and the mouse look.
        menu.controller = ctx.PlayerBody.Object.GetComponent<FirstPersonController>();
        menu.mouseLook = ctx.PlayerBody.Object.GetComponent<MouseLook>();
        menu.detector = ctx.Detector;
        // The consent form lives with the services that came over from the loading screen; they are there
        // before the store is, so one look is enough.
        LocalConsentService? consent = null;
        bool looked = false;
        // The search runs on the first call, not during Build, and its result is kept even when it
        // is null. The first call must therefore come once the service exists; later calls only
        // test the kept reference.
        menu.isPromptShown = () =>
        {
            if (!looked) { consent = SceneObject.FindFirst<LocalConsentService>(); looked = true; }
            // The pattern is false for null, for a service that is no longer alive and for a form
            // that is not showing, so callers need no checks of their own.
            return consent is { IsAlive: true, IsFormShown: true };
        };
        // Attached last, so the component is complete by the time the canvas owns it.
        canvas.AddComponent(menu);
    }

    /// <summary>How big a controls card is drawn: the pause page fills the middle, the first-start card sits aside.</summary>
    private readonly record struct CardSize(float Width, float Header, float Row, float Footer, float Chip, float KeyText, float RowText);

    /// <summary>
    /// With the 11 rows of Controls these come to 110 + 11 * 62 + 160 = 952 high for the page and
    /// 96 + 11 * 51 + 150 = 807 for the aside card.
    /// </summary>
    private static readonly CardSize PageCard = new(960f, 110f, 62f, 160f, 260f, 27f, 27f);
    private static readonly CardSize AsideCard = new(760f, 96f, 51f, 150f, 220f, 24f, 24f);

    /// <summary>
    /// Draws one card from the top down: accent and title in the header, one row per control, then
    /// the footer text and the button. The caller chooses the place, the size and what the button
    /// does, and gets the card back to add behaviour or hide it.
    /// </summary>
    private static SceneObject BuildControlsCard(SceneObject parent, string name, Vector2 anchor, Vector2 pos, CardSize size,
        string buttonName, string buttonText, Action onClose, string footer)
    {
        // The height follows the table, so a new control makes the page 62 taller and the aside
        // card 51 taller. Check that both still fit, as the aside card has no FitToCanvas.
        float height = size.Header + Controls.Length * size.Row + size.Footer;
        var card = UiKit.DecorPanel(parent, name, anchor, pos, new Vector2(size.Width, height), UiStyle.PanelBg with { A = 0.97f });
        UiKit.Decor(card, "Accent", UiKit.Top, Vector2.Zero, new Vector2(size.Width - 2 * UiStyle.Rounded, 8), UiStyle.Warn,
            rounded: 4f);

        // Centres the 64 high icon and title in the header: a header of 110 gives -23, one of 96
        // gives -16.
        float titleY = -(size.Header - 64f) / 2f;
        UiKit.Decor(card, "Icon", UiKit.TopLeft, new Vector2(Inset, titleY), new Vector2(64, 64), Color.White,
            new Sprite("Controls", UiStyle.Warn, IconShape.Gamepad));
        UiKit.Label(card, "Title", "Controls", UiKit.TopLeft, new Vector2(Inset + 84, titleY), new Vector2(500, 64),
            UiStyle.Title, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);

        // Leaves 8 above and below the chip, so it is 46 high in a 62 row and 35 in a 51 row.
        float chipHeight = size.Row - 16f;
        for (int i = 0; i < Controls.Length; i++)
        {
            // Rows hang below the header with y going negative: on the page the first is at -110,
            // the second at -172, and the eleventh ends at 792, where the 160 footer begins.
            float y = -size.Header - i * size.Row;
            var row = UiKit.Rect(card, "Row" + (i + 1), UiKit.TopLeft, new Vector2(0, y), new Vector2(size.Width, size.Row));
            // Stripes the first row and each second one after it. The stripe reaches 8 past the
            // inset on either side, so the key chip does not touch its edge.
            if (i % 2 == 0)
                UiKit.Decor(row, "Stripe", UiKit.Center, Vector2.Zero, new Vector2(size.Width - 2 * Inset + 16, size.Row - 6), Rule,
                    rounded: 10f);
            var chip = UiKit.DecorPanel(row, "Key", UiKit.Left, new Vector2(Inset, 0), new Vector2(size.Chip, chipHeight), Chip, 12f);
            KeyShortcuts.Hints(UiKit.Caption(chip, "Text", Controls[i].Key, size.KeyText, TextAlignment.Center, ChipText, bold: true));
            // The text takes what the chip leaves: on the page it starts at 36 + 260 + 24 = 320
            // and is 604 wide, ending at 924, one inset short of the edge.
            UiKit.Label(row, "Does", Controls[i].Does, UiKit.Left, new Vector2(Inset + size.Chip + 24, 0),
                new Vector2(size.Width - size.Chip - 2 * Inset - 24, chipHeight), size.RowText, TextAlignment.MiddleLeft, UiStyle.Text);
        }

        // The label's offset and the button's height both come from size.Footer. For 160 the
        // button spans 28 to 102 from the bottom and the label starts at 114; for 150 they are 92
        // and 104, so the gap stays 12.
        KeyShortcuts.Hints(UiKit.Label(card, "Footer", footer, UiKit.Bottom, new Vector2(0, size.Footer - 46f),
            new Vector2(size.Width - 2 * Inset, 36), UiStyle.Small, TextAlignment.Center, UiStyle.TextMuted));
        var button = UiKit.Button(card, buttonName, buttonText, UiKit.Bottom, new Vector2(0, 28), new Vector2(300, size.Footer - 86f),
            UiStyle.Accent, UiStyle.Heading, onClose);
        // Only a caption that names an action in braces needs its key filled in: "Back" does, "Got
        // it" does not.
        if (buttonText.Contains('{')) KeyShortcuts.Hints(UiKit.ButtonText(button));
        return card;
    }
}
