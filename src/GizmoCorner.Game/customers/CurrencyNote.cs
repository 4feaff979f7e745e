using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Customers;

/// <summary>A note the till hands out as change: its model (with a <see cref="CurrencyItemHandler"/>) and its value.</summary>
public class CurrencyNote
{
    public SceneObject? currency;
    /// <summary>Dollars.</summary>
    public float amount;
}
