using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Ui;

/// <summary>Something the renderer draws in its object's <see cref="RectNode"/>.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    /// <summary>Catches the pointer (and so hides it from the 3D view and from widgets below).</summary>
    public bool RaycastTarget = true;
}

public enum TextAlignment
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, Center, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}

/// <summary>Screen text. Labels let the pointer through by default so captions never block what is under them.</summary>
public sealed class Label : Graphic
{
    public Label() => RaycastTarget = false;

    public string Text = "";
    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize = 36f;
    public TextAlignment Alignment = TextAlignment.Center;
    public bool Bold;
    public bool WordWrap = true;
    /// <summary>A thin dark rim that keeps text readable over the 3D view.</summary>
    public bool Outline;
    public Color OutlineColor = Color.Black;

    public override string ToString() => Text;
}

/// <summary>The picture kinds the renderer can draw; it may draw any it lacks as a rounded square.</summary>
public enum IconShape
{
    Square, RoundedSquare, Circle, Ring, Triangle, Diamond, Star, Heart,
    Plus, Minus, Cross, Check, ArrowUp, ArrowDown, ArrowLeft, ArrowRight,
    Hand, Lock, Coin, Banknote, Card, Crate, Cart, Gear, Clock, Shop,
    Phone, Tablet, Laptop, Monitor, Headphones, Speaker, Camera, Watch, Battery, Cable, Gamepad, Console,
}

/// <summary>A picture drawn as a coloured icon: a shape and a tint, named for lookups and logs.</summary>
public sealed class Sprite(string name, Color tint, IconShape shape)
{
    public string Name { get; } = name;
    public Color Tint { get; } = tint;
    public IconShape Shape { get; } = shape;
    public override string ToString() => Name;
}

/// <summary>A filled rectangle, or a sprite's icon when it has one, tinted by <see cref="Graphic.Color"/>.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite;
    /// <summary>Corner radius in reference pixels.</summary>
    public float Rounded;
    /// <summary>With a fill below 1: true fills from the left (bars), false from the bottom.</summary>
    public bool FillHorizontal = true;

    /// <summary>How much of the image is drawn, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>Text placed in the world (price tags, counter screens). The renderer draws it at the node's pose.</summary>
public sealed class Label3D : Component
{
    public string Text = "";
    /// <summary>Line height in metres.</summary>
    public float FontSize = 0.1f;
    public Color Color = Color.White;
    /// <summary>Turns to face the camera; otherwise it reads along the node's forward side.</summary>
    public bool Billboard;
    public TextAlignment Alignment = TextAlignment.Center;

    public override string ToString() => Text;
}
