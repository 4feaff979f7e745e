using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Interaction;

/// <summary>
/// Starts the game scene in a fixed order: the store when this is created, the player a frame later, so
/// everything under the store is created and enabled before any component of the player.
/// Both roots are authored inactive.
/// </summary>
public class SceneInitializer : Behaviour
{
    public SceneObject? envParent;
    public SceneObject? player;

    protected override void Awake() => envParent?.SetActive(true);

    protected override void Start() => player?.SetActive(true);
}
