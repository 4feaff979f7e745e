using GizmoCorner.Game.Interaction;

namespace GizmoCorner.Game.Customers;

/// <summary>
/// The checkout reports scans and cards; payments report a free customer. <see cref="a_OnScanItem"/> is a
/// single slot: the counter taken last assigns it, leaving the counter empties it.
/// </summary>
public partial class CashCounterInteractable : Interactable
{
    public static Action? a_OnScanItem;
    public static Action? a_OnCustomerIsFree;
    public static Action? a_OnPutCardInMachine;
}
