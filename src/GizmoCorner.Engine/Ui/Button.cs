using System.Numerics;
using GizmoCorner.Engine.Rendering;

namespace GizmoCorner.Engine.Ui;

/// <summary>
/// A pressable widget: <see cref="OnPress"/> when pressed, <see cref="OnRelease"/> when let go, then
/// <see cref="OnClick"/> if it was let go over the button. With a <see cref="VirtualButtonName"/> it also holds
/// that virtual input button while pressed, so game code that polls <c>Input.GetButtonDown</c> sees on-screen
/// presses (from the frame after the press, when the input latches).
/// </summary>
public sealed class Button : PointerWidget
{
    public bool Interactable = true;
    public string? VirtualButtonName;

    public Color NormalColor = Color.White;
    public Color HoverColor = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor = new(0.75f, 0.75f, 0.75f);
    public Color DisabledColor = new(0.75f, 0.75f, 0.75f, 0.5f);

    public event Action? OnClick;
    public event Action? OnPress;
    public event Action? OnRelease;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; private set; }
    private string? _heldVirtual;

    /// <summary>Interactable now, counting canvas groups and activity.</summary>
    public bool IsInteractable => CanInteract(Interactable);

    /// <summary>The tint for the button's graphic in its current state.</summary>
    public Color CurrentColor =>
        !IsInteractable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HoverColor : NormalColor;

    public void Press()
    {
        if (IsPressed || !IsInteractable) return;
        IsPressed = true;
        if (!string.IsNullOrEmpty(VirtualButtonName))
        {
            _heldVirtual = VirtualButtonName;
            Input.Input.Current.SetButton(_heldVirtual, true);
        }
        OnPress?.Invoke();
    }

    /// <summary>Lets go; clicks too when <paramref name="click"/> and the button is still interactable.</summary>
    public void Release(bool click)
    {
        if (!IsPressed) return;
        IsPressed = false;
        if (_heldVirtual != null)
        {
            Input.Input.Current.SetButton(_heldVirtual, false);
            _heldVirtual = null;
        }
        OnRelease?.Invoke();
        if (click && IsInteractable) OnClick?.Invoke();
    }

    /// <summary>A whole tap: press, release, click.</summary>
    public void SimulateClick()
    {
        Press();
        Release(click: true);
    }

    internal override void PointerDown(Vector2 position, int screenWidth, int screenHeight) => Press();
    internal override void PointerDrag(Vector2 position, Vector2 delta, int screenWidth, int screenHeight) { }
    internal override void PointerUp(bool over) => Release(over);

    // Hidden while held: let go of the virtual button so it is never stuck down.
    protected internal override void OnDisable()
    {
        IsHovered = false;
        Release(click: false);
    }

    internal override void ResetForClone()
    {
        IsHovered = IsPressed = false;
        _heldVirtual = null;
    }
}
