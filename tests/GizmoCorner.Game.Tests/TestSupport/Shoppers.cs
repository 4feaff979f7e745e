using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Scenes.Templates;

namespace GizmoCorner.Game.Tests.TestSupport;

public static class Shoppers
{
    /// <summary>A customer of the scene's own looks who has picked <paramref name="count"/> phones and joins the line.</summary>
    public static Customer WithPhones(HeadlessHost host, CashCounterInteractable counter, bool paysByCard, int count)
    {
        var template = ResourceFolders.LoadAll(CustomerTemplates.Folder)
            .First(t => t.GetComponent<Customer>()!.cash!.CompareTag(paysByCard ? "Card" : "Cash"));
        var customer = SceneObject.Instantiate(template, counter.billingQue[2].Position, Quaternion.Identity).GetComponent<Customer>()!;
        host.StepFrames(1);
        // Done shopping: give back the standing point it claimed and hand it the goods.
        customer.isApproachingShelf = false;
        if (customer._customerPoint != null) customer._customerPoint.isFill = false;
        customer.isPickingItem = true;
        var phone = ItemTemplate.Build(Catalogue.Get(ItemType.Phone));
        for (int i = 0; i < count; i++)
        {
            var item = SceneObject.Instantiate(phone, customer.itemStackPoint!.Position, Quaternion.Identity, customer.itemStackPoint);
            item.SetActive(false);
            customer.customerItems.Add(item);
        }
        customer.currentOrderAmt = count;
        customer.GoToBillingDesk();
        return customer;
    }
}
