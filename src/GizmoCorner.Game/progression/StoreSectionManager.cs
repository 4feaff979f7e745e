using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Progression;

/// <summary>Buying a store section asks for the store to be enlarged.</summary>
public class StoreSectionManager : Behaviour
{
    public static Action? a_OnUpdateSectionLevel;
}
