using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Stock;

/// <summary>Shows <see cref="previewBlocker"/> exactly while a placement or a move lasts.</summary>
public class ObjectPreviewBlocker : Behaviour
{
    public SceneObject? previewBlocker;

    protected override void OnEnable() => ObjectPlacer.a_OnTogglePreviewBlocker += TogglePreviewBlocker;
    protected override void OnDisable() => ObjectPlacer.a_OnTogglePreviewBlocker -= TogglePreviewBlocker;

    public void TogglePreviewBlocker(bool _value) => previewBlocker?.SetActive(_value);
}
