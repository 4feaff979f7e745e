using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Stock;

/// <summary>The tag on a shelf's front: using it opens the pricing panel for the tag's product.</summary>
public class PriceTagInteractable : Interactable
{
    private const int TutorialPriceTagStep = 8;

    public PriceTagManager? _priceManager;

    public PriceTagInteractable()
    {
        _interactableType = InteractableType.PriceTag;
        _itemType = ItemType.SetPrice;
    }

    // No sound of its own: the panel's buttons make the clicks.
    public override void Interact()
    {
        _priceManager?.DoSetItemPrice();
        if (PrefKeys.IsTutorialComplete == 0 && PrefKeys.TutorialStep == TutorialPriceTagStep)
            TutorialManager.a_OnTutorialStepComplete?.Invoke();
    }
}
