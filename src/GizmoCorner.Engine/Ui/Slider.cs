/*
 * Keeps a number inside a range and lets a pointer set it by horizontal position. Presses and
 * drags both reach DragTo, which turns the position into a fraction of the widget's screen width
 * and assigns Normalized. That setter, Value and the range setters all end in Set, the one place
 * that writes _value and raises the event.
 */
using System.Numerics;
using GizmoCorner.Engine.Rendering;

namespace GizmoCorner.Engine.Ui;

/// <summary>
/// A value in a range, dragged left to right. Every change (by code, by the range moving, or by the pointer)
/// is clamped, rounded when <see cref="WholeNumbers"/>, and reported through <see cref="OnValueChanged"/> only
/// when the value really changed.
/// </summary>
public sealed class Slider : PointerWidget
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public bool Interactable = true;
    public Color TrackColor = new(0.2f, 0.2f, 0.2f, 0.8f);
    public Color FillColor = new(0.3f, 0.75f, 0.35f);
    public Color HandleColor = Color.White;
    public bool ShowHandle = true;

    public event Action<float>? OnValueChanged;

    public float MinValue
    {
        get => _min;
        set
        {
            if (_min == value || float.IsNaN(value)) return;
            _min = value;
            // Order matters when moving both bounds: from 0..1 at 0, setting MinValue 5 then
            // MaxValue 10 reports 1, then 5; MaxValue first reports only 5.
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            if (_max == value || float.IsNaN(value)) return;
            _max = value;
            Set(_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            if (_wholeNumbers == value) return;
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>0 at the minimum, 1 at the maximum (0 when the range is empty).</summary>
    public float Normalized
    {
        // Bounds may be reversed: with min 10, max 0 and value 2 this gives 0.8.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * (float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    public bool IsInteractable => CanInteract(Interactable);

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // NaN would pass through Clamp and never equal _value, so it would be stored and reported.
        if (float.IsNaN(value)) return;
        // Sorted because Math.Clamp throws when its lower bound exceeds the upper.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(value, lo, hi);
        // Rounding can leave the range, so it is clamped again to whole bounds: in 0.5..3.5, 3.5
        // rounds to 4 and becomes 3.
        if (_wholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Max(MathF.Ceiling(lo), MathF.Floor(hi)));
        if (v == _value) return;
        _value = v;
        if (notify) OnValueChanged?.Invoke(v);
    }

    internal override void PointerDown(Vector2 position, int screenWidth, int screenHeight) =>
        DragTo(position, screenWidth, screenHeight);

    internal override void PointerDrag(Vector2 position, Vector2 delta, int screenWidth, int screenHeight) =>
        DragTo(position, screenWidth, screenHeight);

    internal override void PointerUp(bool over) { }

    private void DragTo(Vector2 position, int screenWidth, int screenHeight)
    {
        if (!IsInteractable) return;
        var r = ScreenRect(screenWidth, screenHeight);
        // Also covers a missing RectNode, whose rectangle is empty.
        if (r.Width <= 0) return;
        Normalized = (position.X - r.X) / r.Width;
    }
}
