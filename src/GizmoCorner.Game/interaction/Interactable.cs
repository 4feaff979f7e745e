using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Interaction;

/// <summary>
/// Base of every object the player can use. The detector chooses its action by
/// <see cref="_interactableType"/>; subclasses override what their kind needs. Set-up is the first-frame
/// <see cref="Start"/>, tear-down is <see cref="OnDisable"/> (also on destruction, scene change and quit).
/// </summary>
public class Interactable : Behaviour
{
    public InteractableType _interactableType;
    public ItemType _itemType;
    public AudioClip? _clip;

    protected override void Start() { }

    public virtual void Interact()
    {
        if (_clip != null) AudioManager.a_OnPlayClip?.Invoke(_clip);
    }

    public virtual void StopInteraction() { }

    /// <summary>Only an empty crate agrees to be thrown away.</summary>
    public virtual bool ThrowInTrashbin() => false;

    public virtual void ShowCrateInfo() { }
    public virtual void ShowShelfInfo() { }
    public virtual void ChangeShelfPlacement() { }

    protected override void OnDisable() { }
}
