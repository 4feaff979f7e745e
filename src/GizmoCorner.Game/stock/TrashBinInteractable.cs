using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Tweens;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Stock;

/// <summary>Takes the held empty crate: it hops in, shrinks and is gone.</summary>
public class TrashBinInteractable : Interactable
{
    private const float HopHeight = 1f;
    private const float HopTime = 0.8f;
    private const float ShrinkTime = 1.5f;
    private const int ThrowTutorialStep = 7;

    private bool IsBoxThrownInTrash => PrefKeys.IsTutorialComplete == 0 && PrefKeys.TutorialStep == ThrowTutorialStep;

    public override void Interact()
    {
        var thrown = MyHelper.stackItem;
        if (thrown == null) return;
        var crate = thrown.GetComponent<CrateInteractable>();
        // The crate stays in the hands while it shrinks; a second use then must not throw (and count) it again.
        if (crate != null && crate.IsThrownAway) return;

        base.Interact();
        thrown.Node.SetParent(null, keepWorldPose: true);
        if (crate != null)
        {
            Saving.SavePoint("crate thrown away", () =>
            {
                crate.DeleteCrateKey();
                CrateSpawner.a_OnRemoveCrateData?.Invoke();
            });
        }
        Tween.Jump(thrown.Node, Node.Position, HopHeight, 1, HopTime);
        // The crate itself goes, even if the player let go of it meanwhile.
        Tween.Scale(thrown.Node, System.Numerics.Vector3.Zero, ShrinkTime).OnComplete(() => Destroy(thrown));
        if (IsBoxThrownInTrash) TutorialManager.a_OnTutorialStepComplete?.Invoke();
    }
}
