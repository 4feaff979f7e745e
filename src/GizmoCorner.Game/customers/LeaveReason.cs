namespace GizmoCorner.Game.Customers;

/// <summary>Why a customer left the shop without buying.</summary>
public enum LeaveReason
{
    /// <summary>Every standing point at every shelf was taken.</summary>
    NoStandingPoint,
    /// <summary>Its shelf had nothing to take.</summary>
    ShelfEmpty,
    /// <summary>The line at the counter had no place left.</summary>
    QueueFull,
}
