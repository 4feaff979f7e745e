using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Player;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Game.Settings;

/// <summary>
/// Every action of the game with its default keys and pad buttons. Buttons, hints and the controls card
/// name these through "{Id}" tokens, so they always show the keys in force.
/// </summary>
public static class GameActions
{
    public const string MoveForward = FirstPersonController.ForwardAction;
    public const string MoveBack = FirstPersonController.BackAction;
    public const string MoveLeft = FirstPersonController.LeftAction;
    public const string MoveRight = FirstPersonController.RightAction;
    public const string Interact = "Interact";
    public const string Drop = "Drop";
    public const string OpenClose = "OpenClose";
    public const string MoveShelf = "MoveShelf";
    public const string PlacementShow = "PlacementShow";
    public const string PlacementCancel = "PlacementCancel";
    public const string PlacementPlace = "PlacementPlace";
    public const string LeaveCounter = "LeaveCounter";
    /// <summary>The heads-up display's + (watch a video for cash): walking, the cursor is captured and cannot reach it.</summary>
    public const string GetCash = "GetCash";
    /// <summary>Enter: the panel's main button (End Day, Start Next Day, Keep Playing, OK, Save Price).</summary>
    public const string Confirm = "Confirm";
    /// <summary>Backspace: the terminal's ← key and the change panel's Undo.</summary>
    public const string Erase = "Erase";
    /// <summary>Delete: the terminal's Clear.</summary>
    public const string ClearEntry = "ClearEntry";
    /// <summary>Esc: closes the top panel, else pauses.</summary>
    public const string Menu = "Menu";
    public const string Fullscreen = "Fullscreen";
    /// <summary>The terminal's decimal key: the full stop, the comma and the number pad's decimal key all type it.</summary>
    public const string KeypadDecimal = "KeypadDecimal";

    /// <summary>Phrases for the words on screen: the walk keys, the look, a click, the three placement keys.</summary>
    public const string Walk = "Walk", Look = "Look", Click = "Click", Placement = "Placement";

    /// <summary>The terminal's digit keys (the number row and the number pad), fixed like the keypad they stand for.</summary>
    public static string KeypadDigit(int digit) => "Keypad" + digit;

    public static ActionMap CreateMap()
    {
        var map = new ActionMap();
        map.Add(new ActionBinding(MoveForward, "Walk forward", new[] { Key.W }));
        map.Add(new ActionBinding(MoveBack, "Walk back", new[] { Key.S }));
        map.Add(new ActionBinding(MoveLeft, "Walk left", new[] { Key.A }));
        map.Add(new ActionBinding(MoveRight, "Walk right", new[] { Key.D }));
        map.Add(new ActionBinding(Interact, "Interact · hold to stock a shelf", new[] { Key.E }, new[] { PadButton.South }));
        map.Add(new ActionBinding(Drop, "Drop what you carry", new[] { Key.G }, new[] { PadButton.East }));
        map.Add(new ActionBinding(OpenClose, "Open / close the crate you carry", new[] { Key.F }, new[] { PadButton.West }));
        map.Add(new ActionBinding(MoveShelf, "Move the shelf in view", new[] { Key.R }, new[] { PadButton.North }));
        map.Add(new ActionBinding(PlacementShow, "Shelf placement: show", new[] { Key.Alpha1 }, new[] { PadButton.DPadUp }));
        map.Add(new ActionBinding(PlacementCancel, "Shelf placement: cancel", new[] { Key.Alpha2 }, new[] { PadButton.DPadDown }));
        map.Add(new ActionBinding(PlacementPlace, "Shelf placement: place", new[] { Key.Alpha3 }, new[] { PadButton.RightTrigger }));
        map.Add(new ActionBinding(LeaveCounter, "Leave the counter", new[] { Key.Q }, new[] { PadButton.East }));
        map.Add(new ActionBinding(GetCash, "Watch a video for cash", new[] { Key.C }, new[] { PadButton.LeftShoulder }));
        map.Add(new ActionBinding(Confirm, "Confirm: End Day, OK, …", new[] { Key.Enter }, new[] { PadButton.RightShoulder }));
        map.Add(new ActionBinding(Erase, "Terminal ← · change Undo", new[] { Key.Backspace }));
        map.Add(new ActionBinding(ClearEntry, "Terminal Clear", new[] { Key.Delete }));
        map.Add(new ActionBinding(Menu, "Close the panel · pause", new[] { Key.Escape }, new[] { PadButton.Start }));
        map.Add(new ActionBinding(Fullscreen, "Fullscreen or window", new[] { Key.F11 }));
        map.Add(new ActionBinding(KeypadDecimal, "Terminal decimal key", new[] { Key.Period, Key.Comma }, rebindable: false));
        for (int d = 0; d <= 9; d++)
            map.Add(new ActionBinding(KeypadDigit(d), "Terminal " + d, new[] { Key.Alpha0 + d }, rebindable: false));
        return map;
    }

    /// <summary>The game's map with the player's own keys put back, as each host starts it.</summary>
    public static ActionMap CreatePlayerMap()
    {
        var map = CreateMap();
        map.Restore(GameSettings.Current.KeyBindings());
        return map;
    }

#pragma warning disable CA2255 // the game's actions must be there before any of its code asks for one
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        Actions.Factory = CreatePlayerMap;
        KeyHints.Phrases[Walk] = (() => string.Join(" ", Actions.KeyboardName(MoveForward), Actions.KeyboardName(MoveLeft),
            Actions.KeyboardName(MoveBack), Actions.KeyboardName(MoveRight)), "Left Stick");
        KeyHints.Phrases[Look] = (() => "Mouse", "Right Stick");
        KeyHints.Phrases[Click] = (() => "Click", "Stick + A");
        KeyHints.Phrases[Placement] = (() => string.Join("  ", Actions.KeyboardName(PlacementShow), Actions.KeyboardName(PlacementCancel),
            Actions.KeyboardName(PlacementPlace)), "↑  ↓  RT");
    }
#pragma warning restore CA2255
}
