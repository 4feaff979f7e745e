using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Customers;

/// <summary>On every handed note and coin: a settled cash payment clears them all off the counter.</summary>
public class CurrencyItemHandler : Behaviour
{
    protected override void OnEnable() => BillManager.a_OnRemoveCurrencyFromCounter += DestroyCurrency;

    protected override void OnDisable() => BillManager.a_OnRemoveCurrencyFromCounter -= DestroyCurrency;

    public void DestroyCurrency() => Destroy(Object);
}
