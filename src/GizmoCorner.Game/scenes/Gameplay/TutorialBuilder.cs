using static GizmoCorner.Game.Scenes.Parts;
using System.Numerics;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Presentation;
using L = GizmoCorner.Game.Scenes.StoreLayout;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>
/// The tutorial: its instruction card on the heads-up display, the spinning arrow that stands over each
/// station in turn, a frame, an arrow and a callout on the on-screen buttons of the steps done in panels,
/// and the points the view turns to. The texts are the catalogue's; this file says where each step points.
/// </summary>
public static class TutorialBuilder
{
    public const string PanelName = "TutorialPanel";
    public const string InstructionName = "TutorialInstruction";
    public const string ArrowName = "TutorialArrow";
    public const string IndicatorName = "TutorialIndicator";

    // The arrow is modelled three times its size: the bob is one unit of the arrow's own space.
    private const float ArrowScale = 0.35f;

    // Buttons of the steps done in panels, by the names their builders give them.
    public const string AddPhoneButton = nameof(ItemType.Phone) + StoreWindowBuilder.CrateEntrySuffix + StoreWindowBuilder.AddSuffix;
    public const string BuyButton = StoreWindowBuilder.BuyButtonName;
    public const string CloseStoreButton = StoreWindowBuilder.CloseButtonName;
    public const string OpenCrateButton = HudBuilder.OpenCrateButtonName;
    public const string SavePriceButton = StoreWindowBuilder.PriceSaveButtonName;

    private static readonly Material ArrowBody = new(Color.Hex("#ff8a00"), "TutorialArrow") { Emission = 0.55f };
    private static readonly Material ArrowBand = new(UiStyle.LampWarm, "TutorialArrowBand") { Emission = 0.8f };

    public static void Build(GameplayContext ctx)
    {
        var manager = new TutorialManager
        {
            _camera = ctx.Camera,
            _player = ctx.PlayerBody,
            _mouseLook = ctx.PlayerBody.Object.GetComponent<MouseLook>(),
            completeMessage = Catalogue.TutorialComplete,
        };
        BuildPanel(ctx, manager);
        BuildArrow(ctx, manager);
        manager._tutorial = BuildSteps(ctx);
        new SceneObject("TutorialManager", ctx.Systems.Node).AddComponent(manager);
    }

    private static void BuildPanel(GameplayContext ctx, TutorialManager manager)
    {
        // Where the sale target appears once the tutorial is over.
        var panel = UiKit.DecorPanel(ctx.HudLayer, PanelName, UiKit.TopLeft, ProgressionBuilder.BelowBadge, new Vector2(640, 210), active: false);
        var strip = UiKit.Decor(panel, "Accent", UiKit.Left, Vector2.Zero, new Vector2(10, 210), UiStyle.Warn, rounded: 5f);
        var icon = UiKit.Decor(panel, "Icon", UiKit.TopLeft, new Vector2(26, -18), new Vector2(44, 44), Color.White,
            new Sprite("TutorialIcon", UiStyle.Warn, IconShape.Star));
        UiKit.Label(panel, "Title", "GETTING STARTED", UiKit.TopLeft, new Vector2(82, -16), new Vector2(520, 48),
            UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.Warn, bold: true);
        var text = UiKit.Label(panel, InstructionName, "", UiKit.TopLeft, new Vector2(26, -70), new Vector2(596, 126),
            UiStyle.Body, TextAlignment.TopLeft, UiStyle.Text, bold: true);
        manager.panel_tutorial = panel;
        manager.text_instruction = KeyShortcuts.Hints(text);
    }

