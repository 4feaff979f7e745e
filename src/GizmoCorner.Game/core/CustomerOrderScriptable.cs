namespace GizmoCorner.Game.Core;

/// <summary>How many items a customer holding this order takes from the shelves.</summary>
[Serializable]
public class CustomerOrderScriptable
{
    public int totalOrderAmt;
}
