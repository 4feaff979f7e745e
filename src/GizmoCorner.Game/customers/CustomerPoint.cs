using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Customers;

/// <summary>A place at a shelf where one customer stands while shopping; customers claim and free it.</summary>
public class CustomerPoint : Behaviour
{
    /// <summary>Set while a customer has claimed this point.</summary>
    public bool isFill;
}