    /// <summary>A down-pointing arrow: a stepped head, a shaft and two fins, so its spin shows from every side.</summary>
    private static void BuildArrow(GameplayContext ctx, TutorialManager manager)
    {
        var arrow = new SceneObject(ArrowName, ctx.Environment.Node);
        arrow.Node.LocalScale = new Vector3(ArrowScale);
        arrow.SetActive(false);
        var spinner = new SceneObject("Spinner", arrow.Node);

        float[] head = { 0.25f, 0.5f, 0.75f, 1f };
        for (int i = 0; i < head.Length; i++)
            Part(spinner, "Head" + i, Primitive.Cylinder, new Vector3(0f, 0.125f + i * 0.25f, 0f), new Vector3(head[i], 0.25f, head[i]), ArrowBody);
        Part(spinner, "Shaft", Primitive.Cylinder, new Vector3(0f, 1.6f, 0f), new Vector3(0.42f, 1.2f, 0.42f), ArrowBody);
        Part(spinner, "Band", Primitive.Cylinder, new Vector3(0f, 1.15f, 0f), new Vector3(0.46f, 0.12f, 0.46f), ArrowBand);
        Part(spinner, "FinA", Primitive.Box, new Vector3(0f, 2.0f, 0f), new Vector3(0.9f, 0.45f, 0.06f), ArrowBand);
        Part(spinner, "FinB", Primitive.Box, new Vector3(0f, 2.0f, 0f), new Vector3(0.06f, 0.45f, 0.9f), ArrowBand);

        manager.arrow = arrow.Node;
        manager.tween_arrow = spinner.Node;
    }

