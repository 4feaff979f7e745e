/*
 * Builds the cashier's monitor out of boxes and 3D text and hands its changing parts to the
 * BillManager. BuildMonitor stacks three screens at the same spot on the tilted head, with only
 * the scanning screen left on. Screen makes the shared face, header and title, and ScreenLabel
 * places text on it. Fixed captions are simply created, while labels for amounts and the last item
 * are stored in the bill's fields, as are the three panels, so that it can rewrite and switch
 * them.
 */
using static GizmoCorner.Game.Scenes.Parts;
using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>The counter computer: its monitor and the scanning, cash and card screens.</summary>
public static partial class CheckoutBuilder
{
    /// <summary>
    /// Every part hangs below the monitor node and the screens below its head, so moving, turning
    /// or tilting either carries the text along.
    /// </summary>
    private static void BuildMonitor(SceneObject counterObj, BillManager bill)
    {
        var monitor = new SceneObject("Monitor", counterObj.Node);
        monitor.Node.LocalPosition = MonitorSpot;
        monitor.Node.LocalRotation = MathX.Euler(0f, MonitorYaw, 0f);
        Box(monitor, "Foot", new Vector3(0f, 0.01f, -0.04f), new Vector3(0.22f, 0.02f, 0.16f), Casing);
        Box(monitor, "Neck", new Vector3(0f, 0.13f, -0.05f), new Vector3(0.05f, 0.24f, 0.04f), Casing);

        // The screen leans back a little, towards the cashier's eye.
        var head = new SceneObject("Head", monitor.Node);
        head.Node.LocalPosition = new Vector3(0f, 0.42f, 0f);
        head.Node.LocalRotation = MathX.Euler(-10f, 0f, 0f);
        Box(head, "Bezel", Vector3.Zero, new Vector3(0.62f, 0.42f, 0.035f), Casing);

        var scan = Screen(head, "ScanningScreen", ScanScreenBg, "CHECKOUT");
        ScreenLabel(scan, "LastItemCaption", "Last item", new Vector2(-0.27f, 0.11f), 0.02f, ScreenMuted);
        bill.text_itemDetail = ScreenLabel(scan, "ItemDetail", "", new Vector2(-0.27f, 0.075f), 0.022f, ScreenText);
        ScreenLabel(scan, "TotalCaption", "TOTAL", new Vector2(-0.27f, -0.06f), 0.032f, ScreenMuted);
        // Amounts are anchored at their top right corner, so longer figures grow leftwards towards
        // the caption and not off the screen.
        bill.text_totalAmt = ScreenLabel(scan, "TotalAmount", "$0.00", new Vector2(0.27f, -0.045f), 0.075f, ScreenMoney,
            TextAlignment.TopRight);
        bill.panel_scanningScreen = scan;

        var cash = Screen(head, "CashPaymentScreen", CashScreenBg, "CASH PAYMENT");
        ScreenLabel(cash, "ReceivedCaption", "Received", new Vector2(-0.27f, 0.11f), 0.03f, ScreenMuted);
        bill.text_receivedAmt = ScreenLabel(cash, "ReceivedAmount", "0.00", new Vector2(0.27f, 0.11f), 0.034f, ScreenText, TextAlignment.TopRight);
        ScreenLabel(cash, "BillCaption", "Total", new Vector2(-0.27f, 0.045f), 0.03f, ScreenMuted);
        bill.text_totalBillAmt = ScreenLabel(cash, "BillAmount", "0.00", new Vector2(0.27f, 0.045f), 0.034f, ScreenText, TextAlignment.TopRight);
        ScreenLabel(cash, "ChangeCaption", "Change", new Vector2(-0.27f, -0.02f), 0.03f, ScreenMuted);
        bill.text_changeAmt = ScreenLabel(cash, "ChangeAmount", "$0.00", new Vector2(0.27f, -0.02f), 0.034f, ScreenWarn, TextAlignment.TopRight);
        ScreenLabel(cash, "GivingCaption", "Giving", new Vector2(-0.27f, -0.09f), 0.036f, ScreenText);
        bill.text_givingAmt = ScreenLabel(cash, "GivingAmount", "$0.00", new Vector2(0.27f, -0.085f), 0.05f, ScreenText, TextAlignment.TopRight);
        // Cash and card start off because all three faces fill the same space; two active at once
        // would overlap.
        cash.SetActive(false);
        bill.panel_cashPaymentScreen = cash;

        var card = Screen(head, "CardPaymentScreen", CardScreenBg, "CARD PAYMENT");
        ScreenLabel(card, "DueCaption", "Amount due", new Vector2(0f, 0.1f), 0.03f, ScreenMuted, TextAlignment.TopCenter);
        bill.text_cardTotalAmt = ScreenLabel(card, "CardTotalAmount", "$0.00", new Vector2(0f, 0.055f), 0.085f, ScreenMoney,
            TextAlignment.TopCenter);
        ScreenLabel(card, "CardHint", "Type it on the terminal or the keyboard", new Vector2(0f, -0.1f), 0.024f, ScreenText, TextAlignment.TopCenter);
        card.SetActive(false);
        bill.panel_cardPaymentScreen = card;
    }

    /// <summary>One of the computer's screens: a coloured face with a header strip and its title.</summary>
    private static SceneObject Screen(SceneObject head, string name, Material background, string title)
    {
        var screen = new SceneObject(name, head.Node);
        // The bezel is 0.035 deep, so its front is at 0.0175. A face 0.003 thick centred at 0.019
        // has its back exactly there and stands just proud of the casing.
        screen.Node.LocalPosition = new Vector3(0f, 0f, 0.019f);
        Box(screen, "Face", Vector3.Zero, new Vector3(0.58f, 0.38f, 0.003f), background).CastShadows = false;
        // The strip spans 0.14 to 0.19 in height, flush with the top of the 0.38-high face, and
        // comes forward to 0.003, past the face's front at 0.0015.
        Box(screen, "Header", new Vector3(0f, 0.165f, 0.002f), new Vector3(0.58f, 0.05f, 0.002f), ScreenHeader).CastShadows = false;
        ScreenLabel(screen, "Title", title, new Vector2(-0.27f, 0.183f), 0.026f, ScreenText);
        return screen;
    }

    /// <summary>
    /// Positions are measured from the screen's centre, in the units of the face: its half width is
    /// 0.29, so text at x = -0.27 or 0.27 keeps a margin of 0.02. The depth of 0.004 also clears
    /// the header strip, which the title needs.
    /// </summary>
    private static Label3D ScreenLabel(SceneObject screen, string name, string text, Vector2 at, float size, Color color,
        TextAlignment align = TextAlignment.TopLeft)
    {
        // Just in front of the face, in the screen's own plane.
        return Sign(screen, name, text, new Vector3(at.X, at.Y, 0.004f), size, color, align);
    }
}
