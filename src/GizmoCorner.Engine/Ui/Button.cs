using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Ui;

/// <summary>A clickable widget. (Placeholder until the UI model lands.)</summary>
public class Button : Behaviour
{
    public bool Interactable = true;
    public event Action? OnClick;
    public void SimulateClick() => OnClick?.Invoke();
}
