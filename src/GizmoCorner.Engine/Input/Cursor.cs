using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Input;

/// <summary>
/// Whether the mouse cursor is captured (hidden, locked, turning the view) or free for clicking. The game
/// decides each frame; the window host applies it. Panels that need the pointer carry a
/// <see cref="FreesCursor"/>, so opening one frees the cursor and closing it gives it back.
/// </summary>
public static class Cursor
{
    private static int _freeingPanels;

    /// <summary>The game wants the cursor hidden and locked to the window.</summary>
    public static bool Captured { get; set; }

    /// <summary>A panel that frees the cursor is showing.</summary>
    public static bool AnyPanelFreesIt => _freeingPanels > 0;

    internal static void PanelShown() => _freeingPanels++;
    internal static void PanelHidden() => _freeingPanels = Math.Max(0, _freeingPanels - 1);

    public static void Reset()
    {
        _freeingPanels = 0;
        Captured = false;
    }
}

/// <summary>Marks a panel that needs the pointer: while it is showing the cursor stays free.</summary>
public sealed class FreesCursor : Behaviour
{
    protected internal override void OnEnable() => Cursor.PanelShown();
    protected internal override void OnDisable() => Cursor.PanelHidden();
}
