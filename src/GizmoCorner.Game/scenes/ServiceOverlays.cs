/*
 * Builds the overlays for the rewarded video, the privacy question and two short notices, all
 * under the canvas passed in. Every overlay starts hidden, and nothing here shows one. The video
 * player and the consent form are handed to their services through fields, and their buttons call
 * straight back into those services. The notices are returned to the caller instead, and they
 * close themselves through their own OK button.
 */
using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Services;

namespace GizmoCorner.Game.Scenes;

/// <summary>
/// What the outside services show: the rewarded video's full-screen player, the consent form and the two
/// notices of the get-cash offer. They sit on a canvas of their own above the game's, which survives the
/// change from the loading screen to the store.
/// </summary>
public static class ServiceOverlays
{
    public const int CanvasSortOrder = 100;
    public const string CanvasName = "Services Canvas";
    public const string VideoPlayerName = "RewardedVideoPlayer";
    public const string VideoSkipButtonName = "VideoSkipButton";
    public const string VideoCloseButtonName = "VideoCloseButton";
    public const string ConsentFormName = "ConsentForm";
    public const string ConsentButtonName = "ConsentButton";
    public const string DoNotConsentButtonName = "DoNotConsentButton";
    public const string NoInternetPanelName = "NoInternetPanel";
    public const string NoVideoPanelName = "NoVideoPanel";

    /// <summary>
    /// A copy of the panel colour with full alpha, so the scene behind a card or notice does not
    /// show through its text.
    /// </summary>
    private static readonly Color Opaque = UiStyle.PanelBg with { A = 1f };

    public static SceneObject Canvas(Scene scene) => UiKit.Canvas(scene, CanvasName, CanvasSortOrder);

    /// <summary>A short promotional "video": three full-screen frames, a countdown, a progress bar, skip and close.</summary>
    public static void BuildVideoPlayer(SceneObject canvas, LocalAdNetwork network)
    {
        var player = UiKit.Backdrop(canvas, VideoPlayerName, Color.Black, active: false);
        // The frames fill the screen, so they are created before the chip, countdown, bar and
        // buttons: later siblings draw on top, and a frame added after them would cover them. Each
        // frame starts inactive, so activating the player alone shows no picture until one of them
        // is switched on too.
        network.frames = new[]
        {
            Frame(player, "Frame0", Color.Hex("#1f6feb"), IconShape.Shop, "GIZMO SUPPLY", "Wholesale gadgets for your store"),
            Frame(player, "Frame1", Color.Hex("#7d3cff"), IconShape.Console, "NEW: Gamestation 5", "Now in stock for licensed stores"),
            Frame(player, "Frame2", Color.Hex("#0a8f6a"), IconShape.Crate, "Order today", "Every crate is delivered at once"),
        };

        var chip = UiKit.DecorPanel(player, "AdChip", UiKit.TopLeft, new Vector2(40, -40), new Vector2(110, 56), UiStyle.Warn, 28f);
        UiKit.Caption(chip, "Text", "AD", UiStyle.Body, TextAlignment.Center, UiStyle.TextDark, bold: true);
        // Its right edge stops 160 from the screen's edge. The close button takes up 40 to 120 in
        // the same corner, which leaves a gap of 40 when both are visible.
        network.text_countdown = UiKit.Label(player, "Countdown", "", UiKit.TopRight, new Vector2(-160, -40), new Vector2(420, 60),
            UiStyle.Heading, TextAlignment.MiddleRight, Color.White, bold: true, outline: true);
        network.image_progress = UiKit.Bar(player, "Progress", UiKit.Bottom, new Vector2(0, 40), new Vector2(1600, 16), UiStyle.Warn);

        var skip = UiKit.Button(player, VideoSkipButtonName, "Skip (no reward)", UiKit.BottomLeft, new Vector2(40, 80),
            new Vector2(330, 80), UiStyle.Dim, UiStyle.Body, network.SkipVideo);
        network.button_skip = skip.Object;
        var close = UiKit.IconButton(player, VideoCloseButtonName, IconShape.Cross, UiKit.TopRight, new Vector2(-40, -30), 80f,
            UiStyle.Bad, network.CloseVideo);
        KeyShortcuts.BindIcon(close, Settings.GameActions.Menu);
        // Only the close button starts hidden; skip is visible as soon as the player is. The key
        // hint is a child of the button, so it stays hidden along with it.
        close.Object.SetActive(false);
        network.button_close = close.Object;
        network.panel_video = player;
    }

    /// <summary>
    /// Offsets are measured from the screen's centre. The picture spans 300 down to -20, the title
    /// -35 to -165 and the body -175 to -245, so enlarging one of them means moving its neighbours.
    /// </summary>
    private static SceneObject Frame(SceneObject player, string name, Color background, IconShape shape, string title, string body)
    {
        var frame = UiKit.Fill(player, name, background, active: false);
        var icon = UiKit.Decor(frame, "Picture", UiKit.Center, new Vector2(0, 140), new Vector2(320, 320), Color.White,
            new Sprite(name, Color.White, shape));
        UiKit.Label(frame, "Title", title, UiKit.Center, new Vector2(0, -100), new Vector2(1500, 130), 110f,
            TextAlignment.Center, Color.White, bold: true, outline: true);
        UiKit.Label(frame, "Body", body, UiKit.Center, new Vector2(0, -210), new Vector2(1500, 70), UiStyle.Title,
            TextAlignment.Center, Color.White);
        return frame;
    }

