using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Presentation;

/// <summary>Each step's own component reports its step done, only while the tutorial runs and is at that step.</summary>
public class TutorialManager : Behaviour
{
    public static Action? a_OnTutorialStepComplete;
}