    private static Tutorial[] BuildSteps(GameplayContext ctx)
    {
        var points = new SceneObject("TutorialPoints", ctx.Environment.Node);
        Node Point(string name, Vector3 at)
        {
            var p = new SceneObject(name, points.Node);
            p.Node.LocalPosition = at;
            return p.Node;
        }

        var shelf = L.StartingShelves[0];
        // The shelves face the entrance, so their price tag hangs on the -Z side.
        var priceTag = shelf + new Vector3(0f, 0.905f, -0.27f);
        var sign = ctx.ShopSign.Node.Position;
        var counter = L.Counter;

        var steps = new Tutorial[12];
        steps[0] = AtStation(Point("Computer", L.OrderComputer + new Vector3(0f, 1.6f, 0f)), Point("ComputerFocus", L.OrderComputer + new Vector3(0f, 1.1f, 0f)));
        steps[1] = OnButton(ctx, AddPhoneButton, 1, Callout.Above);
        steps[2] = OnButton(ctx, BuyButton, 2, Callout.Left);
        steps[3] = OnButton(ctx, CloseStoreButton, 3, Callout.Left);
        steps[4] = AtStation(Point("Crate", L.DeliveryPoint + new Vector3(0f, 0.2f, 0f)), Point("CrateFocus", L.DeliveryPoint));
        steps[5] = OnButton(ctx, OpenCrateButton, 5, Callout.None);
        steps[6] = AtStation(Point("Shelf", shelf + new Vector3(0f, 1.9f, -0.65f)), Point("ShelfFocus", shelf + new Vector3(0f, 1.0f, 0f)));
        steps[7] = AtStation(Point("Bin", L.TrashBin + new Vector3(0f, 1.05f, 0f)), Point("BinFocus", L.TrashBin + new Vector3(0f, 0.5f, 0f)));
        steps[8] = AtStation(Point("PriceTag", priceTag + new Vector3(0f, 0.2f, -0.05f)), Point("PriceTagFocus", priceTag));
        steps[9] = OnButton(ctx, SavePriceButton, 9, Callout.Right);
        steps[10] = AtStation(Point("Sign", sign + new Vector3(0f, 0.75f, 0.3f)), Point("SignFocus", sign));
        steps[11] = AtStation(Point("Counter", counter + new Vector3(0f, 1.5f, 0f)), Point("CounterFocus", counter + new Vector3(0f, 0.9f, 0f)));

        // A game started again at a panel's step finds the panel closed: the arrow shows what opens it.
        for (int i = 1; i <= 3; i++) steps[i].openerPos = steps[0].arrowPos;
        steps[9].openerPos = steps[8].arrowPos;
        steps[4].pointsAtCrate = steps[5].pointsAtCrate = true;
        // The shelf and its tag are seen from their front: the view turns to them once the player is there.
        var front = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, L.ShelfFacingYaw, 0f));
        steps[6].focalFront = steps[8].focalFront = front;

        for (int i = 0; i < steps.Length; i++)
            steps[i].instruction = i < Catalogue.TutorialSteps.Length ? Catalogue.TutorialSteps[i] : "";
        return steps;
    }

    private static Tutorial AtStation(Node arrowAt, Node lookAt) =>
        new() { arrowPos = arrowAt, haveFocalPoint = true, focalPoint = lookAt };

    /// <summary>Where a step's callout stands beside its button; the callout repeats the step's text over the window that hides the card.</summary>
    private enum Callout { None, Above, Left, Right }

    /// <summary>
    /// A yellow frame round the button, the step's text beside it, and an arrow above it pointing down unless the
    /// text stands at its side. It is a child of the button, so it shows only while the button does; it reaches out
    /// only over what is drawn before the button (its own row, the bars above it), never under a later sibling.
    /// </summary>
    private static Tutorial OnButton(GameplayContext ctx, string buttonName, int step, Callout callout)
    {
        var button = SceneLookup.Deep(ctx.Canvas, buttonName);
        var size = button.GetComponent<RectNode>()?.SizeDelta ?? new Vector2(80, 80);

        var indicator = UiKit.Layer(button, IndicatorName, active: false);
        const float Gap = 6f, Edge = 6f;
        Bar(indicator, "FrameTop", UiKit.Top, new Vector2(0, Gap + Edge), new Vector2(size.X + 2 * (Gap + Edge), Edge));
        Bar(indicator, "FrameBottom", UiKit.Bottom, new Vector2(0, -Gap - Edge), new Vector2(size.X + 2 * (Gap + Edge), Edge));
        Bar(indicator, "FrameLeft", UiKit.Left, new Vector2(-Gap - Edge, 0), new Vector2(Edge, size.Y + 2 * Gap));
        Bar(indicator, "FrameRight", UiKit.Right, new Vector2(Gap + Edge, 0), new Vector2(Edge, size.Y + 2 * Gap));
        // A callout at the side already points at the button; an arrow above it would sit on the row above
        // (the licence chip over BUY, the hint line over SAVE PRICE).
        if (callout is Callout.None or Callout.Above)
        {
            var arrow = UiKit.Decor(indicator, "Arrow", UiKit.Top, new Vector2(0, 74f), new Vector2(56, 56), Color.White,
                new Sprite("TutorialPointer", UiStyle.Warn, IconShape.ArrowDown));
        }

        if (callout != Callout.None && step < Catalogue.TutorialSteps.Length)
        {
            var bubbleSize = new Vector2(520, 104);
            var (anchor, pos) = callout switch
            {
                Callout.Above => (UiKit.Top, new Vector2(0, 80f + bubbleSize.Y)),
                Callout.Left => (UiKit.Left, new Vector2(-bubbleSize.X - 30f, 0)),
                _ => (UiKit.Right, new Vector2(bubbleSize.X + 30f, 0)),
            };
            var bubble = UiKit.DecorPanel(indicator, "Callout", anchor, pos, bubbleSize, UiStyle.PanelBg with { A = 1f }, 14f);
            var strip = UiKit.Decor(bubble, "Accent", UiKit.Left, Vector2.Zero, new Vector2(8, bubbleSize.Y), UiStyle.Warn, rounded: 4f);
            var text = UiKit.Label(bubble, "Text", Catalogue.TutorialSteps[step], UiKit.Left, new Vector2(22, 0), new Vector2(bubbleSize.X - 36, bubbleSize.Y - 12),
                UiStyle.Small, TextAlignment.MiddleLeft, UiStyle.Text, bold: true);
            text.Object.AddComponent<KeyHintLabel>(); // "{Menu}" and the like name the key in force
        }
        return new Tutorial { isIndicatorUI = true, indicator = indicator };
    }

    private static void Bar(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var bar = UiKit.Decor(parent, name, anchor, pos, size, UiStyle.Warn, rounded: 3f);
    }
}
