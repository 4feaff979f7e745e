using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Progression;

/// <summary>Payments count served customers; the tutorial's end assigns the first sale target.</summary>
public class ShopLevelManager : Behaviour
{
    public static Action? a_OnUpdateShopLevel;
    public static Action? a_OnAssignSaleTarget;
}
