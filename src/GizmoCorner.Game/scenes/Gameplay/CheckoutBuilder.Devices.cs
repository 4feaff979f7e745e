/*
 * Puts the scanner, cash register and card terminal on the desk and loads bill with the money and
 * sounds of the till. The devices are plain boxes placed in the counter's own frame; what the rest
 * of the game uses are the markers among them. BuildScanner and BuildTerminal return theirs for
 * Build to store on the counter, while BuildRegister writes its two straight into bill. Build runs
 * all of this before bill is added to its scene object.
 */
using static GizmoCorner.Game.Scenes.Parts;
using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Scenes.Templates;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>The scanner, the cash register, the card terminal, and the notes, coins and sounds of the till.</summary>
public static partial class CheckoutBuilder
{
    // ---- scanner, register, terminal ----

    private static Node BuildScanner(SceneObject counterObj)
    {
        var scanner = new SceneObject("Scanner", counterObj.Node);
        scanner.Node.LocalPosition = ScannerSpot;
        Box(scanner, "Base", new Vector3(0f, 0.02f, 0f), new Vector3(0.2f, 0.04f, 0.2f), Casing);
        // The glass spans 0.039 to 0.043 and so stands 3 mm above the base's top at 0.04. Level
        // faces would flicker against each other.
        Box(scanner, "Glass", new Vector3(0f, 0.041f, 0f), new Vector3(0.14f, 0.004f, 0.14f), ScanGlass).CastShadows = false;
        // Scanned items hop onto the glass and vanish there.
        return Marker(scanner, "ScanPos", new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
    }

    private static void BuildRegister(SceneObject counterObj, BillManager bill)
    {
        var register = new SceneObject("CashRegister", counterObj.Node);
        register.Node.LocalPosition = RegisterSpot;
        Box(register, "Drawer", new Vector3(0f, 0.04f, 0f), new Vector3(0.26f, 0.08f, 0.3f), Grey);
        Box(register, "Keys", new Vector3(-0.02f, 0.095f, 0f), new Vector3(0.18f, 0.03f, 0.24f), Casing);
        Box(register, "Display", new Vector3(0.06f, 0.14f, 0f), new Vector3(0.02f, 0.06f, 0.16f), Lcd).CastShadows = false;
        bill.cashStartPoint = Marker(register, "CashStartPoint", new Vector3(0f, 0.12f, 0f), Quaternion.Identity);
        // Parented to the counter, not the register, because ChangeLanding is measured in the
        // counter's frame; under the register it would be shifted by RegisterSpot as well.
        bill.cashEndPoint = Marker(counterObj, "CashEndPoint", ChangeLanding, Quaternion.Identity);
    }

    private static Node BuildTerminal(SceneObject counterObj)
    {
        var terminal = new SceneObject("CardTerminal", counterObj.Node);
        terminal.Node.LocalPosition = TerminalSpot;
        Box(terminal, "Body", new Vector3(0f, 0.025f, 0f), new Vector3(0.12f, 0.05f, 0.2f), Casing);
        Box(terminal, "Lcd", new Vector3(-0.02f, 0.051f, -0.055f), new Vector3(0.06f, 0.002f, 0.07f), Lcd).CastShadows = false;
        // Rows step along Z, to the cashier's right, and columns along X, away from the cashier.
        // The last key is centred at (0.005, 0.056), short of the slot, which begins at x = 0.039.
        // These keys are only for show: typing goes through the on-screen keypad.
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
            Box(terminal, "Key", new Vector3(-0.045f + col * 0.025f, 0.051f, 0.0f + row * 0.028f),
                new Vector3(0.018f, 0.004f, 0.02f), KeyMat).CastShadows = false;
        // The card stands in the slot at the far end, upright, its face to the cashier.
        Box(terminal, "Slot", new Vector3(0.045f, 0.052f, 0f), new Vector3(0.012f, 0.006f, 0.07f), Grey);
        // The quarter turn about Z sets a flat card on its edge. The marker is 3 cm above the
        // slot's top at 0.055.
        return Marker(terminal, "CardSlot", new Vector3(0.045f, 0.085f, 0f), MathX.Euler(0f, 0f, 90f));
    }

    // ---- what the till hands out ----

    private static void BuildDenominations(BillManager bill)
    {
        // List order matters: the change buttons pass an index into Notes and Coins, so each list
        // must keep its table's order and hold one entry per row.
        foreach (var note in Notes)
            bill.currencyNote.Add(new CurrencyNote { currency = NoteTemplate.Build(note.Text, note.Paper, note.Print), amount = note.Amount });
        foreach (var coin in Coins)
            bill.currencyCoin.Add(new CurrencyCoin { currency = CoinTemplate.Build(coin.Text, coin.Diameter, coin.Metal), amount = coin.Amount });
    }

    private static void BuildClips(BillManager bill)
    {
        bill._noteClip = new AudioClip("note_paper", 0.15f);
        bill._coinClip = new AudioClip("coin_clink", 0.15f);
        bill._cashRegisterOkClip = new AudioClip("till_register_ok", 0.6f);
        bill._cardButtonClip = new AudioClip("terminal_key_click", 0.06f);
        bill._cardOkClip = new AudioClip("card_ok_beep", 0.3f);
    }
}