    /// <summary>
    /// The service must exist before the form, because the buttons bind to its methods. No handler
    /// here hides the form after an answer; the service gets the form through panel_form.
    /// </summary>
    public static void BuildConsentForm(SceneObject canvas, LocalConsentService consent)
    {
        var form = UiKit.Backdrop(canvas, ConsentFormName, active: false);
        var card = UiKit.Panel(form, "Card", UiKit.Center, Vector2.Zero, new Vector2(960, 640), Opaque, 28f);
        var icon = UiKit.Decor(card, "Icon", UiKit.TopLeft, new Vector2(40, -36), new Vector2(72, 72), Color.White,
            new Sprite("Privacy", UiStyle.Accent, IconShape.Lock));
        UiKit.Label(card, "Title", "Your privacy matters", UiKit.TopLeft, new Vector2(132, -40), new Vector2(760, 64),
            UiStyle.Title, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
        UiKit.Label(card, "Body",
            "Gizmo Corner shows short videos that you choose to watch for in-game cash. With your consent our video " +
            "partner may use data from this device to choose the videos for you. You can play either way, and your " +
            "choice is remembered.",
            UiKit.Top, new Vector2(0, -150), new Vector2(860, 260), UiStyle.Body, TextAlignment.TopLeft, UiStyle.TextMuted);
        // Each answer has a key, so the form can be passed without the mouse: Esc declines, as it closes a panel.
        KeyShortcuts.Bind(UiKit.Button(card, DoNotConsentButtonName, "Do not consent", UiKit.BottomLeft, new Vector2(50, 50),
            new Vector2(410, 100), UiStyle.Neutral, UiStyle.Heading, consent.DoNotConsent), Settings.GameActions.Menu);
        // The two answers must stay on different actions, or one key press would give both. The
        // buttons are 410 wide with margins of 50, which leaves 40 between them on the 960 card.
        KeyShortcuts.Bind(UiKit.Button(card, ConsentButtonName, "Consent", UiKit.BottomRight, new Vector2(-50, 50),
            new Vector2(410, 100), UiStyle.Good, UiStyle.Heading, consent.Consent), Settings.GameActions.Confirm);
        consent.panel_form = form;
    }

    public static SceneObject NoInternetPanel(SceneObject canvas) =>
        Notice(canvas, NoInternetPanelName, IconShape.Cross, UiStyle.Bad, "No internet connection",
            "Connect to the internet to watch a video for cash.");

    public static SceneObject NoVideoPanel(SceneObject canvas) =>
        Notice(canvas, NoVideoPanelName, IconShape.Clock, UiStyle.Warn, "No video right now",
            "There is no video to watch yet. Please try again in a moment.");

    /// <summary>
    /// Shared by both notices, which differ only in name, icon, colour and words. The body ends 190
    /// below the top and the OK button starts at 210, so a text needing more than its 90 of height
    /// calls for a taller panel.
    /// </summary>
    private static SceneObject Notice(SceneObject canvas, string name, IconShape shape, Color colour, string title, string body)
    {
        var panel = UiKit.Panel(canvas, name, UiKit.Center, Vector2.Zero, new Vector2(760, 320), Opaque, 28f, active: false);
        var tile = UiKit.DecorPanel(panel, "IconTile", UiKit.TopLeft, new Vector2(36, -36), new Vector2(96, 96), colour, 20f);
        var icon = UiKit.Decor(tile, "Icon", UiKit.Center, Vector2.Zero, new Vector2(60, 60), Color.White,
            new Sprite(name, Color.White, shape));
        UiKit.Label(panel, "Title", title, UiKit.TopLeft, new Vector2(156, -40), new Vector2(570, 56),
            UiStyle.Heading, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
        UiKit.Label(panel, "Body", body, UiKit.TopLeft, new Vector2(156, -100), new Vector2(570, 90),
            UiStyle.Body, TextAlignment.TopLeft, UiStyle.TextMuted);
        // The panel's name is part of the button's name because both notices can hang under one
        // canvas, where a lookup by name returns the first match. The no-internet notice gets
        // "NoInternetPanelOkButton".
        var ok = UiKit.Button(panel, name + "OkButton", "OK", UiKit.Bottom, new Vector2(0, 30), new Vector2(240, 80),
            UiStyle.Accent, UiStyle.Heading);
        // The panel is only deactivated, not destroyed, so the same notice can be shown again. The
        // bound key presses this button and so ends up in the same handler.
        ok.OnClick += () => panel.SetActive(false);
        KeyShortcuts.Bind(ok, Settings.GameActions.Confirm);
        panel.AddComponent<AutoClose>().closeTime = 3f;
        return panel;
    }
}
