/*
 * Marks itself as the order computer on construction; each use then raises the static store-panel
 * event with true and may report a tutorial step.
 */
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Stock;

/// <summary>The computer in the back of the store: using it opens the store window.</summary>
public class OrderComputerInteractable : Interactable
{
    private const int TutorialComputerStep = 0;

    public OrderComputerInteractable()
    {
        _interactableType = InteractableType.OrderComputer;
        _itemType = ItemType.OrderComputer;
    }

    public override void Interact()
    {
        base.Interact();
        UIManager.a_OnToggleStorePanel?.Invoke(true);
        // Reported only while the unfinished tutorial stands at step 0, so using the computer at
        // step 3, say, advances nothing.
        if (PrefKeys.IsTutorialComplete == 0 && PrefKeys.TutorialStep == TutorialComputerStep)
            TutorialManager.a_OnTutorialStepComplete?.Invoke();
    }
}
